using System.Numerics;
using BenchmarkDotNet.Attributes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Bench;

/// <summary>
/// One physics step of a race-sized scene: 80 static track pieces (triangle-mesh floor and a trigger volume each)
/// and 4 driving vehicles: a wheeled car, a runner moved by MovePosition, a boat pushed by velocity kicks,
/// and a helicopter flying without gravity. The frame time equals the physics step, so one frame is one step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Pieces = 80;
    private const float PieceLength = 10f;
    private Runtime _runtime = null!;
    private string _dataDirectory = null!;

    /// <summary>Drives its body forward and sends it back to the start at the end of the track.</summary>
    private sealed class Driver : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 Origin;
        public float Move;
        public float Kick;

        protected internal override void FixedUpdate()
        {
            if (Body.Position.Z > Pieces * PieceLength - 20f)
            {
                Body.Position = Origin;
                Body.Velocity = Vector3.Zero;
                return;
            }
            if (Move > 0f) Body.MovePosition(Body.Position + new Vector3(0f, 0f, Move));
            if (Kick > 0f && Body.Velocity.Z < 6f) Body.AddForce(new Vector3(0f, 0f, Kick), ForceMode.VelocityChange);
        }

        protected internal override void OnTriggerStay(Collider other)
        {
            if (Kick > 0f) Body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Acceleration);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "terrarace-bench-physics-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = _dataDirectory, LogToStandardError = false, Seed = 1, FrameTime = Time.FixedStep });
        _runtime.RegisterScene("Track", _ => Build());
        _runtime.LoadSceneNow("Track");
        _runtime.RunFrames(200);
    }

    private void Build()
    {
        const int racers = 8;
        _runtime.Physics.IgnoreLayerCollision(racers, racers);
        var mesh = PieceMesh();
        for (var i = 0; i < Pieces; i++)
        {
            var piece = _runtime.CreateObject($"Piece{i}");
            piece.Transform.Position = new Vector3(0f, 0f, i * PieceLength);
            piece.AddComponent<MeshCollider>(c => c.Mesh = mesh);
            var volume = piece.CreateChild("Volume");
            volume.Transform.LocalPosition = new Vector3(0f, 2f, PieceLength / 2f);
            volume.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(12f, 4f, PieceLength);
            });
        }

        var car = Vehicle("Car", new Vector3(-3f, 1f, 2f), racers, 1000f);
        car.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 0.6f, 4f);
            c.Center = new Vector3(0f, 0.2f, 0f);
        });
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = car.GameObject.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            w.AddComponent<WheelCollider>(c =>
            {
                c.Radius = 0.4f;
                c.Spring = 60000f;
                c.Damper = 6000f;
                c.MotorTorque = 300f;
            });
        }
        car.Drag = 0.3f;

        var runner = Vehicle("Runner", new Vector3(-1f, 0.9f, 2f), racers, 60f, move: 0.12f);
        runner.FreezeRotation = true;
        runner.GameObject.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
        });

        var boat = Vehicle("Boat", new Vector3(1f, 0.6f, 2f), racers, 300f, kick: 0.2f);
        boat.Drag = 0.99f;
        boat.AngularDrag = 0.8f;
        boat.GameObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.2f, 0.6f, 3f));

        var helicopter = Vehicle("Helicopter", new Vector3(3f, 6f, 2f), racers, 500f, move: 0.15f);
        helicopter.UseGravity = false;
        helicopter.GameObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 1.5f, 4f));
    }

    private Rigidbody Vehicle(string name, Vector3 start, int layer, float mass, float move = 0f, float kick = 0f)
    {
        var obj = _runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = start;
        var body = obj.AddComponent<Rigidbody>(rb => rb.Mass = mass);
        obj.AddComponent<Driver>(d =>
        {
            d.Body = body;
            d.Origin = start;
            d.Move = move;
            d.Kick = kick;
        });
        return body;
    }

    /// <summary>A flat deck 12 wide and one piece long between low side walls: 6 triangles.</summary>
    private static CollisionMesh PieceMesh()
    {
        const float w = 6f;
        const float l = PieceLength;
        Vector3[] v =
        [
            new(-w, 0f, 0f), new(w, 0f, 0f), new(w, 0f, l), new(-w, 0f, l),
            new(-w, 1f, 0f), new(w, 1f, 0f), new(w, 1f, l), new(-w, 1f, l),
        ];
        int[] i =
        [
            0, 3, 2, 0, 2, 1, // deck, facing up
            0, 4, 7, 0, 7, 3, // left wall, facing inwards
            1, 2, 6, 1, 6, 5, // right wall, facing inwards
        ];
        return new CollisionMesh(v, i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One frame holding exactly one physics step (the vehicles' FixedUpdates, the world step, the notifications).</summary>
    [Benchmark]
    public void PhysicsStep() => _runtime.Tick();
}
