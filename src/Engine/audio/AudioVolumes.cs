namespace TerraRace.Engine.Audio;

/// <summary>
/// The player's loudness settings: master, music and effects (0 to 1 each) and mute. The mixer reads them every
/// block; the settings screen and the mute key change them and <see cref="Changed"/> tells whoever stores them.
/// </summary>
public sealed class AudioVolumes
{
    private float _master = 1f;
    private float _music = 0.7f;
    private float _effects = 1f;
    private bool _muted;

    public event Action? Changed;

    public float Master { get => _master; set => Set(ref _master, value); }

    public float Music { get => _music; set => Set(ref _music, value); }

    public float Effects { get => _effects; set => Set(ref _effects, value); }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            Changed?.Invoke();
        }
    }

    private void Set(ref float field, float value)
    {
        // NaN (from a hand-edited file) reads as silence rather than poisoning the mix.
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (field == clamped) return;
        field = clamped;
        Changed?.Invoke();
    }
}
