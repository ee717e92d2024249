/*
 * Checks when scenes are built, replaced and reloaded. A scene is registered as a name with a
 * builder; LoadSceneNow builds it at once, while LoadScene and ReloadScene wait for the end of the
 * frame, which the tests reach with Tick.
 */
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Tests.Core;

public sealed class SceneTests : EngineFixture
{
    [Fact]
    public void Reload_destroys_scene_objects_and_keeps_kept_ones()
    {
        var builds = 0;
        Runtime.RegisterScene("Game", _ =>
        {
            builds++;
            Runtime.CreateObject("level").AddComponent<Probe>();
        });
        Runtime.LoadSceneNow("Game");
        var level = Runtime.Find("level")!;
        // Created outside the builder, so a rebuild would not bring it back: finding it alive
        // later means that it really survived.
        var kept = Runtime.CreateObject("kept");
        var keptChild = kept.CreateChild("child");
        var keptProbe = keptChild.AddComponent<Probe>();
        // Only the top object is marked; its child and the child's probe must survive along with
        // it.
        Runtime.DontDestroyOnLoad(kept);
        var probe = level.GetComponent<Probe>()!;

        Runtime.ReloadScene();
        // The reload has been requested but not carried out, so the old level lives until the
        // frame ends.
        Assert.True(level.IsAlive);
        Tick();

        Assert.Equal(2, builds);
        Assert.False(level.IsAlive);
        Assert.Contains("p.OnDestroy", probe.Calls);
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.DoesNotContain("p.OnDestroy", keptProbe.Calls);
        var newLevel = Runtime.Find("level");
        Assert.NotNull(newLevel);
        Assert.NotSame(level, newLevel);
        Assert.Equal("Game", Runtime.ActiveScene!.Name);
        // Two loads of the same scene give index 2, which tells a reload from the first load
        // although the name is unchanged.
        Assert.Equal(2, Runtime.ActiveScene.LoadIndex);
    }

    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_switches_the_active_scene()
    {
        Runtime.RegisterScene("Game", _ => Runtime.CreateObject("race"));
        Runtime.RegisterScene("Meta", _ => Runtime.CreateObject("garage"));
        Runtime.LoadSceneNow("Game");
        Runtime.LoadScene("Meta");
        Assert.Equal("Game", Runtime.ActiveScene!.Name);
        Assert.True(Runtime.IsSceneLoadPending);
        Tick();
        Assert.Equal("Meta", Runtime.ActiveScene!.Name);
        Assert.Null(Runtime.Find("race"));
        Assert.NotNull(Runtime.Find("garage"));
    }

    [Fact]
    public void An_unknown_scene_name_is_a_clear_error()
    {
        Runtime.RegisterScene("Game", _ => { });
        var e = Assert.Throws<ArgumentException>(() => Runtime.LoadScene("Garage"));
        Assert.Contains("\"Garage\"", e.Message);
        Assert.Contains("\"Game\"", e.Message);
        // A scene is registered but none has been loaded, so there is nothing to reload.
        Assert.Throws<InvalidOperationException>(() => Runtime.ReloadScene());
    }
}
