using System.Diagnostics.CodeAnalysis;
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;

namespace TerraRace.Game.Transports;

/// <summary>
/// The physics of a vehicle that the tuning table does not hold: mass, drag, and the wheels' sag under the
/// vehicle's weight and grip.
/// </summary>
internal sealed record BodySetup(float Mass, float Drag = 0f, float AngularDrag = 0.05f, float Sag = 0.06f, float Suspension = 0.3f, float Grip = 1f)
{
    /// <summary>Boats ride on a rounded hull: a box's edge catches on the joints between deck slabs.</summary>
    public bool RoundHull { get; init; }

    public bool UseGravity { get; init; } = true;

    /// <summary>It floats on water volumes; <see cref="StaysOnWater"/> holds it at the surface as well.</summary>
    public bool Floats { get; init; }

    public bool StaysOnWater { get; init; }

    /// <summary>Kept upright about its length: two wheels fall over, and a hull kicked along a jetty would slew round and slide off the side.</summary>
    public bool Balanced { get; init; }
}

/// <summary>
/// What the game knows of one transport type beside its record in data/tuning/transports.json: its component
/// class, its model and details, its body, what the garage and the buttons call it, and the grounds it keeps
/// moving on beyond its home ground. The icons are rendered from the model.
/// </summary>
public sealed class TransportKind
{
    private TransportKind(Func<GameObject, Transport> addComponent, Func<DetailLook[]> details)
    {
        AddComponent = addComponent;
        Details = details;
    }

    public required ETransportType Type { get; init; }

    [DynamicallyAccessedMembers(ComponentMembers.Kept)]
    public required Type Component { get; init; }

    internal Func<GameObject, Transport> AddComponent { get; }

    /// <summary>The vehicle's model; none for the runner, whose figure is built with its animations.</summary>
    internal Func<TransportModel>? Model { get; init; }

    internal BodySetup? Body { get; init; }

    /// <summary>Every part its skin can carry, stock parts included.</summary>
    internal Func<DetailLook[]> Details { get; }

    /// <summary>What the garage calls it.</summary>
    public required string Name { get; init; }

    /// <summary>The grounds it keeps moving on, slower, beside its home ground.</summary>
    public IReadOnlySet<EObstacleType> AlsoCrosses { get; private init; } = new HashSet<EObstacleType>();

    private static readonly IReadOnlySet<EObstacleType> s_sandAndRails = new HashSet<EObstacleType> { EObstacleType.Sand, EObstacleType.Rails };

    private static readonly Dictionary<ETransportType, TransportKind> s_kinds = new TransportKind[]
    {
        // Wades through water and trudges over sand and rails.
        Of<Human>(ETransportType.Human, "RUNNER", null, null, DetailModels.Human, [EObstacleType.Water, .. s_sandAndRails]),
        Of<Car>(ETransportType.Car, "CAR", VehicleModels.Car, new BodySetup(1000f), DetailModels.Car, s_sandAndRails),
        Of<Ship>(ETransportType.Ship, "SHIP", VehicleModels.Ship, new BodySetup(800f, AngularDrag: 0.5f) { RoundHull = true, Floats = true, StaysOnWater = true, Balanced = true }, DetailModels.Ship, []),
        // Flies over everything.
        Of<Helicopter>(ETransportType.Helicopter, "HELICOPTER", VehicleModels.Helicopter, new BodySetup(600f, AngularDrag: 2f) { UseGravity = false }, DetailModels.Helicopter, Enum.GetValues<EObstacleType>()),
        Of<Deltaplan>(ETransportType.Deltaplan, "HANG-GLIDER", VehicleModels.Deltaplan, new BodySetup(120f, AngularDrag: 1f), DetailModels.Deltaplan, s_sandAndRails),
        Of<Bur>(ETransportType.Bur, "DRILL", VehicleModels.Bur, new BodySetup(1500f, Sag: 0.05f), DetailModels.Bur, s_sandAndRails),
        Of<Buggy>(ETransportType.Buggy, "BUGGY", VehicleModels.Buggy, new BodySetup(700f, Sag: 0.09f, Suspension: 0.35f), DetailModels.Buggy, [EObstacleType.Rails]),
        Of<Train>(ETransportType.Train, "TRAIN", VehicleModels.Train, new BodySetup(3000f), DetailModels.Train, [EObstacleType.Road, EObstacleType.Sand]),
        // Its drag is what holds it to its road speed while its bridge torque still pulls it to its top speed.
        Of<Byke>(ETransportType.Byke, "MOTORBIKE", VehicleModels.Byke, new BodySetup(200f, Drag: 0.6f, Sag: 0.05f, Suspension: 0.2f, Grip: 1.2f) { Balanced = true }, DetailModels.Byke, s_sandAndRails),
        Of<Bycicle>(ETransportType.Bycicle, "BICYCLE", VehicleModels.Bycicle, new BodySetup(90f, Sag: 0.03f, Suspension: 0.12f) { Balanced = true }, DetailModels.Bycicle, s_sandAndRails),
        Of<Kayak>(ETransportType.Kayak, "KAYAK", VehicleModels.Kayak, new BodySetup(120f, Drag: 0.5f, AngularDrag: 0.5f) { RoundHull = true, Floats = true, Balanced = true }, DetailModels.Kayak, []),
    }.ToDictionary(k => k.Type);

    private static TransportKind Of<[DynamicallyAccessedMembers(ComponentMembers.Kept)] T>(ETransportType type, string name, Func<TransportModel>? model, BodySetup? body, Func<DetailLook[]> details, IEnumerable<EObstacleType> alsoCrosses)
        where T : Transport, new() => new(root => root.AddComponent<T>(), details)
    {
        Type = type,
        Component = typeof(T),
        Name = name,
        Model = model,
        Body = body,
        AlsoCrosses = alsoCrosses.ToHashSet(),
    };

    /// <summary>The kind of <paramref name="type"/>; every value of the enumeration has one.</summary>
    public static TransportKind Of(ETransportType type) =>
        s_kinds.TryGetValue(type, out var kind) ? kind : throw new ArgumentOutOfRangeException(nameof(type), type, "No such transport.");

    /// <summary>Every kind, in enumeration order.</summary>
    public static IEnumerable<TransportKind> All => Enum.GetValues<ETransportType>().Select(Of);

    /// <summary>Whether it keeps moving on <paramref name="ground"/>, given the home ground its record lists.</summary>
    public bool Crosses(EObstacleType ground, IReadOnlyCollection<EObstacleType> homeGround) =>
        homeGround.Contains(ground) || AlsoCrosses.Contains(ground);
}
