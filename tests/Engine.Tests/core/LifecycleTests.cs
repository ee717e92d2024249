/*
 * Checks the order and timing in which the engine calls a behaviour's callbacks, from creation to
 * destruction. The fixture supplies the Runtime; a test loads a scene, adds objects and moves time
 * on with Tick. Probe components write their callbacks into a list as label and name, and
 * comparing that list whole makes an extra call fail as surely as a missing or misplaced one.
 * Small private behaviours cover other cases: adding or destroying during Update, reading a field
 * in Awake, and throwing.
 */
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// The expected lists count on one FixedUpdate per Tick, so they depend on this frame length;
    /// another one could give no physics step in a frame, or several.
    /// </summary>
    public LifecycleTests() : base(frameTime: 0.02f) { }

    [Fact]
    public void Calls_follow_creation_activation_disable_and_destroy()
    {
        var calls = new List<string>();
        LoadScene(_ => { });
        var obj = Runtime.CreateObject("o");
        // The callback runs before Awake. If it ran later, "p.Awake" would be missing from this
        // list.
        var probe = obj.AddComponent<Probe>(p => p.Calls = calls);
        Tick();
        // Switching the object off and on calls OnDisable and OnEnable at once, without a Tick.
        // Awake and Start are not repeated.
        obj.SetActive(false);
        obj.SetActive(true);
        probe.Enabled = false;
        // The probe is disabled during this frame, so the frame adds nothing between the second
        // OnDisable and the third OnEnable.
        Tick();
        probe.Enabled = true;
        // Destroy marks the object, which still gets one full frame of callbacks. OnDisable and
        // OnDestroy come after that frame's LateUpdate.
        Runtime.Destroy(obj);
        Assert.True(obj.IsAlive);
        Tick();

        Assert.Equal(
        [
            "p.Awake", "p.OnEnable",
            "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate",
            "p.OnDisable", "p.OnEnable", "p.OnDisable",
            "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy",
        ], calls);
        Assert.False(obj.IsAlive);
        Assert.False(probe.IsAlive);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_children_follow_parent()
    {
        var calls = new List<string>();
        LoadScene(_ => { });
        var parent = Runtime.CreateObject("parent");
        parent.SetActive(false);
        // The child is created under a parent that is already inactive, so adding the probe must
        // not wake it, although the child's own switch is on.
        var child = parent.CreateChild("child");
        child.AddComponent<Probe>(p => { p.Calls = calls; p.Label = "c"; });
        Tick();
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], calls);
        Assert.True(child.ActiveInHierarchy);

        parent.SetActive(false);
        Assert.Equal("c.OnDisable", calls[^1]);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, which the parent leaves alone; ActiveInHierarchy
        // also takes the parents into account.
        Assert.True(child.ActiveSelf);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Calls = [];
        public bool Spawned;

        protected internal override void Update()
        {
            Calls.Add("spawner.Update");
            if (Spawned) return;
            Spawned = true;
            var list = Calls;
            GameObject.AddComponent<Probe>(p => { p.Calls = list; p.Label = "new"; });
        }
    }

    [Fact]
    public void Start_runs_before_first_update_of_a_component_added_during_update()
    {
        var calls = new List<string>();
        LoadScene(_ => { });
        Runtime.CreateObject("o").AddComponent<Spawner>(s => s.Calls = calls);
        Runtime.Time.TimeScale = 0; // no physics steps, only frame callbacks
        Tick(2);

        // Frame one ends after "new.OnEnable": the new probe gets neither Update nor LateUpdate in
        // the frame that added it. Frame two starts it before any Update runs, even that of the
        // older spawner.
        Assert.Equal(
        [
            "spawner.Update", "new.Awake", "new.OnEnable",
            "new.Start", "spawner.Update", "new.Update", "new.LateUpdate",
        ], calls);
    }

    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;
        public bool AliveInLateUpdate;

        protected internal override void Update() => Destroy(Target);

        /// <summary>
        /// Runs after the Destroy call in the same frame's Update, so it records whether the target
        /// and its component are still usable then.
        /// </summary>
        protected internal override void LateUpdate() => AliveInLateUpdate = Target!.IsAlive && Target.GetComponent<Probe>() is not null;
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame()
    {
        LoadScene(_ => { });
        var target = Runtime.CreateObject("target");
        target.AddComponent<Probe>();
        var destroyer = Runtime.CreateObject("d").AddComponent<Destroyer>(d => d.Target = target);
        Tick();
        Assert.True(destroyer.AliveInLateUpdate);
        Assert.False(target.IsAlive);
        Assert.DoesNotContain(target, Runtime.Objects);
        Assert.Empty(Runtime.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Destroying_a_single_component_keeps_the_object()
    {
        var calls = new List<string>();
        LoadScene(_ => { });
        var obj = Runtime.CreateObject("o");
        var probe = obj.AddComponent<Probe>(p => p.Calls = calls);
        Runtime.Destroy(probe);
        // A destroyed component can still be found until the frame ends, and it gets its whole
        // first frame, Start included.
        Assert.NotNull(obj.GetComponent<Probe>());
        Tick();
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(obj.IsAlive);
        Assert.False(probe.IsAlive);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], calls);
    }

    [Fact]
    public void Scene_builder_sets_fields_before_awake()
    {
        // Null tells an Awake that did not run from one that read the default value 0.
        int? seen = null;
        LoadScene(_ =>
        {
            var obj = Runtime.CreateObject("o");
            var c = obj.AddComponent<FieldReader>();
            c.Value = 42; // written after AddComponent, still before Awake
            c.OnAwake = v => seen = v;
        });
        Assert.Equal(42, seen);
    }

    private sealed class FieldReader : Behaviour
    {
        public int Value;
        public Action<int>? OnAwake;

        protected internal override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void Lookups_find_components_on_object_children_and_scene()
    {
        LoadScene(_ => { });
        var root = Runtime.CreateObject("root");
        var child = root.CreateChild("child");
        var grandChild = child.CreateChild("grandchild");
        var a = child.AddComponent<Probe>();
        var b = grandChild.AddComponent<Probe>();
        var hidden = Runtime.CreateObject("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(a, root.GetComponentInChildren<Probe>());
        Assert.Equal([a, b], root.GetComponentsInChildren<Probe>());
        // Three probes exist, but the one on the inactive object is left out of the scene-wide
        // search.
        Assert.Equal(2, Runtime.FindObjectsOfType<Probe>().Length);

        grandChild.SetActive(false);
        Assert.Equal([a], root.GetComponentsInChildren<Probe>());
        Assert.Equal([a, b], root.GetComponentsInChildren<Probe>(includeInactive: true));
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the total shows that the component is called again in
            // later frames and is not switched off by its first exception.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_loop_goes_on()
    {
        LoadScene(_ => { });
        var thrower = Runtime.CreateObject("t").AddComponent<Thrower>();
        var probe = Runtime.CreateObject("p").AddComponent<Probe>();
        Tick(3);
        Assert.Equal(3, thrower.Updates);
        // The probe was created after the thrower, so this also shows that the exception does not
        // cut short the rest of the frame.
        Assert.Equal(3, probe.Calls.Count(c => c == "p.Update"));
        Assert.Equal(3, Errors.Count(e => e.Contains("boom") && e.Contains("Thrower.Update")));
    }
}
