using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using TerraRace.Engine;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game;

public sealed partial class GameContent
{
    private readonly Dictionary<ETransportType, Transport> _vehicleTemplates = [];

    /// <summary>The vehicle templates by type (the runner is built apart).</summary>
    public IReadOnlyDictionary<ETransportType, Transport> VehicleTemplates => _vehicleTemplates;

    partial void BuildTransportTemplates()
    {
        var tuning = VehicleTuningTable.Load(Root);
        var faults = new List<ContentFault>(tuning.Faults);
        foreach (var type in TransportTemplates.Vehicles)
        {
            var template = TransportTemplates.Build(Runtime, type, tuning.Find(type), faults, Details.Find(type));
            _vehicleTemplates[type] = template;
            AddTransport(type, template);
        }
        foreach (var fault in faults) Runtime.Log.Error(fault.ToString());
    }
}

/// <summary>
/// Builds the template of each vehicle: its model with the skin, its body and colliders, its wheels, floater,
/// particles and moving parts, its upgrade table and its tuning. Every template is a root object that never runs.
/// </summary>
public static class TransportTemplates
{
    /// <summary>
    /// The layer of every object of a vehicle template, wheels included. The game scene makes the racers pass
    /// through each other and through the debris of smashed obstacles (<see cref="DebrisLayer"/>).
    /// </summary>
    public const int RacerLayer = 8;

    /// <summary>The fragments of breakable obstacles: they tumble on the track but never push a racer aside.</summary>
    public const int DebrisLayer = 9;

    /// <summary>The collision rules of a race: racers ignore each other and the debris.</summary>
    public static void SetRaceCollisions(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.IgnoreLayerCollision(RacerLayer, RacerLayer);
        physics.IgnoreLayerCollision(RacerLayer, DebrisLayer);
    }

    /// <summary>Every transport type this builder makes, in enumeration order.</summary>
    public static readonly ETransportType[] Vehicles = [.. Enum.GetValues<ETransportType>().Where(t => t != ETransportType.Human)];

    /// <summary>
    /// The physics of each vehicle that the tuning table does not hold: mass, drag, and the wheels' sag under the
    /// vehicle's weight and grip. The motorbike's drag is what holds it to its road speed while its bridge torque
    /// still pulls it to its top speed.
    /// </summary>
    private sealed record BodySetup(float Mass, float Drag = 0f, float AngularDrag = 0.05f, float Sag = 0.06f, float Suspension = 0.3f, float Grip = 1f);

    private static BodySetup SetupOf(ETransportType type) => type switch
    {
        ETransportType.Car => new BodySetup(1000f),
        ETransportType.Buggy => new BodySetup(700f, Sag: 0.09f, Suspension: 0.35f),
        ETransportType.Bur => new BodySetup(1500f, Sag: 0.05f),
        ETransportType.Bycicle => new BodySetup(90f, Sag: 0.03f, Suspension: 0.12f),
        ETransportType.Byke => new BodySetup(200f, Drag: 0.6f, Sag: 0.05f, Suspension: 0.2f, Grip: 1.2f),
        ETransportType.Train => new BodySetup(3000f),
        ETransportType.Ship => new BodySetup(800f, AngularDrag: 0.5f),
        ETransportType.Kayak => new BodySetup(120f, Drag: 0.5f, AngularDrag: 0.5f),
        ETransportType.Helicopter => new BodySetup(600f, AngularDrag: 2f),
        ETransportType.Deltaplan => new BodySetup(120f, AngularDrag: 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "The runner is built apart."),
    };

    private static readonly Material s_ownColours = new("Vehicle parts", Color.White);

    /// <summary>A vehicle's skin stands as it is built; its moving parts turn by themselves.</summary>
    private static readonly AnimatorController s_skinController = BuildSkinController();

    private static AnimatorController BuildSkinController()
    {
        var controller = new AnimatorController();
        controller.AddState(TransformationContent.IdleState);
        return controller;
    }

