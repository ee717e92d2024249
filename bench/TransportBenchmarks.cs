/*
 * Measures what the vehicles cost per physics step, in a scene of ten parallel lanes with one
 * vehicle each. Setup creates the runtime on a temporary data folder, loads the scene that Build
 * lays out and sets the game status; Build also fills _car and _vehicles, which the benchmarks use
 * afterwards. RaceStep runs whole ticks through Step, which Setup uses for its warm-up too, while
 * Drive calls the car directly with no tick in between. Cleanup disposes the runtime before it
 * deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>
/// The vehicles' own work per physics step. <see cref="Drive"/>: one wheeled drive (torque on every wheel, the
/// visible wheels posed). <see cref="RaceStep"/>: one physics step (one frame) of a track with a lane per ground and
/// every vehicle driving itself there: car, buggy, drill, bicycle, motorbike, train, ship, kayak, helicopter and
/// hang-glider, splashing through the water. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TransportBenchmarks
{
    /// <summary>
    /// Each benchmark loops this many times and passes the same number as OperationsPerInvoke, so
    /// results read per step; change the two together.
    /// </summary>
    private const int Steps = 1000;
    private const float Track = 3000f;

    private Runtime _runtime = null!;
    private string _dataDirectory = null!;
    private Car _car = null!;
    private readonly List<(Rigidbody Body, Vector3 Start)> _vehicles = [];

    [GlobalSetup]
    public void Setup()
    {
        // The status is static and outlives the runtime, so it is reset here and again in Cleanup.
        GameStatus.Reset();
        _dataDirectory = Path.Combine(Path.GetTempPath(), "terrarace-bench-transports-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = _dataDirectory, LogToStandardError = false, Seed = 1, FrameTime = Time.FixedStep });
        _runtime.RegisterScene("Lanes", _ => Build());
        _runtime.LoadSceneNow("Lanes");
        _ = _runtime.Graphics;
        GameStatus.Set(EGameStatus.Game);
        // These 200 steps run outside the measurement, so the start from rest is not part of it.
        for (var i = 0; i < 200; i++) Step();
    }

    private void Build()
    {
        var tuning = VehicleTuningTable.Load(BenchGame.ContentRoot);
        var lane = 0;
        Transport Add(ETransportType type, EObstacleType ground, float y = 0f)
        {
            // Lanes are 5 apart and 4 wide, leaving a gap of 1: the first is at x = -24, the tenth
            // at -24 + 9 * 5 = 21.
            var x = -24f + lane++ * 5f;
            if (ground == EObstacleType.Water)
            {
                // The basin's top is at y = -4, below the water volume, which spans y = -3 to 1.
                Block("Basin", new Vector3(x, -4.5f, Track * 0.5f), new Vector3(4f, 1f, Track + 100f));
                var water = Volume(ground, x, -3f, 4f);
                WaterFloater.AddTo(water);
            }
            else
            {
                Block("Floor", new Vector3(x, -0.5f, Track * 0.5f), new Vector3(4f, 1f, Track + 100f));
                Volume(ground, x, 0f, 3f);
            }
            var template = TransportTemplates.Build(_runtime, type, tuning.Find(type));
            var start = new Vector3(x, y, 0f);
            var transport = _runtime.Instantiate(template, start, Quaternion.Identity);
            _vehicles.Add((transport._rb!, start));
            return transport;
        }
        _car = (Car)Add(ETransportType.Car, EObstacleType.Road);
        Add(ETransportType.Buggy, EObstacleType.Sand);
        Add(ETransportType.Bur, EObstacleType.Burr);
        Add(ETransportType.Bycicle, EObstacleType.Bridge);
        Add(ETransportType.Byke, EObstacleType.Bridge);
        Add(ETransportType.Train, EObstacleType.Rails);
        Add(ETransportType.Ship, EObstacleType.Water, -0.6f);
        Add(ETransportType.Kayak, EObstacleType.Water, -0.3f);
        Add(ETransportType.Helicopter, EObstacleType.Road);
        Add(ETransportType.Deltaplan, EObstacleType.Road, 400f);
    }

    private void Block(string name, Vector3 center, Vector3 size)
    {
        var obj = _runtime.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private GameObject Volume(EObstacleType ground, float x, float bottom, float height)
    {
        var obj = _runtime.CreateObject($"{ground} volume");
        obj.Transform.Position = new Vector3(x, bottom, -20f);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4f, height, Track + 40f);
            // The object stands at the volume's bottom and near end, so the centre is shifted by
            // half the size: z runs from -20 to Track + 20.
            c.Center = new Vector3(0f, height * 0.5f, (Track + 40f) * 0.5f);
        });
        obj.AddComponent<Terrain>(t => t.ObstacleType = ground);
        return obj;
    }

    private void Step()
    {
        _runtime.Tick(Time.FixedStep);
        foreach (var (body, start) in _vehicles)
        {
            var p = body.Position;
            // A vehicle goes back to its start 50 before the track's end or after falling 300, so
            // the lanes stay occupied however many steps run. The fall is relative: the one that
            // starts at y = 400 returns at 100.
            if (p.Z < Track - 50f && p.Y > start.Y - 300f) continue;
            body.Position = start;
            body.Velocity = Vector3.Zero;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        GameStatus.Reset();
        try
        {
            // A folder that is missing or still in use raises an IOException, which is ignored so
            // that it cannot fail a finished benchmark.
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Drive()
    {
        for (var i = 0; i < Steps; i++) _car.Drive(600f);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RaceStep()
    {
        for (var i = 0; i < Steps; i++) Step();
    }
}
