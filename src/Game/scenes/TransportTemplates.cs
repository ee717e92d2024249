using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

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
    public static readonly ETransportType[] Vehicles = [.. TransportKind.All.Where(k => k.Model is not null).Select(k => k.Type)];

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
        var kind = TransportKind.Of(type);
        if (kind.Model is null || kind.Body is not { } setup) throw new ArgumentOutOfRangeException(nameof(type), type, "The runner is built apart.");
        var model = kind.Model();
        var root = runtime.CreateTemplate(type.ToString());

        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = setup.Mass;
            b.Drag = setup.Drag;
            b.AngularDrag = setup.AngularDrag;
            b.UseGravity = setup.UseGravity;
        });
        if (setup.RoundHull)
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
        var transport = kind.AddComponent(root);
        transport._rb = rb;
        transport._skin = skin;
        transport._upgrade = upgrade;
        TransformationContent.AddBlendShapeBox(root, skin);
        if (transport is TransportWithWheels wheeled) wheeled._wheels = wheels;

        if (setup.Floats) root.AddComponent<MyFloater>(f => f._physicsStayOnWater = setup.StaysOnWater);
        if (setup.Balanced) root.AddComponent<RiderBalance>(b => b._rb = rb);
        if (transport is Buggy buggy) buggy._sandParticles = [AddSand(root, model.Wheels[2]), AddSand(root, model.Wheels[3])];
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
