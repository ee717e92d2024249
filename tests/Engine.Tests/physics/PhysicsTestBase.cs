/*
 * Gives each physics test its own engine runtime and a recorder of the callbacks that physics
 * sends. xUnit builds a new instance per test, so the constructor makes a runtime on a unique
 * temporary directory and Dispose tears both down. Tests build a scene through the helpers,
 * advance it with Step, then read positions, or attach a PhysicsProbe and compare its call list.
 * The scene builders return the collider or body, from which a test reaches the object and its
 * transform.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

/// <summary>A headless runtime whose frame is exactly one physics step, with builders for common scene pieces.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    private readonly string _dataDirectory;

    protected PhysicsTestBase()
    {
        // The GUID keeps tests that run in parallel from sharing a data directory.
        _dataDirectory = Path.Combine(Path.GetTempPath(), "terrarace-physics-" + Guid.NewGuid().ToString("N"));
        Runtime = NewRuntime(_dataDirectory);
    }

    protected Runtime Runtime { get; }

    protected PhysicsWorld Physics => Runtime.Physics;

    /// <summary>
    /// Static and handed its directory, so a test can also build further runtimes beside the
    /// inherited one. The fixed seed gives them the same starting point.
    /// </summary>
    internal static Runtime NewRuntime(string dataDirectory) => new(new RuntimeOptions
    {
        DataDirectory = dataDirectory,
        Seed = 1,
        Headless = true,
        FrameTime = Time.FixedStep,
        LogToStandardError = false,
        CaptureLog = true,
    });

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    protected void Step(int steps = 1) => Runtime.RunFrames(steps);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    protected BoxCollider Floor(float top = 0f, float size = 200f) => StaticBox("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>
    /// The object gets no Rigidbody, which is what makes the collider static. A null rotation
    /// leaves the object's own rotation as it was created.
    /// </summary>
    protected BoxCollider StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        return obj.AddComponent<BoxCollider>(c => c.Size = size);
    }

    protected BoxCollider TriggerBox(string name, Vector3 position, Vector3 size)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
    }

    /// <summary>A dynamic box body.</summary>
    protected Rigidbody BoxBody(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        return obj.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            rb.UseGravity = gravity;
        });
    }

    /// <summary>A triangle-mesh floor square at height <paramref name="y"/>, faces up.</summary>
    protected MeshCollider MeshFloor(string name, float y, float half)
    {
        var obj = Runtime.CreateObject(name);
        var vertices = new[] { new Vector3(-half, y, -half), new Vector3(half, y, -half), new Vector3(half, y, half), new Vector3(-half, y, half) };
        // The winding decides the solid side. For 0, 2, 1 the cross product of edges 0-2 and 0-1
        // points to +Y, and 0, 3, 2 agrees; swapping two indices would turn that face down.
        var indices = new[] { 0, 2, 1, 0, 3, 2 };
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices);
        return mesh;
    }

    public void Dispose()
    {
        // The runtime goes first because it was given the directory, and a file still open there
        // can make the delete fail. A delete that fails with either caught exception leaves the
        // folder behind without failing the test.
        Runtime.Dispose();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Records the physics callbacks it gets, as "Kind:OtherName".</summary>
public sealed class PhysicsProbe : Behaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Filled by enter and stay only; an exit leaves just its entry in Calls.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"TriggerEnter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Calls.Add($"TriggerStay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"TriggerExit:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add($"CollisionEnter:{collision.GameObject.Name}");
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Calls.Add($"CollisionStay:{collision.GameObject.Name}");
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Calls.Add($"CollisionExit:{collision.GameObject.Name}");

    /// <summary>The calls with runs of the same call folded, e.g. "TriggerStay:Box x3".</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        var i = 0;
        while (i < Calls.Count)
        {
            // j runs to the end of the run that starts at i, then i jumps there. Only neighbours
            // fold: A, A, B, A gives "A x2", "B", "A", so a repeated enter or an interrupted stay
            // remains visible.
            var j = i;
            while (j < Calls.Count && Calls[j] == Calls[i]) j++;
            result.Add(j - i == 1 ? Calls[i] : $"{Calls[i]} x{j - i}");
            i = j;
        }
        return result;
    }
}
