/*
 * Checks contact callbacks and how colliders come and go in a running world. The tests drop or
 * push boxes with PhysicsTestBase helpers, advance time with Step, and compare resting positions
 * with the geometry. PhysicsProbe records the callbacks as strings in order, and Folded is read
 * where repeated stays would otherwise fill the list. Expected distances follow from a fixed step
 * of 0.02 s.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class CollisionTests : PhysicsTestBase
{
    [Fact]
    public void Landing_reports_enter_then_stays_then_exit_on_both_sides()
    {
        var floor = Floor();
        var floorProbe = floor.GameObject.AddComponent<PhysicsProbe>();
        var box = BoxBody("Box", new Vector3(0f, 2f, 0f), mass: 2f);
        var probe = box.GameObject.AddComponent<PhysicsProbe>();

        Step(60);
        Assert.Equal("CollisionEnter:Floor", probe.Calls[0]);
        // 60 steps are 1.2 s and the fall takes about 0.55 s, so the rest of the time must fold
        // into a single run of stays.
        Assert.True(probe.Folded() is [_, var stays] && stays.StartsWith("CollisionStay:Floor x"), string.Join(", ", probe.Folded()));
        Assert.Equal("CollisionEnter:Box", floorProbe.Calls[0]);

        var landing = probe.Collisions[0];
        Assert.Same(floor, landing.Collider);
        // The floor has a collider but no body, so the box sees no Rigidbody, while the floor sees
        // the box's.
        Assert.Null(landing.Rigidbody);
        Assert.True(landing.Normal.Y > 0.99f, $"normal from the floor towards the box, got {landing.Normal}");
        Assert.InRange(landing.Point.Y, -0.05f, 0.05f);
        // Falling 1.5 units gives about 5.4 units per second. Normal and relative velocity are
        // seen from the receiver, so the floor gets both with the opposite sign.
        Assert.True(landing.RelativeVelocity.Y < -5f, $"it hit the floor falling, got {landing.RelativeVelocity}");
        var seenByFloor = floorProbe.Collisions[0];
        Assert.Same(box, seenByFloor.Rigidbody);
        Assert.True(seenByFloor.Normal.Y < -0.99f);
        Assert.True(seenByFloor.RelativeVelocity.Y > 5f);

        // Teleporting the box away ends the contact without a bounce, and both sides must then
        // report the exit last.
        box.Position = new Vector3(0f, 10f, 0f);
        Step(2);
        Assert.Equal("CollisionExit:Floor", probe.Folded()[^1]);
        Assert.Equal("CollisionExit:Box", floorProbe.Folded()[^1]);
    }

    [Fact]
    public void Destroyed_collider_stops_blocking_at_once()
    {
        Floor();
        var obstacle = StaticBox("Obstacle", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 1f));
        var racer = BoxBody("Racer", new Vector3(0f, 0.5f, 0f));
        var probe = racer.GameObject.AddComponent<PhysicsProbe>();
        Step(5);
        racer.Velocity = new Vector3(0f, 0f, 4f);
        Step(60);
        // The obstacle's near face is at z = 3.5 and the racer's half size is 0.5, so it stops
        // near 3; unblocked, it would travel 4.8.
        Assert.InRange(racer.Position.Z, 2.9f, 3.05f);
        Assert.Contains("CollisionEnter:Obstacle", probe.Calls);

        Runtime.Destroy(obstacle.GameObject);
        Step(1); // the destroy happens at the end of this frame
        // The obstacle took the racer's speed, so it is set again. Ten steps at 4 then cover 4 x
        // 10 x 0.02 = 0.8, into the space the obstacle filled.
        racer.Velocity = new Vector3(0f, 0f, 4f);
        var from = racer.Position.Z;
        Step(10);
        Assert.Equal(from + 0.8f, racer.Position.Z, 1);
        Assert.Contains("CollisionExit:Obstacle", probe.Calls);
    }

    [Fact]
    public void Disabled_collider_stops_blocking_and_enabled_blocks_again()
    {
        var floor = Floor();
        var box = BoxBody("Box", new Vector3(0f, 0.5f, 0f));
        Step(20);
        floor.Enabled = false;
        Step(30);
        Assert.True(box.Position.Y < -0.5f, $"fell through the disabled floor, y = {box.Position.Y}");

        box.Position = new Vector3(0f, 2f, 0f);
        // Without this the box would keep the speed it gained while falling through the disabled
        // floor.
        box.Velocity = Vector3.Zero;
        floor.Enabled = true;
        Step(80);
        Assert.InRange(box.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Child_colliders_make_a_compound_body()
    {
        Floor();
        var root = Runtime.CreateObject("Cart");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>(r => r.Mass = 10f);
        // The root has no collider of its own. Each foot reaches 1 below the root, so the cart
        // stands with its root at y = 1, and it would tip about z if only one foot counted.
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            var foot = root.CreateChild(x < 0 ? "Left" : "Right");
            foot.Transform.LocalPosition = new Vector3(x, -0.5f, 0f);
            foot.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 0.5f));
        }

        Step(150);

        Assert.InRange(rb.Position.Y, 0.96f, 1.01f); // standing on both feet
        Assert.True(MathF.Abs(rb.Rotation.Z) < 0.01f);
        Assert.Equal(2, root.GetComponentsInChildren<BoxCollider>().Count(c => c.AttachedRigidbody == rb));
    }

    [Fact]
    public void Instantiated_copies_simulate_and_the_template_never_does()
    {
        Floor();
        var template = Runtime.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>(rb => rb.Mass = 4f);
        Step();
        // Counted after a step, so a template that wrongly joined the simulation would already be
        // included.
        var bodiesBefore = Physics.BodyCount;

        var a = Runtime.Instantiate(template, new Vector3(0f, 2f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = Runtime.Instantiate(template, new Vector3(3f, 4f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        Step(150);

        Assert.Equal(bodiesBefore + 2, Physics.BodyCount);
        Assert.Equal(4f, a.Mass);
        Assert.InRange(a.Position.Y, 0.47f, 0.51f);
        Assert.InRange(b.Position.Y, 0.47f, 0.51f);
        // Gravity would have moved the template off the origin if it were simulated.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }
}