    /// <summary>
    /// The template of <paramref name="type"/> with the numbers of <paramref name="tuning"/>; what is missing or
    /// wrong there is added to <paramref name="faults"/> and the field keeps its default.
    /// </summary>
    /// <remarks><paramref name="details"/> are the details its skin sells; without them it has only its stock parts.</remarks>
    public static Transport Build(Runtime runtime, ETransportType type, VehicleTuning? tuning, List<ContentFault>? faults = null, TransportDetails? details = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        faults ??= [];
        var model = TransportModels.For(type);
        var setup = SetupOf(type);
        var root = runtime.CreateTemplate(type.ToString());

        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = setup.Mass;
            b.Drag = setup.Drag;
            b.AngularDrag = setup.AngularDrag;
            b.UseGravity = type != ETransportType.Helicopter;
        });
        if (type is ETransportType.Ship or ETransportType.Kayak)
        {
            // A rounded hull: a box's edge catches on the joints between deck slabs (a jetty, a slipway) and holds
            // a boat that is kicked along them for good.
            root.AddComponent<CapsuleCollider>(c =>
            {
                c.Direction = CapsuleDirection.Z;
                c.Center = model.ColliderCenter;
                c.Radius = MathF.Min(model.ColliderSize.X, model.ColliderSize.Y) / 2f;
                c.Height = model.ColliderSize.Z;
            });
        }
        else
        {
            root.AddComponent<BoxCollider>(c =>
            {
                c.Center = model.ColliderCenter;
                c.Size = model.ColliderSize;
            });
        }
        var upgrade = root.AddComponent<TransportUpgrade>(u => u._upgradeSpeeds = Upgrades(tuning));

        var skinObject = root.CreateChild("Skin");
        var paint = new Material($"{type} paint", model.Color);
        var body = AddRenderer(skinObject, "Body", model.Body, paint);
        AddRenderer(skinObject, "Details", model.Details, s_ownColours);
        foreach (var part in model.Parts)
        {
            var renderer = AddRenderer(skinObject, part.Name, part.Mesh, s_ownColours);
            renderer.Transform.LocalPosition = part.Position;
            renderer.GameObject.AddComponent<Spinner>(s =>
            {
                s._axis = part.Axis;
                s._degreesPerSecond = part.DegreesPerSecond;
                s._swingDegrees = part.SwingDegrees;
            });
        }
        var animator = skinObject.AddComponent<Animator>(a => a.Controller = s_skinController);
        var skin = skinObject.AddComponent<Skin>(s =>
        {
            s._transportType = type;
            s._anim = animator;
            s._renderers = [body];
        });
        SkinDetailsBuilder.Build(skin, details, paint);

        var wheels = AddWheels(root, skinObject, model, setup);
        var transport = AddTransport(root, type);
        transport._rb = rb;
        transport._skin = skin;
        transport._upgrade = upgrade;
        TransformationContent.AddBlendShapeBox(root, skin);
        if (transport is TransportWithWheels wheeled) wheeled._wheels = wheels;

        switch (transport)
        {
            case Ship or Kayak:
                root.AddComponent<MyFloater>(f => f._physicsStayOnWater = type == ETransportType.Ship);
                // Kicked along a jetty or an apron, a hull would slew round and slide off the side.
                root.AddComponent<RiderBalance>(b => b._rb = rb);
                break;
            case Buggy buggy:
                buggy._sandParticles = [AddSand(root, model.Wheels[2]), AddSand(root, model.Wheels[3])];
                break;
            case Bycicle or Byke:
                root.AddComponent<RiderBalance>(b => b._rb = rb);
                break;
        }
        VehicleTuning.Apply(tuning, transport);
        faults.AddRange(VehicleTuning.Check(tuning, type));
        SetLayer(root.Transform);
        return transport;
    }

    private static void SetLayer(Transform transform)
    {
        transform.GameObject.Layer = RacerLayer;
        foreach (var child in transform.Children) SetLayer(child);
    }

    private static Transport AddTransport(GameObject root, ETransportType type) =>
        s_components.TryGetValue(type, out var component) && type != ETransportType.Human
            ? component.Add(root)
            : throw new ArgumentOutOfRangeException(nameof(type), type, "The runner is built apart.");

    /// <summary>The component class of every transport type, the runner's included.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2078", Justification = "Every entry is a Transport class, which keeps its members through Component's annotation.")]
    [return: DynamicallyAccessedMembers(ComponentMembers.Kept)]
    public static Type ComponentType(ETransportType type) => s_components[type].Type;

    private static readonly Dictionary<ETransportType, (Type Type, Func<GameObject, Transport> Add)> s_components = new()
    {
        [ETransportType.Human] = Of<Human>(),
        [ETransportType.Car] = Of<Car>(),
        [ETransportType.Ship] = Of<Ship>(),
        [ETransportType.Helicopter] = Of<Helicopter>(),
        [ETransportType.Deltaplan] = Of<Deltaplan>(),
        [ETransportType.Bur] = Of<Bur>(),
        [ETransportType.Buggy] = Of<Buggy>(),
        [ETransportType.Train] = Of<Train>(),
        [ETransportType.Byke] = Of<Byke>(),
        [ETransportType.Bycicle] = Of<Bycicle>(),
        [ETransportType.Kayak] = Of<Kayak>(),
    };

    private static (Type, Func<GameObject, Transport>) Of<T>() where T : Transport, new() => (typeof(T), root => root.AddComponent<T>());

    private static MeshRenderer AddRenderer(GameObject parent, string name, Mesh mesh, Material material)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return obj.AddComponent<MeshRenderer>(r => r.Material = material);
    }

    /// <summary>
    /// One wheel collider per wheel on a child of the body, hung so that the vehicle's weight compresses every
    /// spring by the sag and the body's origin rests on the ground; the visible wheels sit under the skin.
    /// </summary>
    private static Wheel[] AddWheels(GameObject root, GameObject skin, TransportModel model, BodySetup setup)
    {
        if (model.Wheels.Length == 0 || model.WheelMesh is null) return [];
        var count = model.Wheels.Length;
        var spring = setup.Mass * 9.81f / (count * setup.Sag);
        var damper = 2f * 0.6f * MathF.Sqrt(spring * setup.Mass / count);
        var wheels = new Wheel[count];
        for (var i = 0; i < count; i++)
        {
            var centre = model.Wheels[i];
            var colliderObject = root.CreateChild($"Wheel collider {i}");
            colliderObject.Transform.LocalPosition = centre + new Vector3(0f, setup.Suspension - setup.Sag, 0f);
            var collider = colliderObject.AddComponent<WheelCollider>(w =>
            {
                w.Radius = model.WheelRadius;
                w.SuspensionDistance = setup.Suspension;
                w.Spring = spring;
                w.Damper = damper;
                w.ForwardGrip = setup.Grip;
            });
            var visual = AddRenderer(skin, $"Wheel {i}", model.WheelMesh, s_ownColours);
            visual.Transform.LocalPosition = centre;
            wheels[i] = new Wheel { Collider = collider, Visual = visual.Transform };
        }
        return wheels;
    }

    /// <summary>A stream of sand thrown up behind a rear wheel, off until the buggy reaches sand.</summary>
    private static ParticleEffect AddSand(GameObject root, Vector3 wheel)
    {
        var obj = root.CreateChild("Sand");
        obj.Transform.LocalPosition = new Vector3(wheel.X, 0.15f, wheel.Z - 0.45f);
        var effect = obj.AddComponent<ParticleEffect>(p =>
        {
            p.Emission = ParticleEmission.Stream;
            p.Loop = true;
            p.Rate = 45f;
            p.Lifetime = 0.6f;
            p.Speed = 4f;
            p.Spread = 25f;
            p.Direction = new Vector3(0f, 0.7f, -1f);
            p.Size = 0.17f;
            p.Colors = [Color.FromHex("#E8C27A"), Color.FromHex("#D9A85B"), Color.FromHex("#F2D9A0")];
            p.PlayOnAwake = true;
        });
        obj.SetActive(false);
        return effect;
    }

    /// <summary>The tuning's upgrade table, or one level without a bonus when it has none (a fault of the table).</summary>
    internal static TransportUpgrade.UpgradeSpeed[] Upgrades(VehicleTuning? tuning) =>
        tuning is { Upgrades.Length: > 0 }
            ? [.. tuning.Upgrades.Select(u => new TransportUpgrade.UpgradeSpeed { Value = u.Value, Cost = u.Cost })]
            : [new TransportUpgrade.UpgradeSpeed()];
}

