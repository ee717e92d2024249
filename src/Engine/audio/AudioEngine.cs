using Raylib_cs;
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Audio;

/// <summary>
/// The mixer and where its output goes: the sound card through raylib when one opened, a WAV file (a dump, mixed in
/// the game's own frame time), or nowhere. The mixer runs the same in every case, so nothing the game does depends
/// on a device. Main thread only.
/// </summary>
public sealed class AudioEngine : IDisposable
{
    /// <summary>Frames handed to the device at a time (about 46 ms).</summary>
    public const int DeviceBlock = 2048;

    private readonly Log _log;
    private readonly float[] _block = new float[DeviceBlock * 2];
    private readonly short[] _pcm = new short[DeviceBlock * 2];
    private WavWriter? _dump;
    private AudioStream _stream;
    private bool _deviceOpen;
    private double _owed;

    public AudioEngine(AudioVolumes volumes, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Mixer = new Mixer(volumes);
        _log = log;
    }

    public Mixer Mixer { get; }

    public bool DeviceOpen => _deviceOpen;

    /// <summary>Opens the sound card (window play) and says in one log line whether it did.</summary>
    public void OpenDevice()
    {
        if (_deviceOpen) return;
        // Without a sound card or server the device's probe only fills the terminal with the sound library's errors.
        if (OperatingSystem.IsLinux() && !LinuxHasSoundOutput())
        {
            _log.Info("Sound: no audio device; the game plays on silently.");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            _log.Info("Sound: no audio device; the game plays on silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBlock);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 16, WavWriter.Channels);
        Raylib.PlayAudioStream(_stream);
        _deviceOpen = true;
        _log.Info($"Sound: audio device opened ({Mixer.SampleRate} Hz stereo).");
    }

    /// <summary>A sound card, or a PulseAudio or PipeWire server this user can reach.</summary>
    private static bool LinuxHasSoundOutput()
    {
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string[] sockets = runtimeDir is { Length: > 0 }
            ? [Path.Combine(runtimeDir, "pulse", "native"), Path.Combine(runtimeDir, "pipewire-0"), "/run/pulse/native", "/var/run/pulse/native"]
            : ["/run/pulse/native", "/var/run/pulse/native"];
        if (sockets.Any(File.Exists)) return true;
        // PulseAudio without a runtime folder keeps its socket in /tmp, linked from the user's config.
        try
        {
            var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pulse");
            if (Directory.Exists(config) && Directory.EnumerateFileSystemEntries(config, "*-runtime").Any(d => File.Exists(Path.Combine(d, "native")))) return true;
            return Directory.EnumerateDirectories("/tmp", "pulse-*").Any(d => File.Exists(Path.Combine(d, "native")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Mixes into <paramref name="path"/> from now on, in frame time, instead of to the device.</summary>
    public void DumpTo(string path)
    {
        if (_dump is not null) throw new InvalidOperationException("The sound is already dumped to a file.");
        _dump = new WavWriter(path);
    }

    public long FramesDumped => _dump?.FramesWritten ?? 0;

    /// <summary>
    /// Called once a frame: the mixer moves on by <paramref name="seconds"/> (into the dump, or discarded without a
    /// device), or the device is topped up with what it has played.
    /// </summary>
    public void Advance(float seconds, bool paused)
    {
        Mixer.Paused = paused;
        if (_deviceOpen && _dump is null)
        {
            unsafe
            {
                while (Raylib.IsAudioStreamProcessed(_stream))
                {
                    Mixer.Render(_block);
                    for (var i = 0; i < _block.Length; i++) _pcm[i] = (short)MathF.Round(_block[i] * short.MaxValue);
                    fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, DeviceBlock);
                }
            }
            return;
        }
        if (!(seconds > 0f)) return;
        _owed += seconds * Mixer.SampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, DeviceBlock);
            var span = _block.AsSpan(0, n * 2);
            Mixer.Render(span);
            _dump?.Write(span);
            frames -= n;
        }
    }

    public void Dispose()
    {
        _dump?.Dispose();
        _dump = null;
        if (!_deviceOpen) return;
        _deviceOpen = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
