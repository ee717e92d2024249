/*
 * Checks when trigger and collision callbacks are sent, to whom and in what order. The usual scene
 * moves a unit-cube body through a static trigger box and compares the lists that PhysicsProbe
 * components gathered on either side. Bodies travel 0.1 m per step, by velocity or by a
 * FixedStepAction, so the expected number of stays is the overlap length divided by 0.1. A pair
 * sends an enter on its first overlapping step, stays on the following ones and one exit.
 * TriggerForceTests goes further and applies forces from inside those callbacks.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    /// <summary>A body gliding along z at <paramref name="speed"/> m/s without gravity, carrying a probe.</summary>
    private (Rigidbody Body, PhysicsProbe Probe) Racer(string name, Vector3 position, float speed)
    {
        // The unit box reaches 0.5 ahead of and behind its centre, which widens each trigger by
        // that much in the overlap sums.
        var rb = BoxBody(name, position, gravity: false);
        rb.Velocity = new Vector3(0f, 0f, speed);
        return (rb, rb.GameObject.AddComponent<PhysicsProbe>());
    }

    [Fact]
    public void Enter_stay_and_exit_arrive_once_each_in_order_on_both_sides()
    {
        var piece = TriggerBox("Piece", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        var pieceProbe = piece.GameObject.AddComponent<PhysicsProbe>();
        var (racer, probe) = Racer("Racer", new Vector3(0f, 0f, 0f), 5f);

        // Overlap while the racer's centre is within 1.5 of z = 5 (3.5 < z < 6.5): 3 m at 0.1 m per step.
        Step(100);

        var folded = probe.Folded();
        // Three entries after folding mean one enter, an unbroken run of stays and one exit; a gap
        // or a repeat would add more.
        Assert.Equal(3, folded.Count);
        Assert.Equal("TriggerEnter:Piece", folded[0]);
        // One stay either way is allowed, because rounding decides whether the steps right at the
        // edges count as overlap.
        Assert.Matches(@"^TriggerStay:Piece x(29|30|31)$", folded[1]);
        Assert.Equal("TriggerExit:Piece", folded[2]);
        // The trigger's own list must mirror the racer's, with the same number of stays, so only
        // the name is swapped.
        Assert.Equal(["TriggerEnter:Racer", folded[1].Replace("Piece", "Racer"), "TriggerExit:Racer"], pieceProbe.Folded());
        Assert.True(racer.Position.Z > 9f);
    }

    [Fact]
    public void Triggers_never_push()
    {
        TriggerBox("Volume", new Vector3(0f, 0f, 0f), new Vector3(10f, 1f, 10f));
        var box = BoxBody("Box", new Vector3(0f, 3f, 0f));
        Step(60);
        // There is no floor. 1.2 s of free fall covers about 7 m, from 3 to just below -4, so even
        // a slight slowing by the trigger would fail.
        Assert.True(box.Position.Y < -4f, $"fell through the trigger, y = {box.Position.Y}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Disabled_collider_never_reports(bool disableTrigger, bool disableBodyCollider)
    {
        var piece = TriggerBox("Piece", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 2f));
        var pieceProbe = piece.GameObject.AddComponent<PhysicsProbe>();
        var (racer, probe) = Racer("Racer", Vector3.Zero, 5f);
        // Each case turns off exactly one of the two colliders before the first step; the racer
        // then covers 6 m and passes right through the place of the trigger.
        piece.Enabled = !disableTrigger;
        racer.GetComponent<BoxCollider>()!.Enabled = !disableBodyCollider;

        Step(60);

        Assert.Empty(probe.Calls);
        Assert.Empty(pieceProbe.Calls);
    }

    [Fact]
    public void A_body_entering_two_overlapping_triggers_gets_both()
    {
        // Water spans z 3 to 5 and Splash 3.5 to 5.5. The racer's tail leaves them when its centre
        // is at 5.5 and 6, five steps apart, which fixes the order of the exits.
        TriggerBox("Water", new Vector3(0f, 0f, 4f), new Vector3(4f, 4f, 2f));
        TriggerBox("Splash", new Vector3(0f, 0f, 4.5f), new Vector3(4f, 4f, 2f));
        var (_, probe) = Racer("Racer", Vector3.Zero, 5f);

        Step(80);

        Assert.Contains("TriggerEnter:Water", probe.Calls);
        Assert.Contains("TriggerEnter:Splash", probe.Calls);
        Assert.Contains("TriggerStay:Water", probe.Calls);
        Assert.Contains("TriggerStay:Splash", probe.Calls);
        Assert.Equal(1, probe.Calls.Count(c => c == "TriggerExit:Water"));
        Assert.Equal(1, probe.Calls.Count(c => c == "TriggerExit:Splash"));
        Assert.True(probe.Calls.IndexOf("TriggerExit:Water") < probe.Calls.IndexOf("TriggerExit:Splash"));
    }

    /// <summary>
    /// The label is more than a caption: the test looks for "destroyed" in it to choose the
    /// expected number of stays, so a new row must be worded to match its timing.
    /// </summary>
    public static TheoryData<string, Action<Runtime, Rigidbody>> Removals => new()
    {
        { "deactivated", (_, rb) => rb.GameObject.SetActive(false) },
        { "destroyed", (runtime, rb) => runtime.Destroy(rb.GameObject) },
        { "collider disabled", (_, rb) => rb.GetComponent<BoxCollider>()!.Enabled = false },
        { "collider destroyed", (runtime, rb) => runtime.Destroy(rb.GetComponent<BoxCollider>()) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_body_removed_inside_a_trigger_produces_an_exit(string how, Action<Runtime, Rigidbody> remove)
    {
        var piece = TriggerBox("Piece", Vector3.Zero, new Vector3(10f, 10f, 10f));
        var pieceProbe = piece.GameObject.AddComponent<PhysicsProbe>();
        var (racer, _) = Racer("Racer", Vector3.Zero, 0f);
        Step(5);
        // The body stands still inside the trigger: the first step sends the enter and the other
        // four send stays.
        Assert.Equal(["TriggerEnter:Racer", "TriggerStay:Racer x4"], pieceProbe.Folded());

        remove(Runtime, racer);
        Step(5);

        // A destroy takes effect at the end of the frame, so that frame's step still sees the body.
        var expected = how.Contains("destroyed") ? "TriggerStay:Racer x5" : "TriggerStay:Racer x4";
        // The list pattern needs exactly three entries, so the exit must come once and nothing may
        // follow it in the remaining steps.
        Assert.True(pieceProbe.Folded() is ["TriggerEnter:Racer", var stays, "TriggerExit:Racer"] && stays == expected, $"{how}: {string.Join(", ", pieceProbe.Folded())}");
    }

    [Fact]
    public void Reactivated_body_enters_again()
    {
        var piece = TriggerBox("Piece", Vector3.Zero, new Vector3(10f, 10f, 10f));
        var pieceProbe = piece.GameObject.AddComponent<PhysicsProbe>();
        var (racer, _) = Racer("Racer", Vector3.Zero, 0f);
        Step(2);
        racer.GameObject.SetActive(false);
        Step(2);
        racer.GameObject.SetActive(true);
        Step(2);
        // Compared unfolded. Two steps give an enter and a stay, the two inactive steps give a
        // single exit, and coming back starts over with a new enter.
        Assert.Equal(["TriggerEnter:Racer", "TriggerStay:Racer", "TriggerExit:Racer", "TriggerEnter:Racer", "TriggerStay:Racer"], pieceProbe.Calls);
    }

    [Fact]
    public void Kinematic_and_moved_bodies_report_too()
    {
        var piece = TriggerBox("Piece", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 2f));
        var pieceProbe = piece.GameObject.AddComponent<PhysicsProbe>();
        var rb = BoxBody("Cart", Vector3.Zero, gravity: false);
        rb.IsKinematic = true;
        // The cart has no velocity; its position is set on by 0.1 at each step, and the trigger
        // must still see it arrive and leave.
        Runtime.CreateObject("Driver").AddComponent<FixedStepAction>(a => a.Action = () => rb.MovePosition(rb.Position + new Vector3(0f, 0f, 0.1f)));
        Step(80);
        Assert.Equal(3, pieceProbe.Folded().Count);
        Assert.Equal("TriggerEnter:Cart", pieceProbe.Calls[0]);
        Assert.Equal("TriggerExit:Cart", pieceProbe.Calls[^1]);
    }

    [Fact]
    public void Notifications_reach_the_collider_object_and_its_body_object()
    {
        TriggerBox("Piece", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 2f));
        var root = Runtime.CreateObject("Car");
        var rootProbe = root.AddComponent<PhysicsProbe>();
        var rb = root.AddComponent<Rigidbody>(r => r.UseGravity = false);
        // The collider sits on a child without a Rigidbody and belongs to the one on the root, so
        // two objects have an interest in each contact.
        var child = root.CreateChild("Hull");
        var childProbe = child.AddComponent<PhysicsProbe>();
        child.AddComponent<BoxCollider>();
        rb.Velocity = new Vector3(0f, 0f, 5f);

        Step(60);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(3, rootProbe.Folded().Count);
        // Both probes hold the same list in the same order: each event reaches the collider's
        // object and the body's object once.
        Assert.Equal(rootProbe.Calls, childProbe.Calls);
        Assert.Equal("TriggerEnter:Piece", rootProbe.Calls[0]);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_but_inactive_objects_do_not()
    {
        var piece = TriggerBox("Piece", Vector3.Zero, new Vector3(10f, 10f, 10f));
        var (_, probe) = Racer("Racer", Vector3.Zero, 0f);
        // Switched off before the first step, yet the probe still records the enter and the stay:
        // Enabled does not silence physics callbacks.
        probe.Enabled = false;
        var listener = piece.GameObject.CreateChild("Listener");
        listener.AddComponent<PhysicsProbe>();
        Step(2);
        Assert.Equal(["TriggerEnter:Piece", "TriggerStay:Piece"], probe.Calls);
        Assert.Empty(listener.GetComponent<PhysicsProbe>()!.Calls); // a child of the trigger's object is not told
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_and_stay_silent()
    {
        const int racers = 8;
        // Names the same layer twice, so members of layer 8 ignore each other. Its pairing with
        // layer 0 is untouched, which keeps the floor solid for them.
        Physics.IgnoreLayerCollision(racers, racers);
        Assert.True(Physics.GetIgnoreLayerCollision(racers, racers));
        Assert.False(Physics.GetIgnoreLayerCollision(racers, 0));
        Floor();
        var a = BoxBody("A", new Vector3(0f, 0.5f, 0f));
        var b = BoxBody("B", new Vector3(0f, 0.5f, 5f));
        a.GameObject.Layer = racers;
        b.GameObject.Layer = racers;
        var probe = a.GameObject.AddComponent<PhysicsProbe>();
        // A trigger reaching 1 m around B. Without the ignored layer, A would overlap it on the
        // way past and the probe would list it.
        var sensor = b.GameObject.CreateChild("Sensor").AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2f, 2f, 2f);
        });
        sensor.GameObject.Layer = racers;
        Step(10);
        // A is dynamic and only pushed along Z, so it rests on the floor all the way and gravity
        // would show any loss of that contact.
        Runtime.CreateObject("Driver").AddComponent<FixedStepAction>(x => x.Action = () => a.MovePosition(a.Position + new Vector3(0f, 0f, 0.1f)));

        Step(100);

        Assert.True(a.Position.Z > 9f, $"A drove through B, z = {a.Position.Z}");
        Assert.InRange(a.Position.Y, 0.47f, 0.51f); // but not through the floor
        // B stays at 5 although A went from 0 to about 10 straight through it.
        Assert.Equal(5f, b.Position.Z, 2);
        Assert.DoesNotContain(probe.Calls, c => c.Contains("Sensor") || c.Contains(":B"));
        Assert.Contains(probe.Calls, c => c == "CollisionEnter:Floor");
    }
}

/// <summary>
/// Shows that a force added in trigger callbacks acts steadily enough to hold a heavy body afloat
/// at a predictable depth.
/// </summary>
public sealed class TriggerForceTests : PhysicsTestBase
{
    /// <summary>Lifts its body by an acceleration growing with depth below the water object's origin, on every stay.</summary>
    private sealed class Floater : Behaviour
    {
        public Rigidbody Body = null!;

        /// <summary>
        /// The step of entry sends an enter and no stay, so lifting from both leaves no step in the
        /// water without lift.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Lift(other);

        protected internal override void OnTriggerStay(Collider other) => Lift(other);

        private void Lift(Collider water)
        {
            var g = 9.81f;
            var depth = water.Transform.Position.Y - Transform.Position.Y;
            // Lift is depth * g: none above the origin, half of g at 0.5 m, g at 1 m. From 1.15 m
            // down it is capped at 1.15 g, so a deep body rises gently instead of shooting up.
            Body.AddForce(new Vector3(0f, Math.Clamp(depth * g, 0f, 1.15f * g), 0f), ForceMode.Acceleration);
            // Without damping the body would keep bobbing about the balance depth, as on a spring.
            Body.Drag = 0.99f;
        }
    }

    [Fact]
    public void Acceleration_added_while_in_a_trigger_floats_a_body_where_lift_meets_gravity()
    {
        // The volume reaches from -10 to 10, so the boat is inside from the start. It begins above
        // the origin, gets no lift there and has to sink to its balance depth first.
        TriggerBox("Water", new Vector3(0f, 0f, 0f), new Vector3(20f, 20f, 20f));
        var boat = BoxBody("Boat", new Vector3(0f, 0.5f, 0f), mass: 300f);
        boat.GameObject.AddComponent<Floater>(f => f.Body = boat);

        // 16 s gives the bobbing time to die away before position and speed are checked.
        Step(800);

        Assert.Equal(-1f, boat.Position.Y, 1); // one metre below the origin the lift is exactly g
        Assert.True(MathF.Abs(boat.Velocity.Y) < 0.05f);
    }
}