/// <summary>
/// The numbers one transport template is made with: "Tuning" (template fields by name, such as "_defaultSpeed" or
/// "_maxSpeed") and "Upgrades" (rows of "Value" and "Cost") of its record in data/tuning/transports.json.
/// </summary>
public sealed class VehicleTuning
{
    public required ETransportType TransportType { get; init; }

    /// <summary>Where the record sits in the file ("Transports[1]"), for messages.</summary>
    public required string Path { get; init; }

    public required IReadOnlyDictionary<string, float> Fields { get; init; }

    public required (int Value, int Cost)[] Upgrades { get; init; }

    public float this[string field] => Fields[field];

    /// <summary>Writes each tuned field the transport component has into it; <see cref="Check"/> names the others.</summary>
    public static void Apply(VehicleTuning? tuning, Transport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (tuning is null) return;
        foreach (var (name, value) in tuning.Fields)
        {
            if (FindField(transport.GetType(), name) is { } field && field.FieldType == typeof(float)) field.SetValue(transport, value);
        }
    }

    /// <summary>
    /// What the template of <paramref name="type"/> cannot take from its tuning: no tuning at all, a number the
    /// transport has no field for, a number the runner needs and lacks. The template builders log these and the
    /// content check reports them, so both find the same faults.
    /// </summary>
    public static IReadOnlyList<ContentFault> Check(VehicleTuning? tuning, ETransportType type)
    {
        var file = ContentPaths.Display(ContentPaths.Transports);
        if (tuning is null) return [new ContentFault(file, type.ToString(), "no tuning; the template keeps zero speeds and one level without a bonus")];
        var faults = new List<ContentFault>();
        var component = TransportTemplates.ComponentType(type);
        foreach (var name in tuning.Fields.Keys)
        {
            if (FindField(component, name) is not { } field || field.FieldType != typeof(float))
                faults.Add(new ContentFault(file, $"{tuning.Path}.Tuning.{name}", $"{component.Name} has no number field of that name"));
        }
        if (type == ETransportType.Human)
        {
            foreach (var field in GameContent.HumanTuningFields.Where(f => !tuning.Fields.ContainsKey(f)))
                faults.Add(new ContentFault(file, $"{tuning.Path}.Tuning.{field}", "missing field (the runner needs it)"));
        }
        return faults;
    }

