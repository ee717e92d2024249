using System.Numerics;
using TerraRace.Engine.Audio;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Game.Content;
using TerraRace.Game.Cues;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Audio;

/// <summary>
/// What the game sounds like: a sound for every cue, an engine loop per racer that follows its ride's speed, the
/// train's horn at the start, the menu's tune and the race's tune in the level's theme, the music ducked under the
/// win jingle and the lose sting, silence while the sound is held (an ad) or the window is minimised, and M for
/// mute. Once a frame, after everything else has moved, it sets the voices and lets the mixer run on.
/// </summary>
public sealed class SoundDirector : IEngineSystem, IDisposable
{
    /// <summary>Music level under the win jingle and the lose sting.</summary>
    public const float DuckLevel = 0.2f;

    private readonly Runtime _runtime;
    private readonly AudioEngine _audio;
    private readonly SoundBank _sounds;
    private readonly MusicBank _music;
    private readonly bool _startMuted;
    private readonly Action<CueEvent> _onCue;
    private readonly Action<EGameStatus> _onStatus;
    private readonly Dictionary<TransformationControl, (Voice Voice, ETransportType Type)> _engines = [];
    private TransformationControl[] _racers = [];
    private SoundSettings? _settings;
    private Voice? _musicVoice;
    private (string Tune, string Set)? _playing;
    private bool _hornDue;
    private bool _disposed;

    private SoundDirector(Runtime runtime, AudioEngine audio, SoundBank sounds, MusicBank music, bool startMuted)
    {
        _runtime = runtime;
        _audio = audio;
        _sounds = sounds;
        _music = music;
        _startMuted = startMuted;
        _onCue = OnCue;
        _onStatus = OnStatus;
    }

    public AudioEngine Audio => _audio;
    public SoundBank Sounds => _sounds;
    public MusicBank Music => _music;

    /// <summary>The tune playing and its instrument set, if any.</summary>
    public (string Tune, string Set)? Playing => _playing;

