using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Tests;

/// <summary>What the test rides saw: the pose and velocity each one had when it was destroyed, and the velocities handed over.</summary>
public sealed class RideLog
{
    public List<(ETransportType Type, Vector3 Position, Vector3 Velocity)> Destroyed { get; } = [];
    public List<(ETransportType Type, Vector3 Velocity)> StartVelocities { get; } = [];
    public List<ETransportType> Spawned { get; } = [];
}

/// <summary>
/// A small stand-in vehicle: drives at its default speed on ground it declares, stops dead elsewhere (the boat on
/// land), keeps the
/// forward part of a carried velocity, and counts as moving while its speed is up (like the runner).
/// </summary>
public abstract class TestRide : Transport
{
    public ETransportType _type;
    public RideLog? _log;

    public override ETransportType Type => _type;

    public override float CurrentSpeed => _speed;

    /// <summary>The speed before the upgrade, for tests that hold a ride still or roll it back.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void Awake()
    {
        _log?.Spawned.Add(_type);
        base.Awake();
    }

    public override void SetStartVelocity(Vector3 velocity)
    {
        _log?.StartVelocities.Add((_type, velocity));
        _rb!.Velocity = new Vector3(0f, 0f, velocity.Z);
    }

    protected override void OnTerrainStay(Terrain terrain)
    {
        if (terrain.CanIRoad(this)) _speed = _defaultSpeed;
        else Stop(0f);
    }

    /// <summary>Raises the terrain report as a terrain entry would.</summary>
    public void Report(Terrain? terrain) => InvokeTerrainChanged(terrain);

    protected override void OnDestroy()
    {
        if (_rb is not null) _log?.Destroyed.Add((_type, Transform.Position, _rb.Velocity));
    }
}

/// <summary>The runner wades slowly through water instead of stopping.</summary>
public sealed class TestRunner : TestRide, ICanRoad, ICanWalk, ICanClimb, ICanRoadBridge
{
    public const float WadeFactor = 0.3f;

    protected override void OnTerrainStay(Terrain terrain)
    {
        if (terrain.ObstacleType == EObstacleType.Water) _speed = _defaultSpeed * WadeFactor;
        else base.OnTerrainStay(terrain);
    }

    public float RoadSpeed => _defaultSpeed;
    public void SetRoadSpeed() { }
    public float WalkSpeed => _defaultSpeed;
    public void SetWalkSpeed() { }
    public float ClimbSpeed => _defaultSpeed;
    public void Climb(Terrain terrain) { }
    public float BridgeSpeed => _defaultSpeed;
    public void SetBridgeSpeed() { }
}

/// <summary>The car crawls through water rather than stopping, so a late switch off a boat still reaches the shore.</summary>
public sealed class TestCar : TestRide, ICanRoad, ICanRoadSand, ICanRailsRoad
{
    public const float CrawlFactor = 0.3f;

    protected override void OnTerrainStay(Terrain terrain)
    {
        if (terrain.ObstacleType == EObstacleType.Water) _speed = _defaultSpeed * CrawlFactor;
        else base.OnTerrainStay(terrain);
    }

    public float RoadSpeed => _defaultSpeed;
    public void SetRoadSpeed() { }
    public float SandSpeed => _defaultSpeed;
    public void SetSandSpeed() { }
    public float RailsSpeed => _defaultSpeed;
    public void SetReilsSpeed() { }
}

public sealed class TestBoat : TestRide, ICanSwim
{
    public float SwimSpeed => _defaultSpeed;
    public MyFloater MyFloater => null!;
    public void SetSwimSpeed() { }
}

/// <summary>The flyer rolls slowly on the road, as the hang-glider does.</summary>
public sealed class TestFlyer : TestRide, ICanFly
{
    public const float RollFactor = 0.5f;

    protected override void OnTerrainStay(Terrain terrain)
    {
        if (terrain.ObstacleType == EObstacleType.Road) _speed = _defaultSpeed * RollFactor;
        else base.OnTerrainStay(terrain);
    }

