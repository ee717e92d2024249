using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "TerraRace";
    public bool Resizable { get; init; } = true;

    /// <summary>The graphics setting: it decides the window's multisampling, and the world's drawing once the window runs a runtime.</summary>
    public GraphicsQuality Quality { get; init; } = GraphicsQuality.Auto;

    /// <summary>A PNG the desktop shows for the window (title bar, task bar); none, or one that cannot be read, leaves the desktop's own.</summary>
    public string? IconFile { get; init; }
}

/// <summary>
/// The game window (raylib allows one per process, used from the thread that opened it). <see cref="Run"/> drives
/// a runtime: each frame it applies the frame-rate settings, reports focus, handles F11 (full screen) and F2 (a
/// screenshot into the data folder), and calls <see cref="Runtime.Tick(float)"/> between BeginDrawing and
/// EndDrawing, so every system's Draw paints into the frame. F12 is raylib's own screenshot key and is left to it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string ScreenshotFolder = "screenshots";

    private Runtime? _runtime;
    private volatile bool _settingsChanged = true;
    private volatile bool _closeRequested;
    private readonly WindowPresence _presence = new();
    private bool _closed;

    // Ctrl+C and a polite kill close the window like its close button, so the runtime shuts down cleanly.
    // Registered once per window, not per Run call (tests call Run once per frame).
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;

    // Made once: Run subscribes it on every call.
    private readonly Action _onSettingsChanged;

    private GameWindow(GraphicsQuality setting, string? renderer, bool multisampled)
    {
        Setting = setting;
        Renderer = renderer;
        Multisampled = multisampled;
        _onSettingsChanged = OnSettingsChanged;
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public static GameWindow Open(WindowSettings? settings = null)
    {
        settings ??= new WindowSettings();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(settings.Height);
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A window is already open; raylib allows one per process.");
        // The probe's connection stays open until InitWindow has returned: when the last client of an X server
        // leaves, the server resets, and GLFW's own connection a moment later would land in that reset.
        bool multisampled;
        using (var probe = OperatingSystem.IsLinux() ? LinuxDisplayProbe.Open() : null)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.VSyncHint;
            if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
            // Multisampling is chosen with the window; the renderer is known from the probe's context by then.
            multisampled = RenderQuality.For(settings.Quality, RenderQuality.IsSoftwareRenderer(probe?.Renderer)).Multisampling;
            if (multisampled) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        if (!Raylib.IsWindowReady()) throw new WindowException("The window could not be opened (no X display or no OpenGL 3.3 context?); see raylib's log above.");
        var renderer = GlNative.RendererName();
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Raylib.SetWindowMinSize(320, 180);
        RaylibContext.SetWindowOpen(true);
        if (settings.IconFile is { } icon) SetIcon(icon);
        return new GameWindow(settings.Quality, renderer, multisampled);
    }

    /// <summary>Reads a PNG as the window's icon; false (and the desktop's own icon) when it cannot be read as one.</summary>
    public static bool SetIcon(string file, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(file);
        if (!File.Exists(file))
        {
            log?.Warning($"No window icon: {file} is missing.");
            return false;
        }
        var image = Raylib.LoadImage(file);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                log?.Warning($"No window icon: {file} is no picture raylib can read.");
                return false;
            }
            // The desktop wants 8-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (Raylib.IsWindowReady()) Raylib.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A connection to the X display, held while the window opens. raylib 5.5 crashes inside InitWindow when GLFW
    /// cannot reach the display or get an OpenGL context from it, so the display, libGL and GLX are tried first and
    /// a clear <see cref="WindowException"/> thrown instead. raylib's GLFW speaks X11 only (Wayland through XWayland).
    /// </summary>
    private sealed unsafe class LinuxDisplayProbe : IDisposable
    {
        private readonly nint _gl;
        private readonly nint _x11;
        private readonly nint _connection;

        /// <summary>GL_RENDERER of the probe's context (the renderer the window will get); null if it could not be read.</summary>
        public string? Renderer { get; private set; }

        private LinuxDisplayProbe(nint gl, nint x11, nint connection)
        {
            _gl = gl;
            _x11 = x11;
            _connection = connection;
        }

        public static LinuxDisplayProbe Open()
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) throw new WindowException("No display: DISPLAY is not set. Run under an X session (or XWayland) or xvfb-run.");
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) throw new WindowException("OpenGL is missing: libGL.so.1 could not be loaded (Debian: libgl1, libgl1-mesa-dri).");
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                NativeLibrary.Free(gl);
                throw new WindowException("The X11 client library is missing: libX11.so.6 could not be loaded (Debian: libx11-6).");
            }
            var probe = new LinuxDisplayProbe(gl, x11, ((delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(null));
            if (probe._connection == 0)
            {
                probe.Dispose();
                throw new WindowException($"Cannot open the X display \"{display}\".");
            }
            int errorBase, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension"))(probe._connection, &errorBase, &eventBase) == 0)
            {
                probe.Dispose();
                throw new WindowException($"The X display \"{display}\" offers no OpenGL (its GLX extension is missing).");
            }
            if (!probe.CanCreateCoreContext())
            {
                probe.Dispose();
                throw new WindowException($"The X display \"{display}\" cannot give the OpenGL 3.3 context the game draws with.");
            }
            return probe;
        }

        private const int GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;
        private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxWindowBit = 1, GlxRgbaBit = 1;
        private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
        private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

        private static volatile bool s_xError;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static int OnXError(nint display, nint errorEvent)
        {
            s_xError = true;
            return 0;
        }

        /// <summary>
        /// Creates and drops the context GLFW will ask raylib's InitWindow for (3.3 core, double-buffered RGB). When GLFW
        /// cannot create it, raylib carries on with no GL functions loaded and crashes, so it is tried here first.
        /// The X error such a failure raises is caught, since Xlib's own handler would end the process.
        /// </summary>
        private bool CanCreateCoreContext()
        {
            nint Export(string name) => NativeLibrary.GetExport(_gl, name);
            int major, minor;
            if (((delegate* unmanaged<nint, int*, int*, int>)Export("glXQueryVersion"))(_connection, &major, &minor) == 0) return false;
            if (major < 1 || (major == 1 && minor < 3)) return false;
            var screen = ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_x11, "XDefaultScreen"))(_connection);
            var configAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0 };
            int count;
            var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)Export("glXChooseFBConfig"))(_connection, screen, configAttributes, &count);
            if (configs is null) return false;
            var xFree = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(_x11, "XFree");
            try
            {
                if (count <= 0) return false;
                fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
                {
                    var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)((delegate* unmanaged<byte*, nint>)Export("glXGetProcAddressARB"))(name);
                    if (create is null) return false;
                    var contextAttributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
                    var setHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(_x11, "XSetErrorHandler");
                    var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(_x11, "XSync");
                    s_xError = false;
                    var previous = setHandler(&OnXError);
                    nint context;
                    try
                    {
                        context = create(_connection, configs[0], 0, 1, contextAttributes);
                        sync(_connection, 0);
                        if (context != 0 && !s_xError) Renderer = ReadRenderer(context, sync);
                    }
                    finally
                    {
                        setHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
                    }
                    var created = context != 0 && !s_xError;
                    if (context != 0) ((delegate* unmanaged<nint, nint, void>)Export("glXDestroyContext"))(_connection, context);
                    return created;
                }
            }
            finally
            {
                xFree(configs);
            }
        }

        /// <summary>Makes the context current without a drawable (a 3.3 context allows it), reads GL_RENDERER and lets go.</summary>
        private string? ReadRenderer(nint context, delegate* unmanaged<nint, int, int> sync)
        {
            if (!NativeLibrary.TryGetExport(_gl, "glXMakeContextCurrent", out var makeCurrentExport) || !NativeLibrary.TryGetExport(_gl, "glGetString", out var getStringExport)) return null;
            var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)makeCurrentExport;
            var getString = (delegate* unmanaged<int, byte*>)getStringExport;
            if (makeCurrent(_connection, 0, 0, context) == 0) return null;
            try
            {
                sync(_connection, 0);
                if (s_xError) return null;
                var text = getString(0x1F01); // GL_RENDERER
                return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
            finally
            {
                makeCurrent(_connection, 0, 0, 0);
                sync(_connection, 0);
                // A failure to make the context current is no failure of the context itself.
                s_xError = false;
            }
        }

        public void Dispose()
        {
            if (_connection != 0) ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay"))(_connection);
            NativeLibrary.Free(_x11);
            NativeLibrary.Free(_gl);
        }
    }

    /// <summary>The graphics setting the window was opened with.</summary>
    public GraphicsQuality Setting { get; }

    /// <summary>The GL renderer drawing the window (GL_RENDERER); null if it could not be read.</summary>
    public string? Renderer { get; }

    public bool SoftwareRenderer => RenderQuality.IsSoftwareRenderer(Renderer);

    /// <summary>Whether the window has 4× multisampling (asked for when it opened).</summary>
    public bool Multisampled { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Frames drawn by <see cref="Run"/> so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Ends <see cref="Run"/> after the current frame, as the window's close button does. Safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window is closed, or until <paramref name="maxFrames"/> frames have been drawn; with
    /// <paramref name="screenshotFile"/> the last of those frames is saved there as a PNG. The window releases
    /// the runtime (disposes it, so GPU resources are unloaded and the preferences saved) before it closes.
    /// </summary>
    public void Run(Runtime runtime, int? maxFrames = null, string? screenshotFile = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ObjectDisposedException.ThrowIf(_closed, this);
        if (runtime.Headless) throw new ArgumentException("A headless runtime does not draw; create it with Headless = false.", nameof(runtime));
        if (maxFrames is { } m) ArgumentOutOfRangeException.ThrowIfNegativeOrZero(m, nameof(maxFrames));
        if (screenshotFile is not null && maxFrames is null) throw new ArgumentException("A screenshot needs a frame count.", nameof(screenshotFile));
        if (_runtime is not null && _runtime != runtime) throw new InvalidOperationException("This window already runs another runtime.");
        if (_runtime is null) runtime.Graphics.AttachWindow(Setting, Renderer, Multisampled);
        _runtime = runtime;
        UI.UiSystem.For(runtime); // then the UI on top
        runtime.Application.SettingsChanged += _onSettingsChanged;
        try
        {
            var frames = 0;
            while (!_closeRequested && !Raylib.WindowShouldClose())
            {
                if (_settingsChanged) ApplySettings(runtime.Application);
                _presence.Observe(runtime.Application, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden());
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen(runtime.Log);
                var userShot = Raylib.IsKeyPressed(KeyboardKey.F2);

                Raylib.BeginDrawing();
                runtime.Tick(Raylib.GetFrameTime());
                frames++;
                FramesDrawn++;
                if (userShot) SaveUserScreenshot(runtime);
                var last = maxFrames is { } max && frames >= max;
                if (last && screenshotFile is not null) SaveScreen(screenshotFile);
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        finally
        {
            runtime.Application.SettingsChanged -= _onSettingsChanged;
        }
    }

    /// <summary>
    /// Writes what has been drawn so far in this frame to a PNG: flushes raylib's batch, then reads the screen.
    /// Call between BeginDrawing and EndDrawing (after the frame's drawing).
    /// </summary>
    public static void SaveScreen(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write the screenshot {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void SaveUserScreenshot(Runtime runtime)
    {
        var name = $"terrarace-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png";
        var path = runtime.DataFolder.Combine(Path.Combine(ScreenshotFolder, name));
        try
        {
            SaveScreen(path);
            runtime.Log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Screenshot failed: {e.Message}");
        }
    }

    /// <summary>Whether the window is in full screen now.</summary>
    public static bool IsFullScreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen on the current monitor (no video-mode switch), and back.</summary>
    public static void ToggleFullScreen(Log? log = null)
    {
        Raylib.ToggleBorderlessWindowed();
        var on = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        log?.Info(on ? "Full screen on" : "Full screen off");
    }

    private void OnSettingsChanged() => _settingsChanged = true;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestClose();
    }

    private void ApplySettings(Application app)
    {
        _settingsChanged = false;
        Raylib.SetTargetFPS(app.TargetFrameRate > 0 ? app.TargetFrameRate : 0);
        if (app.VSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Releases the runtime (while the GL context still exists), then closes the window.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _interrupt.Dispose();
        _terminate.Dispose();
        _runtime?.Dispose();
        _runtime = null;
        Raylib.CloseWindow();
        RaylibContext.SetWindowOpen(false);
    }
}

public sealed class WindowException(string message) : Exception(message);
