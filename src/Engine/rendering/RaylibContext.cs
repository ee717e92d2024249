namespace TerraRace.Engine.Rendering;

/// <summary>Whether raylib has a window (and so a GL context) that this thread may use. raylib allows one per process.</summary>
public static class RaylibContext
{
    private static volatile bool s_windowOpen;
    private static int s_windowThread;

    /// <summary>
    /// True between the window's opening and closing, on the thread that opened it; GPU uploads and unloads
    /// only happen then. Other threads (tests running side by side) see false and stay headless.
    /// </summary>
    public static bool WindowOpen => s_windowOpen && Environment.CurrentManagedThreadId == s_windowThread;

    internal static void SetWindowOpen(bool open)
    {
        s_windowThread = Environment.CurrentManagedThreadId;
        s_windowOpen = open;
    }
}
