/*
 * Checks that OccluderFade makes things see-through while they hide the player from the camera,
 * and hands their materials back afterwards. Build sets up the player, a following camera and the
 * fade component, and has to run first because it also sets _player. Crate and RivalAt then place
 * things in the world, and Run ticks the runtime so that the fading can progress. The assertions
 * tell a faded look from an untouched one by material identity: Same means the game's own material
 * is on the renderer, NotSame means a substitute is. The last test calls the segment and box check
 * directly, without a scene.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Effects;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Effects;

public sealed class OccluderFadeTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Behind and above the player, who is at the origin, so a sight line runs down and forward
    /// along x = 0.
    /// </summary>
    private static readonly Vector3 CameraAt = new(0f, 9f, -14f);

    private sealed class Rival : TransformationControl
    {
        protected override void OnStoped() { }
    }

    private sealed class Ride : StandInTransport
    {
        public override ETransportType Type => ETransportType.Car;
    }

    /// <summary>
    /// Build passes this list to the fade component, and RivalAt adds to it later. The rival test
    /// thus depends on the component reading the same list while running, not a copy taken in Bind.
    /// </summary>
    private readonly List<TransformationControl> _racers = [];
    private Transform _player = null!;

    private OccluderFade Build()
    {
        _player = Runtime.CreateObject("Player ride").Transform;
        var camera = Runtime.CreateObject("Camera");
        camera.Transform.Position = CameraAt;
        var follow = camera.AddComponent<FollowMovement>(f => f.Bind(_player));
        return camera.AddComponent<OccluderFade>(o => o.Bind(follow, _racers));
    }

    private static MeshRenderer Block(GameObject parent, Material material)
    {
        var block = parent.CreateChild("Block");
        block.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(new Vector3(1.5f)));
        return block.AddComponent<MeshRenderer>(r => r.Material = material);
    }

    private (GameObject Crate, MeshRenderer Look) Crate(Vector3 at, Material material, bool gantry = false)
    {
        var crate = Runtime.CreateObject(gantry ? "Gantry" : "Crate");
        crate.Transform.Position = at;
        // The two kinds of object are marked by different components, and the fade has to react to
        // either one.
        if (gantry) crate.AddComponent<FadesInCameraWay>();
        else crate.AddComponent<Obstacle>();
        return (crate, Block(crate, material));
    }

    private MeshRenderer RivalAt(Vector3 at, Material material)
    {
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>();
        var controller = level.AddComponent<LevelController>(c =>
        {
            // Gives the controller an empty level of its own, so the rival can be bound without
            // loading content.
            c.IsTesting = true;
            c.TestLevel = new LevelData();
            c.Bind(converter);
        });
        var racer = Runtime.CreateObject("Rival");
        var ride = racer.CreateChild("Ride").AddComponent<Ride>();
        // The ride is moved, not the racer's root object, so the rival's place has to be read from
        // its transport.
        ride.Transform.Position = at;
        var look = Block(ride.GameObject, material);
        _racers.Add(racer.AddComponent<Rival>(r => r.Bind(new RacerParts { LevelController = controller, Material = material, Transport = ride })));
        return look;
    }

    private void Run(float seconds)
    {
        // Rounds up so that a run never falls short of the time asked for: 0.5 s gives 30 ticks.
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) Runtime.Tick(Frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the start gantry
    public void An_obstacle_between_camera_and_racer_fades_and_comes_back_when_out_of_the_way(bool gantry)
    {
        var fade = Build();
        var wood = new Material("Wood", Color.FromHex("#A8703A"));
        // Halfway along the sight line: between (0, 9, -14) and (0, 0.8, 0) lies (0, 4.9, -7).
        var (inTheWay, look) = Crate(Vector3.Lerp(CameraAt, new Vector3(0f, 0.8f, 0f), 0.5f), wood, gantry);
        // Two controls with the same material: this one stands 7 units to the side of the sight
        // line, the next one beyond the player as the camera sees it.
        var (_, aside) = Crate(new Vector3(7f, 0f, -6f), wood);
        var (_, ahead) = Crate(new Vector3(0f, 0f, 8f), wood);

        Run(0.5f);
        Assert.True(fade.IsFaded(look));
        // The fade has to work on a different material object, since changing the shared one would
        // make both other crates transparent too.
        Assert.NotSame(wood, look.Material);
        Assert.Equal(OccluderFade.FadedAlpha, look.Material!.Color.A, 3);
        Assert.True(look.Material.IsTransparent);
        Assert.Same(wood, aside.Material);
        Assert.Same(wood, ahead.Material);
        Assert.Equal(1f, wood.Color.A); // the shared material is never touched

        inTheWay.Transform.Position = new Vector3(-8f, 0f, -6f);
        Run(0.5f);
        Assert.False(fade.IsFaded(look));
        // The very same material object has to come back, not an equal copy, or the crate would no
        // longer share it with the others.
        Assert.Same(wood, look.Material);
    }

    [Fact]
    public void A_rival_close_behind_under_the_camera_fades_and_one_ahead_does_not()
    {
        Build();
        var red = new Material("Bot1", Color.FromHex("#EB5757"));
        // At x = 4.5 this rival is well off the line from camera to player, yet it is expected to
        // fade because it is behind the player, on the camera's side. Its counterpart is as far
        // ahead as this one is behind.
        var behind = RivalAt(new Vector3(4.5f, 0f, -6f), red);
        var ahead = RivalAt(new Vector3(-4.5f, 0f, 6f), red);

        Run(0.5f);
        Assert.NotSame(red, behind.Material);
        Assert.True(behind.Material!.Color.A < 1f);
        Assert.Same(red, ahead.Material);
    }

    [Fact]
    public void A_faded_renderer_switched_off_or_dressed_anew_keeps_what_the_game_gave_it()
    {
        var fade = Build();
        var wood = new Material("Wood", Color.White);
        // The midpoint between the camera and the origin, so the crate blocks the view from the
        // first tick.
        var (_, look) = Crate(new Vector3(0f, 4.5f, -7f), wood);
        Run(0.3f);
        Assert.True(fade.IsFaded(look));

        var paint = new Material("Paint", Color.FromHex("#2F80ED"));
        // Assigned while the fade's substitute is on the renderer. The fade must take this as the
        // new material to restore; putting wood back later would undo the game's change.
        look.Material = paint;
        Run(0.3f);
        Assert.True(fade.IsFaded(look)); // still in the way: it fades again, from its new material
        Assert.Equal(paint.Color.R, look.Material!.Color.R, 4);

        // Moves the renderer's own object and leaves the crate at its place, so the fade has to go
        // by where the renderer is.
        look.Transform.Position += new Vector3(9f, 0f, 0f);
        Run(0.5f);
        Assert.Same(paint, look.Material);

        look.Transform.Position -= new Vector3(9f, 0f, 0f);
        Run(0.3f);
        Assert.True(fade.IsFaded(look));
        look.Enabled = false;
        // One tick is enough here: a renderer that is switched off gets its material back at once,
        // not over the half second allowed elsewhere.
        Runtime.Tick(Frame);
        Assert.False(fade.IsFaded(look));
        Assert.Same(paint, look.Material);
    }

    /// <summary>
    /// The box reaches from -1 to 1 on each axis. The third segment points at it but stops at z =
    /// -2, one unit before its face, so treating the segment as an endless line would wrongly hit.
    /// The last one crosses no face and still has to count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f, true)] // straight through
    [InlineData(0f, 2f, -1f, 0f, 2f, 1f, false)] // passes above
    [InlineData(0f, 0f, -3f, 0f, 0f, -2f, false)] // ends short of the box
    [InlineData(-2f, -2f, -2f, 2f, 2f, 2f, true)] // diagonal through a corner region
    [InlineData(0.5f, 0.5f, 0.5f, 0.6f, 0.6f, 0.6f, true)] // wholly inside
    public void A_segment_hits_a_box_only_where_it_passes_through_it(float ax, float ay, float az, float bx, float by, float bz, bool hits) =>
        Assert.Equal(hits, OccluderFade.SegmentHits(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(-1f), new Vector3(1f)));
}
