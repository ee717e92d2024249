using System.Diagnostics;

namespace TerraRace.App.Tests;

/// <summary>
/// Runs the built executable (copied beside the tests) in its own process; with TERRARACE_EXE set, that
/// executable instead (a published build, e.g. the NativeAOT one, to run the same tests against it). A relative
/// TERRARACE_EXE is taken from the folder the test command was started in, not the test host's.
/// </summary>
internal static class AppProcess
{
    public const string ExecutableVariable = "TERRARACE_EXE";

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = StartInfo();
        // The game speaks the system's language: the tests read English unless they set LANG themselves.
        start.Environment["LANG"] = "C.UTF-8";
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"TerraRace {string.Join(' ', args)} did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the executable and leaves it running; its output is read and thrown away, so it never blocks on a full pipe.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var start = StartInfo();
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// The executable TERRARACE_EXE names. The test host runs in the tests' bin folder, but the shell that started
    /// the tests keeps its own folder in PWD, which the test host inherits.
    /// </summary>
    public static string PublishedPath(string path, string? startedIn) =>
        Path.GetFullPath(path, startedIn is { Length: > 0 } && Path.IsPathRooted(startedIn) ? startedIn : Directory.GetCurrentDirectory());

    private static ProcessStartInfo StartInfo()
    {
        if (Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } published)
        {
            var exe = PublishedPath(published, Environment.GetEnvironmentVariable("PWD"));
            Assert.True(File.Exists(exe), $"{ExecutableVariable} names no file: {exe}");
            return new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(exe)! };
        }
        var app = Path.Combine(AppContext.BaseDirectory, "TerraRace.dll");
        Assert.True(File.Exists(app), $"The executable is not beside the tests: {app}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(app);
        return start;
    }
}
