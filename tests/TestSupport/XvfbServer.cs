using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TerraRace.Tests;

/// <summary>
/// A virtual X display of a test's own. Xvfb picks a free display number and reports it once it takes clients;
/// it is stopped politely on dispose, so it removes its lock file and socket.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process _process;

    public XvfbServer(params string[] options)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x360x24", .. options]) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var number = _process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }
        Display = ":" + n.Trim();
    }

    public string Display { get; }

    /// <summary>Points this process (the managed and the native environment, which GLFW reads) at <paramref name="display"/>.</summary>
    public static void UseDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) UnsetEnv("DISPLAY");
        else SetEnv("DISPLAY", display, 1);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill(_process.Id, SigTerm);
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10))) _process.Kill();
        }
        _process.WaitForExit();
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
