using System.Numerics;
using System.Runtime.CompilerServices;
using TerraRace.Engine.Core;

namespace TerraRace.Game.Cues;

/// <summary>The moments of a race and of the economy that sound and effects answer.</summary>
public enum Cue
{
    /// <summary>A racer's ride starts boxing into the next one.</summary>
    TransformIn,
    /// <summary>The next ride has unboxed and the racer rides it.</summary>
    TransformOut,
    /// <summary>A ride has come down into the water.</summary>
    Splash,
    /// <summary>A breakable obstacle is smashed.</summary>
    Smash,
    /// <summary>A racer is stopped by ground its ride cannot handle.</summary>
    Blocked,
    /// <summary>A racer has fallen off the track.</summary>
    Fall,
    /// <summary>A fallen racer is put back on the track.</summary>
    Rescue,
    /// <summary>One step of the start countdown (3, 2, 1); <see cref="CueEvent.Value"/> is the number.</summary>
    CountdownTick,
    /// <summary>The race starts.</summary>
    Go,
    /// <summary>A button of a screen is pressed.</summary>
    ButtonTap,
    /// <summary>A coin of a payment lands in the wallet.</summary>
    CoinCounted,
    /// <summary>The win screen's needle passes a multiplier.</summary>
    RouletteTick,
    /// <summary>The needle stops on a multiplier; <see cref="CueEvent.Value"/> is the multiplier.</summary>
    RouletteStop,
    /// <summary>A garage detail is bought.</summary>
    DetailBought,
    /// <summary>A speed upgrade is bought.</summary>
    UpgradeBought,
    /// <summary>A transport is unlocked.</summary>
    TransportUnlocked,
    /// <summary>The player has won the race.</summary>
    Won,
    /// <summary>The player has lost the race.</summary>
    Lost,
}

/// <summary>One cue: what happened, the object it happened to (a racer's ride, an obstacle) and where.</summary>
public readonly record struct CueEvent(Cue Kind, GameObject? Source, Vector3 Position, int Value = 0)
{
    /// <summary>Whether the cue comes from the player's racer (its ride or the racer itself).</summary>
    public bool IsPlayer { get; init; }
}

/// <summary>
/// The one place the game tells its cues to whoever listens (the sound, the effects). One per runtime, main thread
/// only; raising with nobody listening costs nothing.
/// </summary>
public sealed class GameCues
{
    private static readonly ConditionalWeakTable<Runtime, GameCues> s_ofRuntime = [];

    private readonly List<Action<CueEvent>> _listeners = [];

    /// <summary>The cues of <paramref name="runtime"/>.</summary>
    public static GameCues For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_ofRuntime.GetValue(runtime, static _ => new GameCues());
    }

    /// <summary>Adds a listener; it hears every cue raised after this call until it is removed.</summary>
    public void Listen(Action<CueEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void Unlisten(Action<CueEvent> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public int ListenerCount => _listeners.Count;

    public void Raise(in CueEvent cue)
    {
        // A listener may remove itself while it hears the cue.
        for (var i = 0; i < _listeners.Count; i++) _listeners[i](cue);
    }

    public void Raise(Cue kind, GameObject? source = null, int value = 0, bool isPlayer = false)
    {
        if (_listeners.Count == 0) return;
        var at = source is not null && source.Alive() ? source.Transform.Position : Vector3.Zero;
        Raise(new CueEvent(kind, source, at, value) { IsPlayer = isPlayer });
    }
}
