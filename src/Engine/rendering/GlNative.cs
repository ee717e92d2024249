using System.Runtime.InteropServices;

namespace TerraRace.Engine.Rendering;

/// <summary>The few OpenGL calls raylib does not wrap, from the system's GL library, for the context current on this thread.</summary>
internal static unsafe class GlNative
{
    private const int Renderer = 0x1F01; // GL_RENDERER
    private const int Less = 0x0201; // GL_LESS
    private const int LessOrEqual = 0x0203; // GL_LEQUAL

    private static readonly nint s_library = Load();
    private static readonly delegate* unmanaged<int, byte*> s_getString = (delegate* unmanaged<int, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<int, void> s_depthFunc = (delegate* unmanaged<int, void>)Export("glDepthFunc");

    private static nint Load()
    {
        foreach (var name in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        }
        return 0;
    }

    private static nint Export(string name) => s_library != 0 && NativeLibrary.TryGetExport(s_library, name, out var f) ? f : 0;

    /// <summary>GL_RENDERER of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce ..."); null when it cannot be read.</summary>
    public static string? RendererName()
    {
        if (s_getString is null) return null;
        var text = s_getString(Renderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Whether <see cref="DepthLessOrEqual"/> can switch the depth test.</summary>
    public static bool CanSetDepthFunction => s_depthFunc is not null;

    /// <summary>Depth test passes on equal depth too (true) or only on nearer (false, GL's and raylib's default).</summary>
    public static void DepthLessOrEqual(bool on)
    {
        if (s_depthFunc is not null) s_depthFunc(on ? LessOrEqual : Less);
    }
}
