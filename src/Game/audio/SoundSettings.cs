using TerraRace.Engine.Audio;
using TerraRace.Engine.Storage;

namespace TerraRace.Game.Audio;

/// <summary>
/// The loudness settings as preferences: read into the live volumes once, and from then on each setting the player
/// changes is written back; a setting given only for this run (--mute) is not stored unless the player changes it.
/// </summary>
public sealed class SoundSettings
{
    public const string MasterKey = "MasterVolume";
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string MutedKey = "Muted";

    private readonly Preferences _prefs;
    private readonly AudioVolumes _volumes;
    private (float Master, float Music, float Effects, bool Muted) _stored;

    private SoundSettings(Preferences prefs, AudioVolumes volumes)
    {
        _prefs = prefs;
        _volumes = volumes;
    }

    public static IEnumerable<KeyValuePair<string, PreferenceType>> Expected =>
    [
        new(MasterKey, PreferenceType.Float),
        new(MusicKey, PreferenceType.Float),
        new(EffectsKey, PreferenceType.Float),
        new(MutedKey, PreferenceType.Int),
    ];

    /// <summary>Checks the stored types, reads the settings into <paramref name="volumes"/>, applies <paramref name="startMuted"/>, and stores later changes.</summary>
    public static SoundSettings Attach(Preferences prefs, AudioVolumes volumes, bool startMuted)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(volumes);
        prefs.CheckTypes(Expected);
        volumes.Master = prefs.GetFloat(MasterKey, volumes.Master);
        volumes.Music = prefs.GetFloat(MusicKey, volumes.Music);
        volumes.Effects = prefs.GetFloat(EffectsKey, volumes.Effects);
        volumes.Muted = prefs.GetInt(MutedKey, volumes.Muted ? 1 : 0) != 0;
        var settings = new SoundSettings(prefs, volumes);
        if (startMuted) volumes.Muted = true;
        settings._stored = settings.Now;
        volumes.Changed += settings.Store;
        return settings;
    }

    private (float, float, float, bool) Now => (_volumes.Master, _volumes.Music, _volumes.Effects, _volumes.Muted);

    private void Store()
    {
        var (master, music, effects, muted) = Now;
        if (master != _stored.Master) _prefs.SetFloat(MasterKey, master);
        if (music != _stored.Music) _prefs.SetFloat(MusicKey, music);
        if (effects != _stored.Effects) _prefs.SetFloat(EffectsKey, effects);
        if (muted != _stored.Muted) _prefs.SetInt(MutedKey, muted ? 1 : 0);
        _stored = Now;
    }

    public void Detach() => _volumes.Changed -= Store;
}
