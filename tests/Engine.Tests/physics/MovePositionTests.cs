/*
 * Checks Rigidbody.MovePosition as a way to drive bodies: the move is made by the next step, is
 * stopped by obstacles, and leaves the body's own velocity alone. Most tests build a course, let
 * the body settle for some steps, then start MoveEveryStep, which requests a move in each fixed
 * step until the test ends. Positions are then compared with the distance requested, at 0.02 s per
 * step. Runner supplies a walking capsule, Slab a track piece in box or triangle form, and Climb a
 * routine that lifts a body.
 */
using System.Collections;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Physics;

public sealed class MovePositionTests : PhysicsTestBase
{
    private static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>A runner: a capsule body with frozen rotation, standing on its bottom at <paramref name="feet"/>.</summary>
    private Rigidbody Runner(Vector3 feet)
    {
        // The capsule's centre is half its height above the feet, so tests subtract 0.9 from the
        // body's y to get the height of the feet. Frozen rotation keeps it upright when it is
        // pushed.
        var obj = Runtime.CreateObject("Runner");
        obj.Transform.Position = feet + new Vector3(0f, 0.9f, 0f);
        obj.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
        });
        return obj.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = 60f;
            rb.FreezeRotation = true;
        });
    }

    /// <summary>
    /// The target is built on rb.Position, which already includes a move planned for the same step,
    /// so several movers add up instead of replacing each other. The mover object is not removed,
    /// so it keeps pushing through all later Step calls.
    /// </summary>
    private void MoveEveryStep(Rigidbody rb, Vector3 perStep) =>
        Runtime.CreateObject("Mover").AddComponent<FixedStepAction>(a => a.Action = () => rb.MovePosition(rb.Position + perStep));

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Move_each_step_advances_along_the_floor_by_the_requested_distance(float perStep)
    {
        Floor();
        var box = BoxBody("Box", new Vector3(0f, 0.5f, 0f), mass: 10f);
        Step(20);
        MoveEveryStep(box, Forward * perStep);
        // One step gets the first move under way, so the loop compares only steps that begin and
        // end with the mover running.
        Step(1);

        for (var i = 0; i < 50; i++)
        {
            var before = box.Position;
            Step();
            var moved = box.Position - before;
            Assert.Equal(perStep, moved.Z, 4);
            Assert.Equal(0f, moved.X, 4);
        }
        Assert.InRange(box.Position.Y, 0.47f, 0.51f); // gravity still holds it on the floor
        Assert.Equal(0f, box.Velocity.Z, 2); // its own velocity is untouched
    }

    /// <summary>A slab of track from <paramref name="z0"/> to <paramref name="z1"/> with its top at <paramref name="top"/>: a box, or a closed box of triangles.</summary>
    private void Slab(string name, float z0, float z1, float top, bool mesh)
    {
        // The slab is 2 thick, so its centre lies 1 below the top.
        var center = new Vector3(0f, top - 1f, (z0 + z1) / 2f);
        var size = new Vector3(6f, 2f, z1 - z0);
        if (!mesh)
        {
            StaticBox(name, center, size);
            return;
        }
        var solid = new MeshBuilder().AddBox(center, size, Color.White).Build(name);
        Runtime.CreateObject(name).AddComponent<MeshCollider>(c => c.SetMesh(solid.Vertices, solid.Triangles));
    }

    [Theory]
    [InlineData(false, 0.001f)]
    [InlineData(false, 0.003f)]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.001f)]
    [InlineData(true, 0.003f)]
    [InlineData(true, 0.2f)]
    public void A_heavy_box_moved_along_flush_slabs_is_not_held_by_the_joint_between_them(bool mesh, float past)
    {
        // A box of the locomotive's size and mass sinks a little into the slab it rests on; a step that took its front
        // past the joint by less than that made the end face of the next slab, flush under the deck, the shallower
        // contact, and it was thrown up and held there.
        const float perStep = 0.3f;
        Slab("Behind", -20f, 0f, 0f, mesh);
        Slab("Ahead", 0f, 20f, 0f, mesh);
        // The front face starts at -3 + past. Ten moves of 0.3 bring it exactly to past, just
        // beyond the joint at z = 0.
        var box = BoxBody("Box", new Vector3(0f, 1.37f, -2.7f - 10f * perStep + past), new Vector3(2.2f, 2.7f, 5.4f), mass: 3000f);
        Step(30);
        // The exact resting height is 1.35. Being below it shows that the box has sunk in
        // slightly, which the small values of past depend on.
        Assert.True(box.Position.Y < 1.35f, $"settled at {box.Position}");
        MoveEveryStep(box, Forward * perStep);

        Step(30);

        var at = box.Position;
        // 30 moves cover 9 units, from -5.7 + past to 3.3 + past, so the limit of 3.2 allows
        // almost no lost step.
        Assert.True(at.Z > 3.2f && at.Y < 1.36f, $"the box is at {at}");
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.25f)]
    [InlineData(true, 2f)]
    public void A_step_up_between_slabs_still_holds_a_moved_box(bool mesh, float rise)
    {
        Slab("Behind", -20f, 0f, 0f, mesh);
        Slab("Ahead", 0f, 20f, rise, mesh);
        var box = BoxBody("Box", new Vector3(0f, 0.5f, -3f), mass: 3000f);
        // Keeps the box from tipping over the edge of the step, so that only the blocking is
        // tested.
        box.FreezeRotation = true;
        Step(30);
        MoveEveryStep(box, Forward * 0.1f);

        Step(60);

        // The front face stops at the step at z = 0, which puts the centre at -0.5; a box that was
        // not held would reach z = 3.
        Assert.InRange(box.Position.Z, -0.6f, -0.4f);
    }

    [Fact]
    public void Move_keeps_the_bodys_own_velocity()
    {
        // High in the air with nothing below, so no contact or friction changes the velocity.
        var box = BoxBody("Box", new Vector3(0f, 20f, 0f));
        box.Velocity = new Vector3(2f, 0f, 0f);
        Step();
        MoveEveryStep(box, Forward * 0.1f);
        Step();

        var before = box.Position;
        var vy = box.Velocity.Y;
        Step(10);
        var moved = box.Position - before;
        Assert.Equal(1f, moved.Z, 3);
        // The sideways speed of 2 gives 2 x 10 x 0.02 = 0.4, independent of the 1 unit moved along
        // z.
        Assert.Equal(2f * 10 * Time.FixedStep, moved.X, 3);
        Assert.Equal(vy - 9.81f * 10 * Time.FixedStep, box.Velocity.Y, 3); // still falling freely
        Assert.Equal(2f, box.Velocity.X, 3);
    }

    [Fact]
    public void Move_position_reaches_the_target_after_the_next_step_and_shows_as_the_planned_position()
    {
        var box = BoxBody("Box", new Vector3(0f, 5f, 0f), gravity: false);
        Step();
        box.MovePosition(new Vector3(1f, 5f, 2f));
        // Position shows the target at once, while the transform keeps the old pose until the step
        // has run.
        Assert.Equal(new Vector3(1f, 5f, 2f), box.Position);
        Assert.Equal(new Vector3(0f, 5f, 0f), box.Transform.Position);
        Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 5f, 2f), box.Position) < 1e-4f, $"at {box.Position}");
        Assert.True(box.Velocity.Length() < 1e-4f);
        // The move must not leave any speed behind, so further steps without a request change
        // nothing.
        Step(10);
        Assert.True(Vector3.Distance(new Vector3(1f, 5f, 2f), box.Position) < 1e-4f, "no drift after the move");
    }

    [Fact]
    public void Runner_walks_up_a_slope()
    {
        Floor();
        // A 20 degree ramp rising along z from z = 5, then a plateau.
        var angle = 20f * MathUtil.Deg2Rad;
        var length = 10f;
        var rise = length * MathF.Sin(angle);
        var run = length * MathF.Cos(angle);
        // The middle of the top face is at (rise / 2, 5 + run / 2). The box centre lies half a
        // thickness below it along the tilted normal, which shifts y by -0.5 cos and z by +0.5
        // sin.
        StaticBox("Ramp", new Vector3(0f, rise / 2f - 0.5f * MathF.Cos(angle), 5f + run / 2f + 0.5f * MathF.Sin(angle)), new Vector3(4f, 1f, length), MathUtil.Euler(-20f, 0f, 0f));
        StaticBox("Plateau", new Vector3(0f, rise - 0.5f, 5f + run + 5f), new Vector3(4f, 1f, 10f));
        var runner = Runner(new Vector3(0f, 0f, 0f));
        Step(20);
        MoveEveryStep(runner, Forward * 0.1f);

        Step(100); // 10 m: half way up
        var onRamp = runner.Position;
        Assert.InRange(onRamp.Z, 9.5f, 10.1f);
        // Height of the ramp under the body; at z = 10 it is 5 x tan 20, about 1.82.
        var surface = (onRamp.Z - 5f) * MathF.Tan(angle);
        Assert.InRange(onRamp.Y - 0.9f, surface - 0.1f, surface + 0.45f);

        Step(100);
        var top = runner.Position;
        Assert.InRange(top.Z, 19.3f, 20.1f);
        // The runner is still being pushed, but 230 moves end near z = 23 and the plateau reaches
        // to about 24.4.
        Step(30);
        Assert.InRange(runner.Position.Y - 0.9f, rise - 0.05f, rise + 0.1f);
    }

    [Fact]
    public void Runner_walks_up_stairs()
    {
        Floor();
        const int steps = 8;
        const float riser = 0.15f;
        const float tread = 0.5f;
        for (var i = 0; i < steps; i++)
        {
            var height = riser * (i + 1);
            // Each stair is a solid block standing on the floor. Stair 2, for example, is 0.45
            // high and covers z 4 to 4.5.
            StaticBox($"Stair{i}", new Vector3(0f, height / 2f, 3f + tread * i + tread / 2f), new Vector3(4f, height, tread));
        }
        StaticBox("Landing", new Vector3(0f, riser * steps / 2f, 3f + tread * steps + 5f), new Vector3(4f, riser * steps, 10f));
        // A riser of 0.15 is lower than the capsule's radius of 0.3, so the stair edge meets the
        // rounded bottom and not the upright side.
        var runner = Runner(Vector3.Zero);
        Step(20);
        MoveEveryStep(runner, Forward * 0.08f);

        Step(150); // 12 m
        Assert.InRange(runner.Position.Z, 11f, 12.1f);
        // 170 moves of 0.08 reach z = 13.6 at most, well before the landing ends at 17.
        Step(20);
        Assert.InRange(runner.Position.Y - 0.9f, riser * steps - 0.05f, riser * steps + 0.1f);
    }

    /// <summary>
    /// A climb: gravity off, a routine lifting the body once per frame while FixedUpdate keeps pushing it forward
    /// into the wall. Both moves add up: the body rises along the wall, then walks on over its top.
    /// </summary>
    [Fact]
    public void Forward_and_climb_moves_add_up_along_a_wall()
    {
        Floor();
        StaticBox("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(4f, 3f, 6f));
        var runner = Runner(new Vector3(0f, 0f, 2.6f));
        Step(10);
        MoveEveryStep(runner, Forward * 0.05f);
        Step(20);
        // The wall's face is at z = 3 and the capsule's radius is 0.3, so contact holds the centre
        // near 2.7.
        Assert.InRange(runner.Position.Z, 2.6f, 2.72f); // pressed against the wall
        Assert.True(runner.Velocity.Z > -0.01f, "a blocked move leaves no backward velocity");

        runner.UseGravity = false;
        // The component gets no action here; it only hosts the routine.
        var climber = Runtime.CreateObject("Climber").AddComponent<FrameAction>();
        climber.StartRoutine(Climb(runner, 3f + 0.9f));
        var start = runner.Position;
        Step(10);
        // The routine lifts 2 x 0.02 = 0.04 per frame. The full 0.4 after ten steps shows that
        // neither the forward push nor the wall takes anything from the climb.
        Assert.Equal(start.Y + 10 * 0.04f, runner.Position.Y, 2);
        Assert.InRange(runner.Position.Z, 2.6f, 2.72f);

        // Gravity coming back on is the routine's sign that it has finished. The climb of about 3
        // units needs some 75 frames, well within 200.
        Assert.True(Runtime.RunUntil(() => runner.UseGravity, 200), "the climb ends");
        Step(40);
        Assert.True(runner.Position.Z > 3.5f, $"walked onto the wall top, z = {runner.Position.Z}");
        Assert.InRange(runner.Position.Y, 3.85f, 4.1f);
    }

    /// <summary>
    /// Raises the body once per frame until it is within 0.05 of the target, then turns gravity
    /// back on. The lift of 0.04 is smaller than that window, so the loop cannot jump past it. x
    /// and z come from rb.Position, so a forward move already planned is kept.
    /// </summary>
    private static IEnumerator Climb(Rigidbody rb, float targetY)
    {
        while (MathF.Abs(rb.Position.Y - targetY) >= 0.05f)
        {
            rb.MovePosition(new Vector3(rb.Position.X, rb.Position.Y + 2f * Time.FixedStep, rb.Position.Z));
            yield return null;
        }
        rb.UseGravity = true;
    }

    [Fact]
    public void Blocked_move_resumes_at_full_pace_when_the_way_is_clear()
    {
        Floor();
        var wall = StaticBox("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 1f));
        var box = BoxBody("Box", new Vector3(0f, 0.5f, 0f), mass: 5f);
        Step(10);
        MoveEveryStep(box, Forward * 0.1f);
        Step(60);
        // The wall's face is at z = 2.5, so the box, with a half size of 0.5, is held at 2.
        Assert.InRange(box.Position.Z, 1.9f, 2.05f);

        Runtime.Destroy(wall.GameObject);
        // Destruction takes effect at the end of a frame, so the measurement starts only once the
        // way is clear.
        Step(2);
        var before = box.Position.Z;
        Step(10);
        // Ten moves of 0.1 give 1 unit and no more: the distance refused by the wall is not saved
        // up and made good later.
        Assert.Equal(1f, box.Position.Z - before, 2);
    }
}