    public float FlySpeed => _defaultSpeed;
    public void SetFlySpeed() { }
}

/// <summary>A stretch of test track: a terrain volume from <see cref="Z"/> on for <see cref="Length"/>.</summary>
public sealed record TestPiece(EObstacleType Obstacle, float Z, float Length, params ETransportType[] Types);

/// <summary>
/// A race on the real "Game" scene with stand-in content: the shipped tables with a level list written for the
/// test, stand-in rides for every transport type, and a flat test track with terrain volumes and a finish line.
/// </summary>
public abstract class RaceTest : GameTest, IDisposable
{
    public const float RideSpeed = 0.1f;

    private readonly TempContent _data = RepoContent.Copy();

    protected RaceTest() => UseLevel([ETransportType.Human, ETransportType.Car, ETransportType.Ship]);

    protected RideLog Rides { get; } = new();

    protected GameContent? Content { get; private set; }

    protected GameSceneParts Parts { get; private set; } = null!;

    protected GameScreens Screens => Parts.Screens!;

    protected PlayerTransformationControl Player => Parts.Player!;

    protected Transport Ridden => Player.Transport!;

    /// <summary>The pieces after the start; the finish line comes at <see cref="FinishZ"/>.</summary>
    protected List<TestPiece> Track { get; } =
    [
        new(EObstacleType.Road, 10f, 20f, ETransportType.Car, ETransportType.Human),
        new(EObstacleType.Water, 30f, 20f, ETransportType.Ship, ETransportType.Kayak),
        new(EObstacleType.Road, 50f, 40f, ETransportType.Car, ETransportType.Human),
    ];

    protected float FinishZ { get; set; } = 70f;

    /// <summary>Types that get a stand-in ride; the full list the buttons shuffle through.</summary>
    protected ETransportType[] RideTypes { get; set; } = Enum.GetValues<ETransportType>();

    protected List<Terrain> Terrains { get; } = [];

    protected Finish? FinishLine { get; private set; }

    protected InputScript Script => InputSystem.For(Runtime).Script;

    /// <summary>Runs after the game scene is built, before it wakes (extra racers, changes to the scene).</summary>
    protected Action<GameSceneParts>? AfterBuild { get; set; }

    /// <summary>Bots in the scene; most tests race the player alone.</summary>
    protected int BotCount { get; set; }

    protected const string DefaultBotData = """{ "_minPause": 1.0, "_maxPause": 1.5, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 }""";

    /// <summary>Writes a one-level list offering <paramref name="transports"/> (its pieces do not matter here: the test track is used).</summary>
    protected void UseLevel(ETransportType[] transports, int levels = 1, string botData = DefaultBotData)
    {
        var names = string.Join(", ", transports.Select(t => $"\"{t}\""));
        var files = new List<string>();
        for (var i = 1; i <= levels; i++)
        {
            var file = $"test{i:00}.json";
            files.Add($"\"{file}\"");
            _data.Write($"levels/{file}", $$"""
                {
                  "TerrainTypes": ["Road", "Road"],
                  "TransportTypes": [{{names}}],
                  "BotData": {{botData}}
                }
                """);
        }
        _data.Write("levels/levels.json", $$"""{ "Levels": [{{string.Join(", ", files)}}] }""");
        Content = null;
    }

    /// <summary>Loads the game scene (the first time: reads the content and makes the stand-in rides).</summary>
    protected GameSceneParts LoadGame()
    {
        if (Content is null || Content.Runtime != Runtime)
        {
            Content = GameContent.Load(Runtime, _data.Root);
            foreach (var type in RideTypes) Content.Converter.SetTransport(type, MakeRide(type));
            Content.BotCount = BotCount;
            Runtime.RegisterScene(GameScene.Name, scene =>
            {
                var track = BuildTrack(scene);
                Parts = GameScene.Build(scene, Content);
                StandInContent.SetAsideOtherTracks(Runtime, track);
                AfterBuild?.Invoke(Parts);
            });
            // A test may stand in a garage of its own.
            if (!Runtime.SceneNames.Contains(MetaScene.Name)) MetaScene.Register(Runtime, Content);
        }
        Runtime.LoadSceneNow(GameScene.Name);
        return Parts;
    }

