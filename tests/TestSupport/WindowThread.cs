namespace TerraRace.Tests;

/// <summary>Window tests keep every raylib call on one thread of their own, not on a test runner's worker.</summary>
internal static class WindowThread
{
    /// <summary>Runs <paramref name="body"/> on a new thread and waits; what it threw fails the test.</summary>
    public static void Run(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException($"window test failed: {failure}");
    }
}
