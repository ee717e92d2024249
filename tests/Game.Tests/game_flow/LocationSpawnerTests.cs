/*
 * Checks how LocationSpawner turns a level's terrain list into placed pieces, followed by a finish
 * and a run-out of road. Some tests build the whole scene from real content, others a small track
 * of hand-made pieces with round sizes. The spawner gets the terrain from the level controller and
 * templates from the converter, places each piece where the one before it ends, and hands start
 * and finish to the progress tracker. A level whose content fails validation gets no track.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using static TerraRace.Game.GameFlow.ETerrainType;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class LocationSpawnerTests : TrackTest
{
    /// <summary>
    /// The length comes from TrackPlan, so the expected lists follow that constant if it changes.
    /// </summary>
    private static readonly string[] s_runOut = Enumerable.Repeat("Road", TrackPlan.RunOutLength).ToArray();

    /// <summary>
    /// A run of Water that is not followed by WaterEnd gets one added, before the next kind or at
    /// the end of the list; an end already given is not doubled. An empty list still gets the
    /// finish and the run-out.
    /// </summary>
    public static TheoryData<ETerrainType[], string[]> Plans => new()
    {
        { [Water, Water, Road], ["Water", "Water", "WaterEnd", "Road"] },
        { [Water, WaterEnd], ["Water", "WaterEnd"] },
        { [Road, Water], ["Road", "Water", "WaterEnd"] },
        { [], [] },
        { [SandStart, Sand, SandEnd, RailsStart, RailsEnd], ["SandStart", "Sand", "SandEnd", "RailsStart", "RailsEnd"] },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Real_pieces_are_laid_end_to_end_with_water_closed_then_the_finish_and_twenty_road_pieces(ETerrainType[] terrains, string[] before)
    {
        var parts = BuildScene(Level(terrains));
        var spawner = parts.Spawner!;

        Assert.True(spawner.Built);
        Assert.Equal(before.Append("Finish").Concat(s_runOut), spawner.Pieces.Select(KindOf));
        // The finish comes straight after the planned pieces, so its index equals their number.
        Assert.Same(spawner.FinishLocation, spawner.Pieces[before.Length]);
        // The chain begins at the start piece, which the scene supplies and which is not in
        // Pieces.
        var previous = parts.StartLocation!;
        foreach (var piece in spawner.Pieces)
        {
            Assert.Equal(previous.NextPiecePosition(), piece.Transform.Position);
            Assert.Same(spawner.Transform, piece.Transform.Parent);
            previous = piece;
        }
        if (terrains.Length == 0) Assert.Equal(new Vector3(0f, 0f, parts.StartLocation!.Length), spawner.FinishLocation!.Transform.Position);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_piece_after_a_raised_end_marker_starts_two_up_and_flat_pieces_after_it_stay_there()
    {
        var spawner = HandMadeTrack([Stair, Road, Road]);

        // The hand-made track is built during this first tick, so Pieces is read only afterwards.
        Runtime.Tick();

        // The start is 10 long, so Stair lies at z 10. It is 8 long and rises 2, which puts the
        // next piece at z 18 and height 2; then come 28 and 38, the last being the finish.
        Assert.Equal(
            [(0f, 10f), (2f, 18f), (2f, 28f), (2f, 38f)],
            spawner.Pieces.Take(4).Select(p => (p.Transform.Position.Y, p.Transform.Position.Z)));
        Assert.All(spawner.Pieces.Skip(1), p => Assert.Equal(2f, p.Transform.Position.Y));
    }

    [Fact]
    public void A_kind_without_a_template_is_logged_and_left_out()
    {
        var spawner = HandMadeTrack([Road, Ladder, Road]);

        Runtime.Tick();

        // Two roads, the finish and the run-out remain. Ladder takes up no room, so the piece
        // after it joins the one before it.
        Assert.Equal(2 + 1 + TrackPlan.RunOutLength, spawner.Pieces.Count);
        Assert.Equal(["LocationSpawner: no piece template for terrain \"Ladder\"; the piece is left out."], Errors);
    }

    [Fact]
    public void The_progress_tracker_is_given_the_start_and_the_finish()
    {
        var parts = BuildScene();
        var progress = parts.ProgressOfLevel!;
        var start = parts.StartLocation!.Transform.Position;
        var finish = parts.Spawner!.FinishLocation!.Transform.Position;

        Assert.True(progress.Inited);
        Assert.Equal((start, finish), (progress.StartPosition, progress.FinishPosition));
        Assert.Equal(finish.Z - start.Z, progress.TrackLength);
        // Progress is the share of the way from start to finish, so a quarter of the track length
        // gives 0.25.
        Assert.Equal(0.25f, progress.Distance(start.Z + progress.TrackLength / 4f), 4);
        // The value is not limited to 0 to 1: past the finish it exceeds 1, and behind the start
        // it is negative.
        Assert.True(progress.Distance(finish.Z + 10f) > 1f);
        Assert.True(progress.Distance(start.Z - 1f) < 0f);
    }

    [Fact]
    public void A_level_that_fails_the_content_check_builds_no_track_and_logs_what_the_check_prints()
    {
        // The faulty level is written into a copy, which leaves the repository's own content as it
        // is for other tests.
        using var content = RepoContent.Copy();
        content.Write("levels/level01.json", """
            { "TerrainTypes": ["Road", "Box", "Road"], "TransportTypes": ["Human", "Car"],
              "BotData": { "_minPause": 1, "_maxPause": 2, "_minLevel": 0, "_maxLevel": 1, "_chanceTrue": 50 } }
            """);
        // The expected log lines come from the validator itself, so the game and the check must
        // word a fault alike; the literal further down pins that wording.
        var printed = ContentValidator.ValidateAll(content.Root).Faults.Select(f => f.ToString()).ToArray();
        // This must come before BuildScene, which would otherwise use the content loaded earlier
        // and find no fault.
        LoadContent(content.Root);

        var parts = BuildScene();

        Assert.True(parts.Spawner!.Refused);
        Assert.False(parts.Spawner.Built);
        Assert.Empty(parts.Spawner.Pieces);
        Assert.False(parts.ProgressOfLevel!.Inited);
        Assert.Equal(["levels/level01.json: TerrainTypes[1]: no offered transport suits piece \"Box\" (Burr; it needs one of Bur)"], printed);
        Assert.Equal(["level01 cannot start: its content has 1 fault.", .. printed], Errors);
    }

    [Fact]
    public void The_built_track_and_its_scenery_draw_in_a_few_calls()
    {
        // A counter equal to the last index selects the last level in the list.
        Prefs.SetInt(LevelController.CurrentLevelKey, Content.Levels.Levels.Count - 1);
        var parts = BuildScene();

        Assert.True(parts.Spawner!.Pieces.Count > 40);
        // One mesh per material for the track, one per material for the scenery, plus the obstacles, the sky and
        // the four racers' parts: well inside the race view's budget of 150.
        Assert.InRange(Runtime.Graphics.CountDrawCalls(), 1, 60);
    }

    /// <summary>A spawner over hand-made pieces: Road 10 long and flat, Stair 8 long rising 2, a flat finish 10 long.</summary>
    private LocationSpawner HandMadeTrack(ETerrainType[] terrains)
    {
        var road = Piece("Road", 10f, 0f);
        var stair = Piece("Stair", 8f, 2f);
        var finish = Piece("Finish", 10f, 0f);
        // The start is a placed instance because the track continues from it, while the finish is
        // passed on as a template for the spawner to place.
        var start = Runtime.Instantiate(Piece("Start", 10f, 0f), Vector3.Zero, Quaternion.Identity);
        var level = Runtime.CreateObject("Level");
        var converter = level.AddComponent<LevelDataConverter>(c => c._levelLocations =
        [
            new LevelLocation { TerrainType = Road, Location = [road] },
            new LevelLocation { TerrainType = Stair, Location = [stair] },
        ]);
        // Testing mode takes the terrain from TestLevel, so neither a level list nor a stored
        // counter is needed.
        var levelController = level.AddComponent<LevelController>(c =>
        {
            c.IsTesting = true;
            c.TestLevel = Level(terrains);
            c.Bind(converter);
        });
        var progress = Runtime.CreateObject("ProgressOfLevel").AddComponent<ProgressOfLevel>(p => p.Bind([]));
        return Runtime.CreateObject("Track").AddComponent<LocationSpawner>(s => s.Bind(new LocationSpawnerParts
        {
            LevelController = levelController,
            ProgressOfLevel = progress,
            StartLocation = start,
            FinishLocation = finish,
        }));
    }

    /// <summary>
    /// The mesh's z size gives the piece its length and the marker's height its rise, so a rise of
    /// 2 lifts all the pieces laid after it.
    /// </summary>
    private Location Piece(string name, float length, float rise)
    {
        var template = Runtime.CreateTemplate(name);
        var mesh = template.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(new Vector3(12f, 1f, length)));
        var end = template.CreateChild("End");
        end.Transform.LocalPosition = new Vector3(0f, rise, length);
        return template.AddComponent<Location>(l =>
        {
            l.MeshFilter = mesh;
            l.End = end;
        });
    }
}