    /// <summary>Presses the start button with a tap and runs until the buttons have shuffled in and the race runs.</summary>
    protected void StartRace()
    {
        Tap(Screens.StartButton!);
        Assert.True(Runtime.RunUntil(() => GameStatus.Status == EGameStatus.Game, 600), "the race did not start");
    }

    protected void Tap(Button button)
    {
        Runtime.Tick(); // lay out what the last frame changed
        Script.ClickElement(button.GetComponent<RectTransform>()!);
        Runtime.Tick();
    }

    protected void Tap(ETransportType type) => Tap(ButtonOf(type).GetComponent<Button>()!);

    protected TransformationButton ButtonOf(ETransportType type) => Screens.Buttons!.Get().Single(b => b.Transport!.Type == type);

    protected Transport Template(ETransportType type) => Parts.Converter.GetTransport(type)!;

    protected void RunSeconds(float seconds) => Runtime.RunFrames((int)MathF.Ceiling(seconds / Runtime.Options.FrameTime));

    /// <summary>Runs until the player rides <paramref name="type"/>; false if that never happened.</summary>
    protected bool RunUntilRiding(ETransportType type, float seconds = 3f) =>
        Runtime.RunUntil(() => Ridden.Type == type, (int)(seconds / Runtime.Options.FrameTime));

    private List<GameObject> BuildTrack(Scene scene)
    {
        var (terrains, finish, start) = StandInContent.BuildTrack(scene, Track, FinishZ);
        Terrains.Clear();
        Terrains.AddRange(terrains);
        FinishLine = finish;
        return [start, finish.GameObject, .. terrains.Select(t => t.GameObject)];
    }

    protected Transport MakeRide(ETransportType type) => StandInContent.MakeRide(Runtime, type, Rides);

    void IDisposable.Dispose()
    {
        Dispose();
        _data.Dispose();
    }
}

/// <summary>The stand-in rides and the flat test track, for headless and window tests.</summary>
public static class StandInContent
{
    private static readonly Dictionary<EObstacleType, Color> s_ground = new()
    {
        [EObstacleType.Road] = Color.FromHex("#5A5F66"),
        [EObstacleType.Water] = Color.FromHex("#3C8DDB"),
        [EObstacleType.Heli] = Color.FromHex("#2B2B33"),
        [EObstacleType.Stair] = Color.FromHex("#E8D8B0"),
    };

    /// <summary>
    /// Switches off every other track the scene was built with (pieces, volumes, finish lines and whatever carries
    /// them), before it wakes, so the test track is the only ground.
    /// </summary>
    public static void SetAsideOtherTracks(Runtime runtime, IReadOnlyCollection<GameObject> keep)
    {
        var roots = new HashSet<GameObject>();
        foreach (var c in runtime.FindObjectsOfType<Location>().Cast<Component>().Concat(runtime.FindObjectsOfType<Terrain>()).Concat(runtime.FindObjectsOfType<Finish>()))
        {
            var root = c.Transform;
            while (root.Parent is not null) root = root.Parent;
            if (!keep.Contains(root.GameObject)) roots.Add(root.GameObject);
        }
        foreach (var root in roots) root.SetActive(false);
    }