    private static FieldInfo? FindField([DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = ComponentMembers.BaseOf(t))
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null && !field.IsDefined(typeof(RuntimeStateAttribute), inherit: false)) return field;
        }
        return null;
    }
}

/// <summary>The tuning of every transport record of data/tuning/transports.json that has one.</summary>
public sealed class VehicleTuningTable
{
    private readonly Dictionary<ETransportType, VehicleTuning> _byType = [];

    private VehicleTuningTable() { }

    /// <summary>The largest tuning number (a speed, a torque, a cap).</summary>
    public const float MaxTuning = 100_000f;

    /// <summary>The largest speed bonus of an upgrade row, in percent.</summary>
    public const int MaxBonus = 1000;

    public const int MaxUpgradeRows = 100;

    /// <summary>The table's own faults and what every transport template cannot take from it: all the builders log.</summary>
    public IEnumerable<ContentFault> AllFaults() =>
        Faults.Concat(Enum.GetValues<ETransportType>().SelectMany(type => VehicleTuning.Check(Find(type), type)));

    public IReadOnlyList<ContentFault> Faults { get; private set; } = [];

    public VehicleTuning? Find(ETransportType type) => _byType.GetValueOrDefault(type);

    public static VehicleTuningTable Load(string root)
    {
        if (ContentReader.ReadText(root, ContentPaths.Transports, out var fault) is { } text) return Parse(text);
        return new VehicleTuningTable { Faults = [fault!] };
    }

