using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;

namespace TerraRace.Game.Screens;

/// <summary>
/// A restart asked for before the game scene reloads (RETRY on the fail screen, RESTART on the pause): the next menu
/// starts the race itself. One per runtime; taking it clears it.
/// </summary>
public static class RaceRestart
{
    private static readonly ConditionalWeakTable<Runtime, object> s_asked = [];

    public static void Ask(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_asked.AddOrUpdate(runtime, runtime);
    }

    /// <summary>Whether the scene just loaded comes from a restart; asking clears it.</summary>
    public static bool Take(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_asked.Remove(runtime);
    }
}
