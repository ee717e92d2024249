/*
 * Checks how templates and their components are copied into live objects. A test builds a template
 * tree, instantiates it and compares the copy with its source: links inside the tree must point
 * into the copy, while links out of it stay as they were. The template itself must stay inactive
 * and receive no callbacks. Rig carries one field for each kind of value that copying treats
 * differently, and Probe logs the callbacks it receives.
 */
using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class InstantiateTests : EngineFixture
{
    /// <summary>
    /// Marked as a record, so a copy gets its own instance with the references inside it remapped.
    /// An unmarked object such as SharedAsset stays shared.
    /// </summary>
    [Record]
    public sealed class WheelLink
    {
        public GameObject? Visual;
        public float Radius;
    }

    public sealed class Rig : Behaviour
    {
        public GameObject? Child;
        public GameObject[] Children = [];
        public GameObject? Outside;
        public WheelLink[] Wheels = [];
        public List<Transform> Points = [];
        public float Speed;
        public int[] Numbers = [];
        public object? SharedAsset;
        /// <summary>
        /// State marked this way is left out of a copy, which starts again from the default value.
        /// </summary>
        [RuntimeState] public int RuntimeCounter;
        public Action? Callback;
        public static int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Copy_remaps_inside_references_keeps_outside_ones_and_the_template_never_runs()
    {
        LoadScene(_ => { });
        // The counter is static and outlives a test, so it must be cleared before anything is
        // counted.
        Rig.Awakes = 0;
        var outside = Runtime.CreateObject("outside");
        var asset = new object();
        var template = Runtime.CreateTemplate("car");
        var wheelA = template.CreateChild("wheelA");
        var wheelB = template.CreateChild("wheelB");
        wheelB.Transform.LocalPosition = new Vector3(1, 0, 0);
        var rig = template.AddComponent<Rig>();
        rig.Child = wheelA;
        rig.Children = [wheelA, wheelB];
        rig.Outside = outside;
        rig.Wheels = [new WheelLink { Visual = wheelB, Radius = 0.4f }];
        rig.Points = [wheelA.Transform];
        rig.Speed = 3.5f;
        rig.Numbers = [1, 2];
        rig.SharedAsset = asset;
        rig.RuntimeCounter = 9;
        rig.Callback = () => { };
        rig.Enabled = false;
        Tick(2);
        Assert.Equal(0, Rig.Awakes);

        // Passing a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var copy = Runtime.Instantiate(rig, new Vector3(0, 0, 10), Quaternion.Identity);

        // Awake runs once for the copy even though its component is disabled.
        Assert.Equal(1, Rig.Awakes);
        Assert.NotSame(rig, copy);
        Assert.NotSame(template, copy.GameObject);
        Assert.False(copy.Enabled);
        var copyA = copy.Transform.GetChild(0).GameObject;
        var copyB = copy.Transform.GetChild(1).GameObject;
        Assert.Same(copyA, copy.Child);
        Assert.Equal([copyA, copyB], copy.Children);
        // Arrays are copied too, so changing one in the copy leaves the template alone.
        Assert.NotSame(rig.Children, copy.Children);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(rig.Wheels[0], copy.Wheels[0]);
        Assert.Same(copyB, copy.Wheels[0].Visual);
        Assert.Equal(0.4f, copy.Wheels[0].Radius);
        Assert.Same(copyA.Transform, Assert.Single(copy.Points));
        Assert.Equal(3.5f, copy.Speed);
        Assert.Equal([1, 2], copy.Numbers);
        Assert.NotSame(rig.Numbers, copy.Numbers);
        Assert.Same(asset, copy.SharedAsset);
        Assert.Equal(0, copy.RuntimeCounter);
        // Delegates are not carried over, since one could still act on the template.
        Assert.Null(copy.Callback);
        Assert.Equal(new Vector3(0, 0, 10), copy.Transform.Position);
        // The child keeps its local offset: (0, 0, 10) + (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 10), copyB.Transform.Position);

        // the template is untouched and still not live
        Assert.Same(wheelA, rig.Child);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, Runtime.Objects);
        Assert.Contains(copy.GameObject, Runtime.Objects);
        // The search finds the copy alone, so the template's Rig does not count as a scene object.
        Assert.Single(Runtime.FindObjectsOfType<Rig>());
    }

    [Fact]
    public void Copy_is_placed_under_its_parent_and_wakes_inactive_parts_only_when_active()
    {
        LoadScene(_ => { });
        var parent = Runtime.CreateObject("track");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var template = Runtime.CreateTemplate("piece");
        var hiddenChild = template.CreateChild("hidden");
        hiddenChild.AddComponent<Probe>(p => p.Label = "h");
        hiddenChild.SetActive(false);
        template.AddComponent<Probe>(p => p.Label = "root");

        var copy = Runtime.Instantiate(template, new Vector3(5, 1, 20), Quaternion.Identity, parent.Transform);
        var rootProbe = copy.GetComponent<Probe>()!;
        var hiddenProbe = copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!;
        Assert.Equal(["root.Awake", "root.OnEnable"], rootProbe.Calls);
        // An inactive child is copied but not woken; its Awake waits until it is first activated.
        Assert.Empty(hiddenProbe.Calls);
        Assert.Empty(template.GetComponent<Probe>()!.Calls);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The position given is in world space, so under a parent at (5, 0, 0) the point (5, 1,
        // 20) becomes (0, 1, 20) locally.
        Assert.Equal(new Vector3(0, 1, 20), copy.Transform.LocalPosition);

        copy.Transform.GetChild(0).GameObject.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], hiddenProbe.Calls);
    }

    [Fact]
    public void Instantiating_a_destroyed_object_is_refused()
    {
        LoadScene(_ => { });
        var obj = Runtime.CreateObject("o");
        Runtime.Destroy(obj);
        // Lets a frame pass so that the destruction has been carried out before the copy is tried.
        Tick();
        Assert.Throws<ArgumentException>(() => Runtime.Instantiate(obj));
    }
}
