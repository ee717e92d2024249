/*
 * Checks the reuse of copies: Retire puts a copy to sleep without destroying it, and Respawn
 * brings it back in the state a fresh copy of the template would have. MakeTemplate builds a
 * template with a body, colliders, a child part and a Ride, whose list records its lifecycle
 * callbacks. The tests make a copy, spoil or retire it, respawn it and compare its state, its
 * callbacks and the number of bodies in the physics world. A copy must be asleep and still match
 * the template's shape, or Respawn refuses it.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Core;

public sealed class RespawnTests : EngineFixture
{
    /// <summary>Plays with its object while it runs: counts its steps, hides a part and keeps the state a reused copy must drop.</summary>
    public sealed class Ride : Behaviour
    {
        public float Setting = 2f;
        public GameObject? Part;
        /// <summary>
        /// Steps and FromAwake are written while the ride runs, whereas Setting and Part are set up
        /// beforehand. After a respawn Steps goes back to 0 through OnRespawned, and FromAwake is
        /// worked out again by Awake.
        /// </summary>
        [RuntimeState] public int Steps;
        [RuntimeState] public float FromAwake;
        public List<string>? Calls;

        protected internal override void Awake()
        {
            FromAwake = Setting * 10f;
            Calls?.Add("Awake");
        }

        protected internal override void OnEnable() => Calls?.Add("OnEnable");
        protected internal override void Start() => Calls?.Add("Start");
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void OnDisable() => Calls?.Add("OnDisable");
        protected internal override void OnDestroy() => Calls?.Add("OnDestroy");

        protected internal override void OnRespawned(Component template) => Steps = 0;
    }

    private (GameObject Template, Ride Ride) MakeTemplate(List<string> calls)
    {
        var template = Runtime.CreateTemplate("ride");
        var part = template.CreateChild("part");
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>();
        var body = template.AddComponent<Rigidbody>();
        body.Drag = 0.5f;
        var ride = template.AddComponent<Ride>(r =>
        {
            // In a copy this reference has to lead to the copy's own child; otherwise hiding the
            // part of one ride would change the template.
            r.Part = part;
            r.Calls = calls;
        });
        template.AddComponent<BoxCollider>(c => c.IsTrigger = false);
        return (template, ride);
    }

    [Fact]
    public void A_retired_copy_says_goodbye_as_a_destroyed_one_and_comes_back_as_a_new_copy_would()
    {
        LoadScene(_ => { });
        var (template, _) = MakeTemplate([]);
        var ride = Runtime.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity).GetComponent<Ride>()!;
        var calls = ride.Calls!; // the copy's own list
        Tick(10);
        var body = ride.GetComponent<Rigidbody>()!;
        // From here on everything a respawn must undo is changed: body settings, the part's switch
        // and place, a value computed in Awake and a pending delayed call.
        body.Velocity = new Vector3(1f, 2f, 3f);
        body.Drag = 3f;
        body.UseGravity = false;
        ride.Part!.SetActive(false);
        ride.Part.Transform.LocalPosition = new Vector3(4f, 4f, 4f);
        ride.FromAwake = -1f;
        ride.Invoke(nameof(Ride.Start), 0.5f);
        Assert.True(ride.Steps > 0);
        calls.Clear();

        Runtime.Retire(ride.GameObject);

        // No Tick has passed: Retire calls both callbacks at once. The object stays alive, unlike
        // a destroyed one, so that it can be used again.
        Assert.Equal(["OnDisable", "OnDestroy"], calls);
        Assert.True(ride.Alive());
        Assert.False(ride.GameObject.ActiveSelf);
        Assert.False(ride.IsInvoking(nameof(Ride.Start)));
        // The sleeping copy has left the physics world, so it costs no simulation and nothing can
        // hit it.
        Assert.Equal(0, Runtime.Physics.BodyCount);
        calls.Clear();
        Tick(3);
        Assert.Empty(calls);

        Assert.True(Runtime.Respawn(ride.GameObject, template, new Vector3(0f, 9f, 2f), Quaternion.Identity));

        Assert.Equal(["Awake", "OnEnable"], calls);
        Assert.True(ride.GameObject.ActiveSelf);
        Assert.True(ride.Part.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 0f), ride.Part.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 9f, 2f), ride.Transform.Position);
        Assert.Equal(0, ride.Steps);
        // Awake ran again and replaced the -1: Setting 2 * 10 = 20.
        Assert.Equal(20f, ride.FromAwake);
        Assert.Equal(0.5f, body.Drag);
        Assert.True(body.UseGravity);
        Assert.Equal(1, Runtime.Physics.BodyCount);
        // The old velocity of (1, 2, 3) must not carry over into the new life.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Tick();
        // Start waits for the next frame, as it does for a new object.
        Assert.Equal(["Awake", "OnEnable", "Start"], calls);
        Assert.True(body.Velocity.Y < 0f, "the body falls again from rest");
        Assert.True(ride.Steps > 0);
    }

    [Fact]
    public void Only_a_retired_copy_of_the_templates_shape_is_respawned()
    {
        LoadScene(_ => { });
        var (template, _) = MakeTemplate([]);
        var live = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(Runtime.Respawn(live, template, Vector3.One, Quaternion.Identity)); // still in play
        // A refused respawn leaves the copy where it was and does not move it to the requested
        // position.
        Assert.Equal(Vector3.Zero, live.Transform.Position);

        Runtime.Retire(live);
        // The extra collider sits on the child, so the comparison with the template has to go
        // below the top object.
        live.Transform.GetChild(0).GameObject.AddComponent<SphereCollider>();
        Assert.False(Runtime.Respawn(live, template, Vector3.One, Quaternion.Identity));
        Assert.False(live.ActiveSelf);

        // An unchanged copy is accepted, which shows that the refusal above came from the added
        // component.
        var other = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Runtime.Retire(other);
        Assert.True(Runtime.Respawn(other, template, Vector3.One, Quaternion.Identity));
        // Retire is for copies; the template itself is rejected with an exception.
        Assert.Throws<ArgumentException>(() => Runtime.Retire(template));
    }

    [Fact]
    public void A_copy_made_asleep_runs_nothing_until_it_is_respawned()
    {
        LoadScene(_ => { });
        var (template, _) = MakeTemplate([]);
        var holder = Runtime.CreateObject("racer");

        var copy = Runtime.InstantiateAsleep(template, holder.Transform);
        var ride = copy.GetComponent<Ride>()!;
        Tick(5);

        // Awake is held back too, so the first respawn has to run the whole sequence from the
        // beginning.
        Assert.Empty(ride.Calls!);
        Assert.Equal(0, ride.Steps);
        Assert.False(copy.ActiveSelf);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(0, Runtime.Physics.BodyCount);

        // A copy that has not yet been in play counts as retired, and Respawn accepts it without a
        // Retire call.
        Assert.True(Runtime.Respawn(copy, template, new Vector3(1f, 2f, 3f), Quaternion.Identity));
        Tick();
        Assert.Equal(["Awake", "OnEnable", "Start"], ride.Calls);
        Assert.Equal(1, Runtime.Physics.BodyCount);
        Assert.True(ride.Steps > 0);
    }
}