    /// <summary>A floor from the start to beyond the finish, one trigger volume (with a coloured deck) per piece, and the finish line.</summary>
    public static (List<Terrain> Terrains, Finish Finish, GameObject Start) BuildTrack(Scene scene, IReadOnlyList<TestPiece> track, float finishZ)
    {
        var terrains = new List<Terrain>();
        var start = scene.CreateObject("Start");
        start.AddComponent<Location>();
        start.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(14f, 1f, 400f);
            c.Center = new Vector3(0f, -0.5f, 190f);
        });
        Deck(start, 0f, 10f, Color.FromHex("#6E747C"));
        foreach (var piece in track)
        {
            var volume = scene.CreateObject($"{piece.Obstacle} at {piece.Z}");
            volume.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(12f, 3f, piece.Length);
                c.Center = new Vector3(0f, 1.5f, piece.Z + piece.Length / 2f);
            });
            terrains.Add(volume.AddComponent<Terrain>(t =>
            {
                t.ObstacleType = piece.Obstacle;
                t.TransportTypes = piece.Types;
            }));
            Deck(volume, piece.Z, piece.Length, s_ground.GetValueOrDefault(piece.Obstacle, Color.FromHex("#8A6E4B")));
        }
        var finish = scene.CreateObject("Finish");
        finish.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(12f, 3f, 2f);
            c.Center = new Vector3(0f, 1.5f, finishZ + 1f);
        });
        Deck(finish, finishZ, 2f, Color.FromHex("#F4F4F4"));
        return (terrains, finish.AddComponent<Finish>(), start);
    }

    private static void Deck(GameObject owner, float z, float length, Color color)
    {
        var deck = owner.CreateChild("Deck");
        deck.Transform.Position = new Vector3(0f, 0.001f, z + length / 2f);
        deck.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Plane(12f, length));
        deck.AddComponent<MeshRenderer>(r => r.Material = new Material("Deck", color));
    }

    /// <summary>A stand-in ride template: a body with a box collider, a box skin, and the shared box or runner clips.</summary>
    public static Transport MakeRide(Runtime runtime, ETransportType type, RideLog? log)
    {
        var root = runtime.CreateTemplate(type.ToString());
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.FreezeRotation = true;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1f, 1f, 1.6f);
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        var skinObject = root.CreateChild("Skin");
        var shape = type switch
        {
            ETransportType.Human => new MeshBuilder().AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.9f, 0.35f), Color.White).AddSphere(new Vector3(0f, 0.62f, 0f), 0.22f, 12, 8, Color.FromHex("#F2C9A0")).Build("Runner"),
            ETransportType.Ship or ETransportType.Kayak => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.9f, 0.45f, 1.6f), Color.White).AddCone(new Vector3(0f, 0.45f, 0f), 0.3f, 0.5f, 10, Color.FromHex("#DDDDDD")).Build("Boat"),
            _ => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.95f, 0.5f, 1.5f), Color.White).AddBox(new Vector3(0f, 0.4f, -0.1f), new Vector3(0.8f, 0.35f, 0.8f), Color.FromHex("#BBDDFF")).Build("Car"),
        };
        skinObject.AddComponent<MeshFilter>(f => f.Mesh = shape);
        var hue = (int)type * 0.09f;
        var renderer = skinObject.AddComponent<MeshRenderer>(r => r.Material = new Material(type.ToString(), new Color(0.4f + hue % 0.6f, 0.8f - hue % 0.5f, 0.3f + (hue * 2f) % 0.7f)));
        skinObject.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var skin = skinObject.AddComponent<Skin>(s =>
        {
            s._transportType = type;
            s._renderers = [renderer];
        });
        TestRide ride = type switch
        {
            ETransportType.Human => root.AddComponent<TestRunner>(),
            ETransportType.Ship or ETransportType.Kayak => root.AddComponent<TestBoat>(),
            ETransportType.Helicopter or ETransportType.Deltaplan => root.AddComponent<TestFlyer>(),
            _ => root.AddComponent<TestCar>(),
        };
        ride._type = type;
        ride._log = log;
        ride._defaultSpeed = RaceTest.RideSpeed;
        ride._rb = body;
        ride._skin = skin;
        ride._upgrade = root.AddComponent<TransportUpgrade>();
        if (type == ETransportType.Human)
        {
            var animator = skinObject.AddComponent<Animator>();
            skin._anim = animator;
            TransformationContent.AddHumanClips(root, animator);
        }
        else
        {
            TransformationContent.AddBlendShapeBox(root, skin);
        }
        return ride;
    }
}
