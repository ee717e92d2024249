/*
 * Checks the follow camera's offset and field of view by projecting world points into the view,
 * where x and y run from 0 to 1 and z is the distance ahead. Each view test builds a scene from a
 * shipped level, but no tick runs: CameraOver puts the main camera where the following would have
 * it, and InView judges the projected point. Points that matter to the player must also stay clear
 * of the buttons and the top panel. The last test checks that a scene built without a window has
 * no visual effects.
 */
using System.Numerics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Effects;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Tests.GameFlow;

/// <summary>Where the follow camera stands over the shipped tracks, and what it sees from there.</summary>
public sealed class FollowCameraViewTests : TrackTest
{
    /// <summary>The top of the button bar and the bottom of the top panel, as fractions of the view's height.</summary>
    private const float ButtonsTop = 0.22f;
    /// <summary>
    /// Height is counted from the bottom up, so the band free of controls runs from 0.22 to 0.8.
    /// </summary>
    private const float PanelBottom = 0.8f;

    /// <summary>How far the smoothed camera trails its place at the racers' top speeds.</summary>
    private const float Lag = 3f;

    /// <summary>
    /// Hands out level numbers, one test case per shipped level, and the test looks the level up
    /// itself. A new level is covered without a change here.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < RepoLevelCount(); i++) data.Add(i);
        return data;
    }

    private static int RepoLevelCount() => TerraRace.Game.Content.LevelFiles.LoadAll(RepoContent.Root).Levels.Count;

    /// <summary>The start piece, at the world's origin, where the racers line up.</summary>
    private Location StartPiece() => Runtime.FindObjectsOfType<Location>().MinBy(l => l.Transform.Position.LengthSquared())!;

    private Camera CameraOver(Vector3 racer, float lag)
    {
        var camera = Runtime.Graphics.MainCamera!;
        // Set directly and not through the following, so the result does not depend on smoothing
        // or frame time. The track runs towards larger z, so trailing behind means a smaller z.
        camera.Transform.Position = racer + GameRacersBuilder.FollowCameraOffset - new Vector3(0f, 0f, lag);
        return camera;
    }

    /// <summary>
    /// The depth check comes first because a point behind the camera can still project to x and y
    /// between 0 and 1.
    /// </summary>
    private static bool InView(Vector3 viewport, float bottom = 0f, float top = 1f) =>
        viewport.Z > 0.3f && viewport.X is >= 0f and <= 1f && viewport.Y >= bottom && viewport.Y <= top;

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void From_anywhere_on_a_piece_the_whole_next_piece_is_in_view_and_the_racer_above_the_buttons(int index)
    {
        var level = Content.Levels.Levels[index];
        var parts = BuildScene(level);
        Assert.Equal(GameRacersBuilder.FollowCameraFieldOfView, parts.Camera!.FieldOfView);
        // The start piece is put in front of the spawner's pieces, so that the step from the start
        // to the first spawned piece is checked as well.
        List<Location> pieces = [StartPiece(), .. parts.Spawner!.Pieces];
        Assert.True(pieces.Count > 2, $"{level} placed {pieces.Count} pieces");
        var lane = GameRacersBuilder.StartPosition(GameRacersBuilder.PlayerSlot).X;

        // Stops one short of the end, as the last piece has no next one to look at.
        for (var i = 0; i + 1 < pieces.Count; i++)
        {
            var piece = pieces[i];
            var next = pieces[i + 1];
            var start = piece.Transform.Position;
            var end = piece.NextPiecePosition();
            var nextEnd = next.NextPiecePosition();
            // Two points on the next piece's middle line, half a unit inside its near and far
            // edges. The far one is usually the hard case for height, the near one for a piece
            // that drops away.
            Vector3[] ground =
            [
                new(0f, next.Transform.Position.Y, next.Transform.Position.Z + 0.5f),
                new(0f, nextEnd.Y, nextEnd.Z - 0.5f),
            ];
            // The racer at the very start of the piece and just before its end, the two extremes
            // of how far away the next piece is.
            foreach (var racer in new[] { new Vector3(lane, start.Y, start.Z), new Vector3(lane, end.Y, end.Z - 0.5f) })
            {
                // With the camera in its place and at its furthest behind; positions in between
                // lie between these two.
                foreach (var lag in new[] { 0f, Lag })
                {
                    var camera = CameraOver(racer, lag);
                    var at = $"{level}: racer at {racer} on {piece.Name} (piece {i}), camera {lag} behind";
                    Assert.True(InView(camera.WorldToViewportPoint(racer), ButtonsTop), $"{at}: the racer is at {camera.WorldToViewportPoint(racer)}");
                    foreach (var point in ground)
                    {
                        var seen = camera.WorldToViewportPoint(point);
                        Assert.True(InView(seen), $"{at}: {next.Name} at {point} shows at {seen}");
                    }
                }
            }
        }
    }

    [Fact]
    public void At_the_start_the_lights_show_below_the_top_panel_and_the_camera_passes_over_the_gantry()
    {
        BuildScene(Content.Levels.Levels[0]);
        var start = StartPiece();
        // The gantry's cross bar holds the highest points of the start piece; the lights hang just below it.
        var top = start.GetComponentsInChildren<MeshFilter>()
            .SelectMany(f => f.Mesh!.Vertices.ToArray().Select(v => Vector3.Transform(v, f.Transform.LocalToWorldMatrix)))
            .OrderByDescending(v => v.Y).Take(8).ToArray();
        // Makes sure the eight highest vertices, taken to world space above, really are the
        // gantry's bar. If the start piece were remodelled, the lights' position worked out from
        // them below would be meaningless.
        Assert.InRange(top.Max(v => v.Y), 7f, 8f);
        // Worked out from the bar: with a top at 7.5 the lights are taken to hang at 7.05, and 0.3
        // nearer to the camera than the bar's middle.
        var lights = new Vector3(0f, top.Max(v => v.Y) - 0.45f, top.Average(v => v.Z) - 0.3f);
        var racer = start.Transform.Position + GameRacersBuilder.StartPosition(GameRacersBuilder.PlayerSlot);

        var camera = CameraOver(racer, 0f);
        var seen = camera.WorldToViewportPoint(lights);
        Assert.True(InView(seen, ButtonsTop, PanelBottom), $"the start lights at {lights} show at {seen}");
        Assert.True(InView(camera.WorldToViewportPoint(racer), ButtonsTop), "the player on the start line");

        var near = camera.NearClipPlane;
        // The near plane's distance is taken off the camera's height, so that the bar cannot be
        // cut open by the near plane as the camera passes above it.
        Assert.True(racer.Y + GameRacersBuilder.FollowCameraOffset.Y - near > top.Max(v => v.Y),
            $"the camera at height {racer.Y + GameRacersBuilder.FollowCameraOffset.Y} would pass the gantry's top at {top.Max(v => v.Y)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(5f)]
    public void Rivals_in_every_lane_up_to_five_units_behind_the_player_stay_in_view(float behind)
    {
        BuildScene(Content.Levels.Levels[0]);
        var player = new Vector3(GameRacersBuilder.StartPosition(GameRacersBuilder.PlayerSlot).X, 0f, 40f);
        var camera = CameraOver(player, 0f);
        foreach (var slot in GameRacersBuilder.RacerSlots)
        {
            // The racer's lane at 0.8 above the ground; with 5 behind, the rival is at z = 35
            // while the player is at 40.
            var rival = new Vector3(slot.LaneX, 0.8f, player.Z - behind);
            var seen = camera.WorldToViewportPoint(rival);
            Assert.True(InView(seen), $"{slot.Name} {behind} behind shows at {seen}");
        }
    }

    [Fact]
    public void A_race_without_a_window_gets_no_effects_and_no_fading()
    {
        BuildScene(Content.Levels.Levels[0]);
        // The scene is built without a window here, so these purely visual components must be left
        // out.
        Assert.Empty(Runtime.FindObjectsOfType<RaceEffects>());
        Assert.Empty(Runtime.FindObjectsOfType<OccluderFade>());
    }
}
