/*
 * Checks that loading scenes in turn leaves no colliders or bodies of the old scene behind, with
 * and without FreshWorldPerScene. Scene registers a wall and a falling ball, and WallDistance
 * measures by ray which wall is present. The last test keeps a ball across the load and expects it
 * to go on falling beside the new scene's ball.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Physics;

namespace TerraRace.Engine.Tests.Physics;

public sealed class FreshWorldTests : PhysicsTestBase
{
    private void Scene(string name, float wallZ, bool keepBall = false)
    {
        Runtime.RegisterScene(name, _ =>
        {
            StaticBox("Wall", new Vector3(0f, 0f, wallZ), new Vector3(4f, 4f, 1f));
            var ball = BoxBody("Ball", new Vector3(0f, 10f, 0f), gravity: true);
            if (keepBall) Runtime.DontDestroyOnLoad(ball.GameObject);
        });
    }

    /// <summary>
    /// Gives NaN on a miss, which fails the distance asserts. The wall's near face is 0.5 before
    /// its centre, so a wall at z = 5 reads 4.5 + 5 = 9.5.
    /// </summary>
    private float WallDistance() => Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit) ? hit.Distance : float.NaN;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenes_loaded_one_after_another_collide_only_with_their_own_track(bool fresh)
    {
        Physics.FreshWorldPerScene = fresh;
        Scene("Near", 5f);
        Scene("Far", 10f);
        Floor(top: -1f);
        Runtime.LoadSceneNow("Near");
        Step(5);
        Assert.Equal(9.5f, WallDistance(), 4);

        Runtime.LoadSceneNow("Far");
        Step(30);

        Assert.Equal(14.5f, WallDistance(), 4);
        // The new scene's body falls and rests on nothing left over from the old one.
        var ball = Runtime.FindObjectsOfType<Rigidbody>().Single();
        // 30 steps are 0.6 s of free fall, about 1.8 units from y = 10, so a ball still above 9
        // was held by something.
        Assert.True(ball.Position.Y < 9f, $"the ball stayed at {ball.Position.Y}");
        Assert.Equal(1, Physics.BodyCount);
        Runtime.LoadSceneNow("Near");
        Step();
        Assert.Equal(9.5f, WallDistance(), 4);
        Assert.Equal(0, Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_body_kept_across_the_load_keeps_its_world()
    {
        Physics.FreshWorldPerScene = true;
        Scene("Near", 5f, keepBall: true);
        Scene("Far", 10f);
        Runtime.LoadSceneNow("Near");
        Step(5);
        // Taken before the second load, because afterwards there are two bodies and Single would
        // throw.
        var kept = Runtime.FindObjectsOfType<Rigidbody>().Single();
        var fallen = kept.Position.Y;

        Runtime.LoadSceneNow("Far");
        Step(5);

        Assert.True(kept.Position.Y < fallen, "the kept body stopped being simulated");
        Assert.Equal(14.5f, WallDistance(), 4);
        // The kept ball and the one Far creates itself.
        Assert.Equal(2, Physics.BodyCount);
    }
}
