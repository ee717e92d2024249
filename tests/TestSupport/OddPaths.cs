using System.Diagnostics;

namespace TerraRace.Tests;

/// <summary>Things that stand where a file should: a named pipe, and folders whose paths leave no room for longer names.</summary>
internal static class OddPaths
{
    /// <summary>The longest path the system takes, terminator excluded.</summary>
    public const int MaxPath = 4095;

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Creates a folder under <paramref name="root"/> whose full path is exactly <paramref name="length"/> characters long.</summary>
    public static string LongFolder(string root, int length)
    {
        var path = Path.GetFullPath(root);
        Assert.True(path.Length + 2 <= length, "the root is too long already");
        while (path.Length < length)
        {
            var room = length - path.Length - 1;
            // A last step of one character would leave no room for its separator after a full-length name.
            var step = room > 200 ? Math.Min(200, room - 2) : room;
            path = Path.Combine(path, new string('d', step));
        }
        Directory.CreateDirectory(path);
        Assert.Equal(length, path.Length);
        return path;
    }
}
