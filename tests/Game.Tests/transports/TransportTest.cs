using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transports;

/// <summary>
/// Real vehicle templates (shipped tuning) on a test track built here: a long static floor with terrain trigger
/// volumes on it, the way the track pieces carry them. One <see cref="Step"/> is one physics step.
/// </summary>
public abstract class TransportTest : GameTest
{
    protected static readonly VehicleTuningTable Tuning = VehicleTuningTable.Load(RepoContent.Root);

    private readonly Dictionary<ETransportType, Transport> _templates = [];

    protected TransportTest() => Prepare();

    /// <summary>A fresh runtime with an empty track scene, for the next trial in one test.</summary>
    protected void Fresh()
    {
        Restart();
        _templates.Clear();
        Prepare();
    }

    private void Prepare()
    {
        Runtime.RegisterScene("Track", _ => { });
        Runtime.LoadSceneNow("Track");
        // The game's scene has renderers from the start; here the render system would first be asked for by a
        // splash spawned inside a physics step, which the frame loop does not allow.
        _ = Runtime.Graphics;
    }

    protected void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Runtime.Tick(Time.FixedStep);
    }

    /// <summary>Steps until <paramref name="done"/> holds; false when it never did within <paramref name="maxSteps"/>.</summary>
    protected bool StepUntil(Func<bool> done, int maxSteps)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>A static floor whose top is at <paramref name="top"/>, from z = -50 to <paramref name="length"/>.</summary>
    protected BoxCollider Floor(float length = 600f, float top = 0f, float width = 12f)
    {
        var obj = Runtime.CreateObject("Floor");
        obj.Transform.Position = new Vector3(0f, top - 0.5f, (length - 50f) * 0.5f);
        return obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, 1f, length + 50f));
    }

    /// <summary>A static block (a wall or an obstacle's body).</summary>
    protected GameObject Block(string name, Vector3 center, Vector3 size)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    /// <summary>
    /// A terrain volume: a trigger box from z = <paramref name="start"/> over <paramref name="length"/>, from the
    /// object's origin at (0, <paramref name="bottom"/>, start) up to <paramref name="height"/>.
    /// </summary>
    protected Terrain Piece(EObstacleType type, float start, float length, float height = 2f, float bottom = 0f, params ETransportType[] transports)
    {
        var obj = Runtime.CreateObject($"{type} volume");
        obj.Transform.Position = new Vector3(0f, bottom, start);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(12f, height, length);
            c.Center = new Vector3(0f, height * 0.5f, length * 0.5f);
        });
        return obj.AddComponent<Terrain>(t =>
        {
            t.ObstacleType = type;
            t.TransportTypes = transports;
        });
    }

    /// <summary>
    /// A water volume as the track carries one: a trigger box reaching <paramref name="depth"/> below and 1 above its
    /// origin at height <paramref name="surface"/>, a Water terrain and the splash component.
    /// </summary>
    protected Terrain WaterVolume(float start, float length, float surface = 0f, float depth = 3f)
    {
        var obj = Runtime.CreateObject("Water volume");
        obj.Transform.Position = new Vector3(0f, surface, start);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(12f, depth + 1f, length);
            c.Center = new Vector3(0f, (1f - depth) * 0.5f, length * 0.5f);
        });
        WaterFloater.AddTo(obj);
        return obj.AddComponent<Terrain>(t =>
        {
            t.ObstacleType = EObstacleType.Water;
            t.TransportTypes = [ETransportType.Ship, ETransportType.Kayak];
        });
    }

    protected Transport Template(ETransportType type)
    {
        if (!_templates.TryGetValue(type, out var template))
        {
            var faults = new List<ContentFault>();
            template = TransportTemplates.Build(Runtime, type, Tuning.Find(type), faults);
            Assert.Empty(faults);
            _templates[type] = template;
        }
        return template;
    }

    /// <summary>A live transport of <paramref name="type"/> at <paramref name="position"/>, upgraded to <paramref name="level"/>.</summary>
    protected T Spawn<T>(ETransportType type, Vector3 position, int level = 0) where T : Transport
    {
        var transport = (T)Runtime.Instantiate(Template(type), position, Quaternion.Identity);
        transport.SetLevel(level);
        return transport;
    }

    protected static Rigidbody Body(Transport transport) => transport._rb!;

    protected static void StartRace() => GameStatus.Set(EGameStatus.Game);

    /// <summary>The upgraded speed of a tuned value at <paramref name="level"/> of the transport's table.</summary>
    protected static float Upgraded(ETransportType type, string field, int level)
    {
        var tuning = Tuning.Find(type)!;
        return tuning[field] / 100f * (tuning.Upgrades[level].Value + 100);
    }
}
