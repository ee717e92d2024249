using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Tests;

/// <summary>A fresh headless runtime per test, with its own data folder, captured log and fixed frame time.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly TempFolder _data = new("tests");

    protected EngineFixture(float frameTime = 1f / 60f, int seed = 1)
    {
        Runtime = NewRuntime(frameTime, seed);
    }

    protected string DataDir => _data.Path;

    protected Runtime Runtime { get; private set; }

    protected Runtime NewRuntime(float frameTime = 1f / 60f, int seed = 1) => new(new RuntimeOptions
    {
        DataDirectory = DataDir,
        Seed = seed,
        FrameTime = frameTime,
        LogToStandardError = false,
        CaptureLog = true,
    });

    /// <summary>Disposes the current runtime (flushing its preferences) and starts a new one on the same data folder.</summary>
    protected void Restart()
    {
        Runtime.Dispose();
        Runtime = NewRuntime();
    }

    protected void Tick(int frames = 1) => Runtime.RunFrames(frames);

    /// <summary>Loads a scene built by <paramref name="build"/> right away.</summary>
    protected Scene LoadScene(Action<Scene> build, string name = "Test")
    {
        Runtime.RegisterScene(name, build);
        return Runtime.LoadSceneNow(name);
    }

    protected IEnumerable<string> Errors => Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public virtual void Dispose()
    {
        Runtime.Dispose();
        _data.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records each lifecycle call as "name.Call" into a shared list.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Calls = [];
    public string Label = "p";

    private void Record(string call) => Calls.Add($"{Label}.{call}");

    protected internal override void Awake() => Record("Awake");
    protected internal override void OnEnable() => Record("OnEnable");
    protected internal override void Start() => Record("Start");
    protected internal override void FixedUpdate() => Record("FixedUpdate");
    protected internal override void Update() => Record("Update");
    protected internal override void LateUpdate() => Record("LateUpdate");
    protected internal override void OnDisable() => Record("OnDisable");
    protected internal override void OnDestroy() => Record("OnDestroy");
}
