/*
 * Checks the vehicle templates built from the tuning table: their structure, their independence
 * from the copies made of them, and the errors reported for bad tuning. The theories run once per
 * vehicle type and inspect the template that the base class builds and caches. Other tests spawn
 * live copies, load the whole game content, or build from an edited copy of the table or from JSON
 * written in the test. The last test puts two racers on one track to show what their common layer
 * is for.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Transports;

public sealed class TransportTemplateTests : TransportTest
{
    /// <summary>
    /// Spreads the vehicle list into one theory row per type, so a type added to
    /// TransportTemplates.Vehicles is tested here without further changes.
    /// </summary>
    public static TheoryData<ETransportType> Vehicles() => [.. TransportTemplates.Vehicles];

    private static readonly ETransportType[] s_wheeled =
        [ETransportType.Car, ETransportType.Buggy, ETransportType.Bur, ETransportType.Bycicle, ETransportType.Byke];

    [Fact]
    public void Every_transport_but_the_runner_has_a_template()
    {
        // Compares the two as sequences, so Vehicles must also list the types in the order of
        // their enum values.
        Assert.Equal(Enum.GetValues<ETransportType>().Where(t => t != ETransportType.Human), TransportTemplates.Vehicles);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_template_has_its_body_skin_upgrades_and_tuning(ETransportType type)
    {
        var template = Template(type);
        var root = template.GameObject;
        var tuning = Tuning.Find(type)!;

        Assert.True(root.IsTemplate);
        // The whole tree has to be on the racer layer, inactive children included: collisions are
        // ignored per layer, so a collider left on another layer would still hit other racers.
        Assert.All(root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(TransportTemplates.RacerLayer, t.GameObject.Layer));
        Assert.Equal(type, template.Type);
        Assert.Equal(type.ToString(), root.Name);
        Assert.Same(root.GetComponent<Rigidbody>(), template._rb);
        Assert.True(template._rb!.Mass >= 50f);
        Assert.Equal(type != ETransportType.Helicopter, template._rb.UseGravity);
        var hull = root.GetComponent<Collider>()!;
        Assert.False(hull.IsTrigger);
        // The tuning record is keyed by field name, and building the template copies the number
        // into the field of that name.
        Assert.Equal(tuning["_defaultSpeed"], template._defaultSpeed);

        var table = template.Upgrade!._upgradeSpeeds;
        Assert.Same(root.GetComponent<TransportUpgrade>(), template.Upgrade);
        Assert.True(table.Length >= 5, $"{table.Length} upgrade levels");
        // Row 0 is the state before any upgrade. With a bonus of 0 the upgraded speed is value /
        // 100 * (0 + 100), which is the tuned value itself.
        Assert.Equal((0, 0), (table[0].Value, table[0].Cost));
        // Starts at 1 because each row is compared with the one before it; value and cost must
        // both rise strictly, so equal neighbours fail too.
        for (var i = 1; i < table.Length; i++)
        {
            Assert.True(table[i].Value > table[i - 1].Value, $"level {i} gives no more than level {i - 1}");
            Assert.True(table[i].Cost > table[i - 1].Cost, $"level {i} costs no more than level {i - 1}");
        }

        var skin = template.Skin!;
        Assert.Equal(type, skin.TransportType);
        // The skin has to be an object of its own, directly under the root, and not a component on
        // the root.
        Assert.NotSame(root, skin.GameObject);
        Assert.Same(root.Transform, skin.Transform.Parent);
        Assert.NotEmpty(skin._renderers);
        foreach (var renderer in skin._renderers)
        {
            Assert.True(renderer.Transform.Parent == skin.Transform, "skin renderers sit under the skin");
            var mesh = renderer.CurrentMesh!;
            Assert.True(mesh.VertexCount >= 6);
            Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.White, c)); // the racer's colour shows as it is
        }
        // SetMaterial recolours the skin's own renderers, so there must be further mesh renderers
        // below the skin that keep their material.
        Assert.True(skin.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length > skin._renderers.Length, "no parts of their own colour");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Wheeled_templates_have_wheel_colliders_on_children_and_visible_wheels_apart(ETransportType type)
    {
        var template = Template(type);
        var colliders = template.GameObject.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        // Vehicles without wheels end here, after showing that they carry no wheel collider by
        // accident.
        if (template is not TransportWithWheels wheeled)
        {
            Assert.Empty(colliders);
            return;
        }
        Assert.Contains(type, s_wheeled);
        Assert.InRange(wheeled._wheels.Length, 2, 4);
        // Equal counts mean that no wheel collider in the tree is left out of _wheels, which is
        // the array that the wheel tests go through.
        Assert.Equal(colliders.Length, wheeled._wheels.Length);
        foreach (var wheel in wheeled._wheels)
        {
            Assert.NotNull(wheel.Collider);
            Assert.NotSame(template.GameObject, wheel.Collider!.GameObject);
            Assert.Same(template.Transform, wheel.Collider.Transform.Parent);
            Assert.NotNull(wheel.Visual);
            Assert.NotNull(wheel.Visual!.GetComponent<MeshRenderer>());
            // Walks from the visible wheel up to the root. The collider must not be among its
            // parents, because a stopped vehicle has its collider objects switched off and a wheel
            // below one would vanish with it.
            for (var t = wheel.Visual; t is not null; t = t.Parent) Assert.NotSame(wheel.Collider.Transform, t);
            Assert.Equal(wheel.Collider.Radius, wheel.Visual.LocalPosition.Y, 3); // standing on the ground
        }
        // Of the vehicles that get this far, the two-wheelers must have a RiderBalance and the
        // others must not.
        Assert.Equal(type is ETransportType.Bycicle or ETransportType.Byke, template.GetComponent<RiderBalance>() is not null);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Boats_float_their_own_way_and_the_buggy_carries_sand_that_starts_off(ETransportType type)
    {
        var template = Template(type);
        var floater = template.GetComponent<MyFloater>();
        // Being able to swim and having a floater go together, in both directions. The flag then
        // chooses the way of floating: true for the ship, which is lifted by buoyancy, false for
        // the kayak, which is held at a fixed height.
        Assert.Equal(template is ICanSwim, floater is not null);
        if (floater is not null) Assert.Equal(type == ETransportType.Ship, floater._physicsStayOnWater);
        if (template is Buggy buggy)
        {
            Assert.Equal(2, buggy._sandParticles.Length);
            Assert.All(buggy._sandParticles, p => Assert.False(p.GameObject.ActiveSelf));
            Assert.All(buggy._sandParticles, p => Assert.Equal(ParticleEmission.Stream, p.Emission));
        }
    }

    [Fact]
    public void Copies_of_a_template_are_live_vehicles_of_their_own()
    {
        Floor();
        var first = Spawn<Car>(ETransportType.Car, new Vector3(-3f, 0f, 0f));
        var second = Spawn<Car>(ETransportType.Car, new Vector3(3f, 0f, 0f));
        var red = new Material("Racer", Color.FromHex("#FF0000"));

        // Recolours one of two copies. The checks below look for the new material on the other
        // copy, on the cached template and on the parts outside the skin's renderer list, and must
        // not find it there.
        first.SetMaterial(red);
        Step(20);

        Assert.Same(red, first.Skin!._renderers[0].Material);
        Assert.NotSame(red, second.Skin!._renderers[0].Material);
        Assert.NotSame(red, Template(ETransportType.Car).Skin!._renderers[0].Material);
        Assert.All(first.Skin.GetComponentsInChildren<MeshRenderer>().Except(first.Skin._renderers), r => Assert.NotSame(red, r.Material));
        // The wheel entries of a copy must point at the copy's own colliders; if they still
        // pointed into the template, the parent would be the template's transform.
        Assert.All(first._wheels, w => Assert.Same(first.Transform, w.Collider!.Transform.Parent));
        Assert.All(first._wheels, w => Assert.True(w.Collider!.IsGrounded));
        Assert.Equal(0f, Body(first).Position.Y, 1); // resting on its wheels, origin on the ground
        Assert.NotSame(Body(first), Body(second));
    }

    [Fact]
    public void The_game_content_registers_every_vehicle_with_the_converter()
    {
        var content = GameContent.Load(Runtime, RepoContent.Root);
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>();
        content.Converter.FillConverter(converter);

        Assert.Empty(Errors);
        foreach (var type in TransportTemplates.Vehicles)
        {
            var template = converter.GetTransport(type);
            Assert.NotNull(template);
            Assert.Equal(type, template!.Type);
            // The converter must hand out the very template that the content holds, not a second
            // one built for the same type.
            Assert.Same(content.VehicleTemplates[type], template);
        }
    }

    [Fact]
    public void A_designer_changes_a_number_in_the_table_and_the_template_follows()
    {
        // The edit goes into a temporary copy of the content, disposed of at the end of the test,
        // so the shipped table stays as it is for the other tests.
        using var copy = RepoContent.Copy();
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(copy.Root, ContentPaths.Transports)))!;
        var car = doc["Transports"]!.AsArray().Single(t => (string?)t!["TransportType"] == "Car")!;
        car["Tuning"]!["_maxSpeed"] = 21.5;
        // Rows keep their order on the way in: index 2 in the JSON array is index 2 in
        // _upgradeSpeeds.
        car["Upgrades"]![2]!["Cost"] = 999;
        copy.Write(ContentPaths.Transports, doc.ToJsonString());

        var template = (Car)TransportTemplates.Build(Runtime, ETransportType.Car, VehicleTuningTable.Load(copy.Root).Find(ETransportType.Car));

        Assert.Equal(21.5f, template._maxSpeed);
        Assert.Equal(999, template.Upgrade!._upgradeSpeeds[2].Cost);
    }

    [Theory]
    [InlineData("\"Tuning\": { \"_maxSped\": 3 }", "Transports[0].Tuning._maxSped: Car has no number field of that name")]
    [InlineData("\"Tuning\": { \"_currentMaxSpeed\": 3 }", "Transports[0].Tuning._currentMaxSpeed: Car has no number field of that name")]
    [InlineData("\"Tuning\": { \"_maxSpeed\": -3 }", "Transports[0].Tuning._maxSpeed: must not be negative")]
    [InlineData("\"Tuning\": { \"_maxSpeed\": \"fast\" }", "Transports[0].Tuning._maxSpeed: expected a number, got the text \"fast\"")]
    [InlineData("\"Tuning\": { }, \"Upgrades\": []", "Transports[0].Upgrades: needs at least one row")]
    [InlineData("\"Tuning\": { }, \"Upgrades\": [{ \"Value\": 5, \"Cost\": 0 }]", "Transports[0].Upgrades[0].Value: row 0 is the unupgraded level and has no bonus")]
    [InlineData("\"Tuning\": { }, \"Upgrades\": [{ \"Value\": 0, \"Cost\": -1 }]", "Transports[0].Upgrades[0].Cost: must not be negative")]
    [InlineData("\"Tuning\": { }, \"Upgrades\": [{ \"Value\": 0, \"Price\": 1 }]", "Transports[0].Upgrades[0].Price: unknown field")]
    [InlineData("\"Upgrades\": [{ \"Value\": 0, \"Cost\": 0 }]", "Transports[0].Tuning: missing field")]
    public void Bad_tuning_is_reported_with_its_place(string fields, string fault)
    {
        // Cases about Tuning alone get a valid upgrade row, so that a missing Upgrades field does
        // not add a fault of its own. Cases that name Upgrades are left as written.
        if (!fields.Contains("Upgrades", StringComparison.Ordinal)) fields += ", \"Upgrades\": [{ \"Value\": 0, \"Cost\": 0 }]";
        // With two dollar signs a double brace marks an inserted value, and single braces are
        // plain JSON.
        var json = $$"""{ "Transports": [ { "TransportType": "Car", {{fields}} } ] }""";
        var table = VehicleTuningTable.Parse(json);
        // Faults can come from parsing the table or from building the template. Both end up in
        // this one list, so a case need not say which stage finds its fault.
        var faults = new List<ContentFault>(table.Faults);
        TransportTemplates.Build(Runtime, ETransportType.Car, table.Find(ETransportType.Car), faults);

        Assert.Contains($"tuning/transports.json: {fault}", faults.Select(f => f.ToString()));
    }

    [Fact]
    public void The_shipped_tuning_is_clean_and_covers_every_vehicle()
    {
        Assert.Empty(Tuning.Faults);
        foreach (var type in TransportTemplates.Vehicles)
        {
            var tuning = Tuning.Find(type);
            Assert.NotNull(tuning);
            Assert.Contains("_defaultSpeed", tuning!.Fields.Keys);
        }
        // The runner's record carries the runner's own numbers.
        Assert.Equal(HumanTemplates.TuningFields.Order(), Tuning.Find(ETransportType.Human)!.Fields.Keys.Order());
    }

    [Fact]
    public void Racers_on_their_layer_drive_through_each_other()
    {
        // Without this the car would run into the drill, which stands in its lane at the same x.
        Runtime.Physics.IgnoreLayerCollision(TransportTemplates.RacerLayer, TransportTemplates.RacerLayer);
        Floor();
        Piece(EObstacleType.Road, -10f, 200f);
        StartRace();
        // The drill starts 8 ahead and the car has to end 6 in front, so it must gain 14. At 14
        // against 2 that takes about 1.2 seconds, or 58 of the 200 steps allowed, if both hold
        // their speed.
        var slow = Spawn<Bur>(ETransportType.Bur, new Vector3(0f, 0f, 6f));
        var fast = Spawn<Car>(ETransportType.Car, new Vector3(0f, 0f, -2f));
        Step();
        Body(fast).Velocity = new Vector3(0f, 0f, 14f);
        Body(slow).Velocity = new Vector3(0f, 0f, 2f);
        Assert.True(StepUntil(() => Body(fast).Position.Z > Body(slow).Position.Z + 6f, 200), "the car could not pass the drill");
        Assert.True(Body(fast).Velocity.Z > 12f);
        Assert.InRange(Body(fast).Position.Y, -0.1f, 0.1f); // through it, not over it
    }
}
