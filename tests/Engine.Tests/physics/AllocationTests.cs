/*
 * Proves that physics stepping allocates no managed memory once a scene is warm. The test builds a
 * floor, a row of trigger volumes, a box moved by a fixed-step action and a motorised car, then
 * steps in two phases. The first phase lets one-time allocations happen, and the second is
 * measured with the thread's allocation counter. Later asserts show that the scene was really
 * busy, so that a zero cannot come from an idle world.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class AllocationTests : PhysicsTestBase
{
    /// <summary>Counts callbacks without allocating.</summary>
    private sealed class Counter : Behaviour
    {
        public int Triggers;
        public int Collisions;

        protected internal override void OnTriggerEnter(Collider other) => Triggers++;
        protected internal override void OnTriggerStay(Collider other) => Triggers++;
        protected internal override void OnTriggerExit(Collider other) => Triggers++;
        protected internal override void OnCollisionEnter(Collision collision) => Collisions++;
        protected internal override void OnCollisionStay(Collision collision) => Collisions++;
        protected internal override void OnCollisionExit(Collision collision) => Collisions++;
    }

    /// <summary>
    /// Steps with bodies crossing trigger volumes, resting contacts, a moved body and a wheeled car allocate nothing.
    /// (Jitter itself allocates a little when a new contact pair with a mesh triangle appears, so the floor is a box.)
    /// </summary>
    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        Floor(0f, 400f);
        var volumes = new List<Counter>();
        for (var i = 0; i < 20; i++)
        {
            // Volumes are 10 long and 10 apart, so they tile the track from z = -5 to 195 without
            // gaps.
            var volume = TriggerBox($"Volume{i}", new Vector3(0f, 1f, i * 10f), new Vector3(10f, 4f, 10f));
            volumes.Add(volume.GameObject.AddComponent<Counter>());
        }
        var runner = BoxBody("Runner", new Vector3(2f, 0.5f, 0f));
        var counter = runner.GameObject.AddComponent<Counter>();
        runner.GameObject.AddComponent<FixedStepAction>(a => a.Action = () =>
        {
            runner.MovePosition(runner.Position + new Vector3(0f, 0f, 0.1f));
            // The upward push of 1 is far below gravity, so the box stays on the floor and keeps
            // getting collision calls.
            runner.AddForce(new Vector3(0f, 1f, 0f), ForceMode.Acceleration);
        });
        var car = Runtime.CreateObject("Car");
        car.Transform.Position = new Vector3(-2f, 0.8f, 0f);
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 0.5f, 3f));
        car.AddComponent<Rigidbody>(rb => rb.Mass = 800f);
        foreach (var (x, z) in new[] { (-0.7f, 1f), (0.7f, 1f), (-0.7f, -1f), (0.7f, -1f) })
        {
            var w = car.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(x, -0.1f, z);
            w.AddComponent<WheelCollider>(c =>
            {
                c.Radius = 0.35f;
                c.MotorTorque = 300f;
            });
        }

        // These 300 steps are the warm-up; anything allocated on first use must happen here,
        // before the counter is read.
        Step(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(600);
        // The difference is taken before the asserts, because their interpolated messages allocate
        // too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 900 steps of 0.1 make about 90 units, so 85 leaves some room for loss.
        Assert.True(runner.Position.Z > 85f, $"the runner crossed the volumes, z = {runner.Position.Z}");
        Assert.True(counter.Triggers > 500, $"{counter.Triggers} trigger calls");
        Assert.True(counter.Collisions > 500, $"{counter.Collisions} collision calls");
        // Volume 5 spans z 45 to 55, which the runner reaches around step 450, inside the measured
        // phase.
        Assert.True(volumes[5].Triggers > 0);
        Assert.True(car.Transform.Position.Z > 20f, $"the car drove to z = {car.Transform.Position.Z}");
        Assert.True(allocated == 0, $"{allocated} bytes in 600 steps");
    }
}
