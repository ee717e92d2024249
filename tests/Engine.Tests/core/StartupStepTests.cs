/*
 * Checks that start-up steps wait for the first scene load, run once in the order they were added,
 * and do not run again when a second scene replaces the first.
 */
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class StartupStepTests : EngineFixture
{
    [Fact]
    public void Start_up_steps_run_once_in_order_before_the_first_scene_is_built_and_their_kept_objects_stay()
    {
        var order = new List<string>();
        Runtime.AddStartupStep(r =>
        {
            order.Add("first");
            r.DontDestroyOnLoad(r.CreateObject("Kept"));
        });
        Runtime.AddStartupStep(_ => order.Add("second"));
        Runtime.RegisterScene("A", _ => order.Add("scene A"));
        Runtime.RegisterScene("B", _ => order.Add("scene B"));
        Assert.Empty(order);

        Runtime.LoadSceneNow("A");
        Runtime.LoadScene("B");
        Tick();
        // The start-up phase is over by now, so a step added here runs at once, without another
        // Tick.
        Runtime.AddStartupStep(_ => order.Add("late"));

        Assert.Equal(["first", "second", "scene A", "scene B", "late"], order);
        Assert.Single(Runtime.Objects, o => o.Name == "Kept");
    }
}
