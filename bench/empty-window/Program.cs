using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty window with the game's window flags, one frame drawn, then the time from the process start to that
// frame on one line, as the game's own "Startup:" line gives it. Flags: --no-vsync, --no-msaa, --fixed (not resizable).
var flags = ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
foreach (var arg in args)
{
    flags &= arg switch
    {
        "--no-vsync" => ~ConfigFlags.VSyncHint,
        "--no-msaa" => ~ConfigFlags.Msaa4xHint,
        "--fixed" => ~ConfigFlags.ResizableWindow,
        _ => throw new ArgumentException($"Unknown option {arg}; known: --no-vsync, --no-msaa, --fixed."),
    };
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(1280, 720, "TerraRace");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
using (var process = Process.GetCurrentProcess())
{
    var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Startup: the first empty frame drawn {ms:0} ms after the process started ({flags})"));
}
Raylib.CloseWindow();
return 0;
