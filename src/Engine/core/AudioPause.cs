namespace TerraRace.Engine.Core;

/// <summary>
/// Whether the game's sound is to stand still, held by whoever asks (a pause screen, the SDK's pause). While any
/// hold lasts the mixer gives silence and every playing voice waits where it was, going on from there after.
/// </summary>
public sealed class AudioPause
{
    private readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);

    public bool IsPaused => _holders.Count > 0;

    /// <summary>Pauses the sound on behalf of <paramref name="holder"/> (true) or lets go of that hold (false); holds of others stay.</summary>
    public void SetPaused(object holder, bool paused)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (paused) _holders.Add(holder);
        else _holders.Remove(holder);
    }
}
