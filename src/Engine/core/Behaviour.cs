using System.Collections;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Core;

/// <summary>
/// A component the engine calls: lifecycle, frame and physics callbacks. All callbacks run on the main thread.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    [RuntimeState] internal bool Awoken;
    [RuntimeState] internal bool Live; // OnEnable called and not yet OnDisable
    [RuntimeState] internal bool Started;
    [RuntimeState] internal bool StartQueued;
    [RuntimeState] internal CallbackMask Callbacks;

    /// <summary>Whether the engine runs this component's frame callbacks. Toggling calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is { IsTemplate: false } owner) owner.Runtime.Lifecycle.RefreshLive(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected Time Time => Runtime.Time;
    protected RandomSource Random => Runtime.Random;
    protected Preferences Prefs => Runtime.Prefs;
    protected Log Log => Runtime.Log;
    protected Resources Resources => Runtime.Resources;
    protected Application Application => Runtime.Application;

    /// <summary>Once, when the component is created on an active object or its object first becomes active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>After Awake and on every re-enable.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, just before the first FixedUpdate or Update, while enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every physics step (0.02 s of scaled time), before the world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after all Updates, routines and scheduled calls.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>When disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Last call before the component is gone; only for components that were awoken.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the application window gains or loses focus (step 2 of the frame).</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>When the application is paused or resumed (step 2 of the frame).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Invokes.IsScheduled(this, methodName);

    public void Destroy(EngineObject? obj) => Runtime.Destroy(obj);

    public T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Runtime.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject => Runtime.Instantiate(template, parent);

    public T[] FindObjectsOfType<T>() where T : class => Runtime.FindObjectsOfType<T>();

    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();

    public void DontDestroyOnLoad(EngineObject obj) => Runtime.DontDestroyOnLoad(obj);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,
    Pause = 16,
}