    public static VehicleTuningTable Parse(string json)
    {
        var faults = new List<ContentFault>();
        var table = new VehicleTuningTable { Faults = faults };
        var reader = new ContentReader(ContentPaths.Display(ContentPaths.Transports), faults);
        if (reader.Parse(json) is not { } doc || !reader.IsObject(doc, "")) return table;
        foreach (var (record, path) in reader.ArrayField(doc, "", "Transports") ?? [])
        {
            if (record.ValueKind != JsonValueKind.Object) continue; // the catalog reports it
            if (!record.TryGetProperty("TransportType", out var typeValue) || reader.EnumOf<ETransportType>(typeValue, ContentReader.Join(path, "TransportType"), "transport") is not { } type) continue;
            var hasTuning = record.TryGetProperty("Tuning", out _);
            if (type == ETransportType.Human && !hasTuning) continue;
            var fields = new Dictionary<string, float>(StringComparer.Ordinal);
            if (reader.Field(record, path, "Tuning") is { } tuning && reader.IsObject(tuning, ContentReader.Join(path, "Tuning")))
            {
                foreach (var property in tuning.EnumerateObject())
                {
                    var at = ContentReader.Join(ContentReader.Join(path, "Tuning"), property.Name);
                    if (reader.NumberOf(property.Value, at) is not { } number) continue;
                    if (number < 0f) reader.Fault(at, "must not be negative");
                    else if (number > MaxTuning) reader.Fault(at, $"must be at most {ContentReader.Format(MaxTuning)}, got {ContentReader.Format(number)}");
                    else fields[property.Name] = number;
                }
            }
            var upgrades = new List<(int, int)>();
            var rows = reader.ArrayField(record, path, "Upgrades", MaxUpgradeRows);
            if (rows is { Count: 0 }) reader.Fault(ContentReader.Join(path, "Upgrades"), "needs at least one row");
            foreach (var (row, rowPath) in rows ?? [])
            {
                if (!reader.IsObject(row, rowPath)) continue;
                reader.CheckFields(row, rowPath, "Value", "Cost");
                var value = reader.Int(row, rowPath, "Value");
                var cost = reader.Int(row, rowPath, "Cost");
                if (value is null || cost is null) continue;
                if (value < 0) reader.Fault(ContentReader.Join(rowPath, "Value"), "must not be negative");
                else if (value > MaxBonus) reader.Fault(ContentReader.Join(rowPath, "Value"), $"must be at most {MaxBonus} (percent), got {value}");
                if (cost < 0) reader.Fault(ContentReader.Join(rowPath, "Cost"), "must not be negative");
                else if (cost > Preferences.MaxCount) reader.Fault(ContentReader.Join(rowPath, "Cost"), $"must be at most {Preferences.MaxCount}, the most coins a wallet holds, got {cost}");
                upgrades.Add((value.Value, cost.Value));
            }
            if (upgrades.Count > 0 && upgrades[0].Item1 != 0) reader.Fault(ContentReader.Item(ContentReader.Join(path, "Upgrades"), 0) + ".Value", "row 0 is the unupgraded level and has no bonus");
            table._byType[type] = new VehicleTuning { TransportType = type, Path = path, Fields = fields, Upgrades = [.. upgrades] };
        }
        return table;
    }
}
