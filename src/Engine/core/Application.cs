namespace TerraRace.Engine.Core;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Application-level state: focus, pause, platform, network and the frame-rate settings the window applies.</summary>
public sealed class Application
{
    internal enum EventKind { Focus, Pause }

    private readonly Queue<(EventKind Kind, bool Value)> _events = new();
    private int _targetFrameRate = -1;
    private int _vSyncCount = 1;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>The platform name, as the analytics and ad services want it.</summary>
    public string Platform { get; } = OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Frames per second the window aims for; -1 leaves it to vertical sync.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value == 0 || value < -1) throw new ArgumentOutOfRangeException(nameof(value), value, "Target frame rate must be -1 or positive.");
            _targetFrameRate = value;
            SettingsChanged?.Invoke();
        }
    }

    /// <summary>0 turns vertical sync off, 1 syncs every frame.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 4);
            _vSyncCount = value;
            SettingsChanged?.Invoke();
        }
    }

    /// <summary>Raised when the frame-rate or vertical-sync setting changes; the window layer applies them.</summary>
    public event Action? SettingsChanged;

    /// <summary>Queues a focus change; components hear of it in step 2 of the next frame.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        _events.Enqueue((EventKind.Focus, focused));
    }

    /// <summary>Queues a pause or resume; components hear of it in step 2 of the next frame.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        _events.Enqueue((EventKind.Pause, paused));
    }

    internal bool TakeEvent(out EventKind kind, out bool value)
    {
        if (_events.TryDequeue(out var e))
        {
            kind = e.Kind;
            value = e.Value;
            return true;
        }
        kind = default;
        value = false;
        return false;
    }
}
