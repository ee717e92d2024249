/*
 * Measures Runtime.Tick on a scene of 300 objects that each rotate on update; Setup builds and
 * loads the scene once, and Cleanup disposes the runtime after the measured frames.
 */
using BenchmarkDotNet.Attributes;
using TerraRace.Engine.Core;

namespace TerraRace.Bench;

/// <summary>One headless frame of a scene with a few hundred updating components.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Runtime _runtime = null!;

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.Rotate(new System.Numerics.Vector3(0, 90f * Time.DeltaTime, 0));
        protected internal override void FixedUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "terrarace-bench"), LogToStandardError = false, Seed = 1 });
        _runtime.RegisterScene("Bench", _ =>
        {
            for (var i = 0; i < 300; i++) _runtime.CreateObject($"o{i}").AddComponent<Spinner>();
        });
        _runtime.LoadSceneNow("Bench");
        // Ten frames run before measuring, so one-off work of the freshly loaded scene stays out
        // of the figures.
        _runtime.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Tick();
}