    /// <summary>
    /// Starts the game's sound on <paramref name="runtime"/>; the director owns <paramref name="audio"/> from here and
    /// closes it with the runtime. Call before the first scene loads.
    /// </summary>
    public static SoundDirector Install(Runtime runtime, AudioEngine audio, SoundBank sounds, MusicBank music, bool startMuted)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(music);
        var director = new SoundDirector(runtime, audio, sounds, music, startMuted);
        GameCues.For(runtime).Listen(director._onCue);
        GameStatus.Changed += director._onStatus;
        runtime.AddSystem(director);
        return director;
    }

    /// <summary>The sound files of <paramref name="contentRoot"/>, or those shipped beside the program where it has none; each fault is logged.</summary>
    public static (SoundBank Sounds, MusicBank Music) LoadBanks(string contentRoot, TerraRace.Engine.Diagnostics.Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string From(string file) => File.Exists(Path.Combine(contentRoot, file)) ? contentRoot : ContentPaths.DefaultRoot;
        var sounds = SoundBank.Load(From(SoundBank.File));
        var music = MusicBank.Load(From(MusicBank.File));
        foreach (var fault in sounds.Faults.Concat(music.Faults)) log.Warning($"Sound: {fault}");
        return (sounds, music);
    }

    public void SceneLoaded(Scene scene)
    {
        _settings ??= SoundSettings.Attach(_runtime.Prefs, _runtime.Volumes, _startMuted);
        foreach (var (voice, _) in _engines.Values) voice.Stop();
        _engines.Clear();
        _racers = _runtime.FindObjectsOfType<TransformationControl>();
        if (scene.Name == GameScene.Name && GameStatus.Status == EGameStatus.Game) PlayMusic(MusicBank.RaceTune, ThemeSet());
        else PlayMusic(MusicBank.MenuTune, MusicBank.MenuSet);
    }

    private void OnStatus(EGameStatus status)
    {
        switch (status)
        {
            case EGameStatus.Game:
                PlayMusic(MusicBank.RaceTune, ThemeSet());
                _hornDue = true;
                break;
            case EGameStatus.Menu:
                PlayMusic(MusicBank.MenuTune, MusicBank.MenuSet);
                break;
        }
    }

    private void OnCue(CueEvent cue)
    {
        if (_sounds.SoundFor(cue.Kind) is not { } name || _sounds.Samples(name) is not { } samples) return;
        var (gain, pan) = cue.IsPlayer || cue.Source is null || IsPlayersRide(cue.Source) ? (1f, 0f) : Placement(cue.Position);
        _audio.Mixer.Play(samples, AudioBus.Effects, gain, pan);
        if (cue.Kind is Cue.Won or Cue.Lost) _audio.Mixer.DuckMusic(samples.Length / (float)Mixer.SampleRate + 0.3f, DuckLevel);
    }

    public void EndFrame()
    {
        if (InputSystem.For(_runtime).GetKeyDown(KeyCode.M)) _runtime.Volumes.Muted = !_runtime.Volumes.Muted;
        UpdateEngines();
        // Held by whoever asks, by a minimised window, and while the game stands still (a full-screen ad holds its time).
        var held = _runtime.Audio.IsPaused || _runtime.Application.IsPaused || _runtime.Time.IsPaused;
        _audio.Advance(_runtime.Time.RealDeltaTime, held);
    }

    private void UpdateEngines()
    {
        var racing = GameStatus.Status == EGameStatus.Game;
        foreach (var racer in _racers)
        {
            var ride = racer.Alive() ? racer.Transport : null;
            if (!racing || !ride.Alive() || !ride.GameObject.ActiveInHierarchy || _sounds.EngineFor(ride.Type) is not { } engine)
            {
                StopEngine(racer);
                continue;
            }
            if (_engines.TryGetValue(racer, out var running) && running.Type != ride.Type)
            {
                StopEngine(racer);
                running = default;
            }
            if (running.Voice is null)
            {
                if (_sounds.Samples(engine.Sound) is not { } samples) continue;
                running = (_audio.Mixer.Play(samples, AudioBus.Effects, 0f, 0f, loop: true), ride.Type);
                _engines[racer] = running;
            }
            var speed = ride.CurrentSpeed;
            var (gain, pan) = racer.IsPlayer ? (1f, 0f) : Placement(ride.Transform.Position);
            running.Voice.Rate = engine.RateAt(speed);
            running.Voice.Gain = engine.GainAt(speed) * gain;
            running.Voice.Pan = pan;
            if (_hornDue && ride.Type == ETransportType.Train && _sounds.Horn is { } horn && _sounds.Samples(horn) is { } hornSamples)
                _audio.Mixer.Play(hornSamples, AudioBus.Effects, gain, pan);
        }
        if (racing) _hornDue = false;
    }

    private void StopEngine(TransformationControl racer)
    {
        if (!_engines.Remove(racer, out var running)) return;
        running.Voice.Stop();
    }

    /// <summary>Whether <paramref name="source"/> is what the player rides (a splash tells only the ride).</summary>
    private bool IsPlayersRide(GameObject source)
    {
        foreach (var racer in _racers)
        {
            if (racer.Alive() && racer.IsPlayer && racer.Transport.Alive() && racer.Transport.GameObject == source) return true;
        }
        return false;
    }

    /// <summary>A bot's or an obstacle's gain and pan: quieter with distance from the player's ride, placed by how far it is to the side.</summary>
    private (float Gain, float Pan) Placement(Vector3 at)
    {
        var listener = Vector3.Zero;
        foreach (var racer in _racers)
        {
            if (racer.Alive() && racer.IsPlayer && racer.Transport.Alive()) listener = racer.Transport.Transform.Position;
        }
        var bots = _sounds.Bots;
        var gain = bots.Gain / (1f + Vector3.Distance(at, listener) / bots.Distance);
        return (gain, Math.Clamp((at.X - listener.X) / bots.PanWidth, -1f, 1f));
    }

    private void PlayMusic(string tune, string set)
    {
        if (_playing == (tune, set) && _musicVoice is { Finished: false }) return;
        _musicVoice?.Stop();
        _musicVoice = null;
        _playing = null;
        if (_music.Samples(tune, set) is not { } samples) return;
        _musicVoice = _audio.Mixer.Play(samples, AudioBus.Music, loop: true);
        _playing = (tune, set);
    }

    /// <summary>The instrument set of the level's colour theme ("Green", "Blue", ...).</summary>
    private string ThemeSet()
    {
        var colours = _runtime.FindObjectOfType<BGColorController>();
        var level = _runtime.FindObjectOfType<LevelController>();
        if (colours is null || level is null || colours._BGColorMatetials.Length == 0) return nameof(EBGColor.Green);
        var index = BGColorController.ThemeIndex(level.CurrentLevel, colours._countOfLevel);
        return index < colours._BGColorMatetials.Length && colours._BGColorMatetials[index] is { } entry ? entry.BGColor.ToString() : nameof(EBGColor.Green);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GameCues.For(_runtime).Unlisten(_onCue);
        GameStatus.Changed -= _onStatus;
        _settings?.Detach();
        _audio.Dispose();
    }
}
