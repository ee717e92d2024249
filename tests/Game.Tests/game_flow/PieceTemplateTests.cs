/*
 * Compares the built piece templates with the piece table they come from: lengths, rises, trigger
 * volumes, obstacles, water and the finish line. The table is loaded once, and the main theory
 * takes each variant's name and looks it up both in the table and among the templates, so names
 * must be unique and match on both sides. The other tests pick out one kind of piece across the
 * templates, or build probe pieces directly with PieceBuilder. Geometry is read from local
 * transforms and collider boxes, without running a race.
 */
using System.Numerics;
using TerraRace.Engine.Physics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class PieceTemplateTests : TrackTest
{
    /// <summary>
    /// Static because the theory's data is static and is read before a test instance exists.
    /// </summary>
    private static readonly PieceCatalog s_catalog = PieceCatalog.Load(RepoContent.Root);

    /// <summary>
    /// The start and finish variants are held apart from the catalogue's piece list, so they are
    /// added here to be tested like the others.
    /// </summary>
    private static IEnumerable<PieceVariant> AllVariants =>
        s_catalog.Pieces.SelectMany(k => k.Variants).Prepend(s_catalog.Finish!).Prepend(s_catalog.Start!);

    /// <summary>
    /// Passes names instead of variants, since the test runner can serialize a string and list each
    /// piece as a case of its own.
    /// </summary>
    public static TheoryData<string> Variants => new(AllVariants.Select(v => v.Name));

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_piece_has_its_mesh_end_marker_solid_ground_and_one_trigger_volume_per_table_volume(string name)
    {
        // Single also fails the test when two variants share a name.
        var variant = AllVariants.Single(v => v.Name == name);
        var piece = Content.Track.PieceTemplates[name];

        Assert.True(piece.MeshFilter?.Mesh is { TriangleCount: > 0 });
        Assert.Equal(variant.Length, piece.Length, 3);
        // The mesh has to begin at local z 0, because pieces are laid end to end by adding up
        // their lengths.
        Assert.Equal(0f, piece.MeshFilter!.Mesh!.Bounds.Min.Z, 3);
        Assert.Equal(new Vector3(0f, variant.Rise, variant.Length), piece.End!.Transform.LocalPosition);
        // The solid ground may consist of triangles, boxes or both, so only their sum has to be
        // above zero.
        Assert.True(piece.GetComponent<MeshCollider>()?.Mesh is { } solid && solid.TriangleCount + solid.BoxCount > 0);

        // A breakable obstacle cuts its drill-only volume at its front; the stretch beyond is its own volume, which
        // goes when the obstacle is smashed.
        var beyond = piece.GameObject.GetComponentsInChildren<Obstacle>().SelectMany(o => o._clearOnSmash).ToHashSet();
        // A breakable piece has just one volume that goes with its obstacle; other pieces have
        // none.
        Assert.Equal(variant.Breakable ? 1 : 0, beyond.Count);
        // With the extra volume taken out, the remaining ones line up with the table by index, so
        // the builder has to create them in table order.
        var terrains = piece.GameObject.GetComponentsInChildren<Terrain>().Where(t => !beyond.Contains(t.GameObject)).ToArray();
        Assert.Equal(variant.Volumes.Count, terrains.Length);
        for (var i = 0; i < terrains.Length; i++)
        {
            var volume = variant.Volumes[i];
            var terrain = terrains[i];
            var box = terrain.GetComponent<BoxCollider>()!;
            // Where the box starts along the piece: with the object at z 1, a box centre of 4 and
            // a size of 6, it is 1 + 4 - 3 = 2.
            var z0 = terrain.Transform.LocalPosition.Z + box.Center.Z - box.Size.Z / 2f;
            Assert.True(box.IsTrigger);
            Assert.Equal(volume.ObstacleType, terrain.ObstacleType);
            Assert.Equal(volume.TransportTypes, terrain.TransportTypes);
            Assert.True(box.Size.X >= variant.Width, $"volume {i} is {box.Size.X} wide");
            var length = box.Size.Z;
            // A volume that was cut at the obstacle is recognised by its obstacle type, and its
            // two parts are added up before the comparison. For a table volume starting at 2 with
            // length 6 and an obstacle front at 5, the first part gives 3 and the rest must give
            // the other 3.
            if (beyond.FirstOrDefault(b => b.GetComponent<Terrain>()!.ObstacleType == volume.ObstacleType) is { } rest)
            {
                var restBox = rest.GetComponent<BoxCollider>()!;
                var front = piece.GameObject.GetComponentInChildren<Obstacle>()!.Transform.LocalPosition.Z;
                Assert.Equal(front, rest.Transform.LocalPosition.Z, 3);
                // The first part has to end exactly at the obstacle's front, leaving no gap and no
                // overlap.
                Assert.Equal(z0 + length, front, 3);
                Assert.Equal(volume.TransportTypes, rest.GetComponent<Terrain>()!.TransportTypes);
                length += restBox.Size.Z;
            }
            Assert.Equal((volume.Start, volume.Length), (z0, length), new ToleranceComparer(1e-4f));
            var top = terrain.Transform.LocalPosition.Y + box.Center.Y + box.Size.Y / 2f;
            var bottom = top - box.Size.Y;
            if (volume.ObstacleType is EObstacleType.Climb or EObstacleType.Ladder)
            {
                // Climbers go to the top of the box, counted from the volume's own height.
                Assert.Equal(0f, terrain.Transform.LocalPosition.Y);
                // For a volume of height 3 the box must run from 0 to 3 plus the clearance, so the
                // height a climber reaches depends on this box.
                Assert.Equal((0f, volume.Height + PieceBuilder.ClimbClearance), (bottom, top), new ToleranceComparer(1e-4f));
            }
            else
            {
                // Other volumes only need to reach their table height and go below the ground, so
                // a racer standing on the surface is inside them.
                Assert.True(top >= volume.Height - 1e-4f && bottom < 0f, $"volume {i} spans {bottom}..{top}");
            }
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Water_volumes_have_their_own_object_at_the_water_surface_with_a_water_floater_under_the_see_through_water()
    {
        var water = Content.Track.PieceTemplates.Values
            .SelectMany(p => p.GameObject.GetComponentsInChildren<Terrain>())
            .Where(t => t.ObstacleType == EObstacleType.Water)
            .ToArray();

        // The comparison is ordered, so it also fixes the sequence in which the templates are
        // listed. The parent's name is the piece's name.
        Assert.Equal(["Lake", "River", "Pool_Start", "Pool", "Water_Start"], water.Select(t => t.Transform.Parent!.GameObject.Name));
        foreach (var terrain in water)
        {
            Assert.Equal("Water", terrain.GameObject.Name);
            Assert.NotNull(terrain.GetComponent<WaterFloater>());
            Assert.Equal(PieceBuilder.WaterSurface, terrain.Transform.LocalPosition.Y);
            var box = terrain.GetComponent<BoxCollider>()!;
            // The box is measured from its own object, which sits at the water surface, so the bed
            // has to be taken relative to that too. With a surface at -1 and a bed at -3, the box
            // must reach below -2.
            Assert.True(box.Center.Y - box.Size.Y / 2f < PieceBuilder.BedTop - PieceBuilder.WaterSurface, "the volume reaches the bed");
            // Single requires exactly one transparent renderer in each water piece.
            var surface = terrain.Transform.Parent!.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.Material!.IsTransparent);
            Assert.Equal(PieceBuilder.WaterSurface, surface.CurrentMesh!.Bounds.Center.Y, 4);
        }
    }

    [Theory]
    [InlineData("Box", "Crates")]
    [InlineData("Rocks", "Boulders")]
    [InlineData("Bridge_Obstacle", "Barricade")]
    public void Breakable_pieces_carry_an_obstacle_whose_fragments_wait_kinematic_and_hidden(string name, string obstacleName)
    {
        var obstacle = Assert.Single(Content.Track.PieceTemplates[name].GameObject.GetComponentsInChildren<Obstacle>());

        Assert.Equal(obstacleName, obstacle.GameObject.Name);
        // Unlike the terrain volumes this collider is solid, which is what stops a racer until the
        // obstacle is smashed.
        Assert.False(obstacle.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.InRange(obstacle._details.Length, 6, 12);
        Assert.All(obstacle._details, d => Assert.True(d.IsKinematic));
        // Until the smash only the whole model is drawn; visible fragments would show through it.
        Assert.All(obstacle._details, d => Assert.False(d.GetComponent<MeshRenderer>()!.Enabled));
        Assert.True(obstacle._gameObject!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(obstacle._force > 0f);
        Assert.Empty(Content.Track.PieceTemplates["Road"].GameObject.GetComponentsInChildren<Obstacle>());
    }

    [Fact]
    public void The_finish_piece_alone_has_the_finish_line_with_confetti()
    {
        var finish = Assert.Single(Content.Track.FinishTemplate!.GameObject.GetComponentsInChildren<Finish>());

        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(2, finish._confetties.Length);
        // Confetti that played on awake would go off as soon as the piece was placed, before
        // anyone had finished.
        Assert.All(finish._confetties, c => Assert.False(c.PlayOnAwake));
        // The predicate makes this a count over the templates: exactly one of them may contain a
        // finish line.
        Assert.Single(Content.Track.PieceTemplates.Values, p => p.GameObject.GetComponentsInChildren<Finish>().Length > 0);
    }

    [Fact]
    public void Every_shape_keyword_of_the_table_is_built()
    {
        // One road variant is the base for each probe, so the probes differ only in name, rise and
        // shape.
        var road = s_catalog.Find(ETerrainType.Road)!.Variants[0];
        foreach (var shape in PieceCatalog.ShapeKeywords)
        {
            // Shapes that climb get a rise of 2, the descending ramp gets -2, and the rest stay
            // level.
            var rise = shape is "steps" or "ramp-up" or "wall" ? 2f : shape == "ramp-down" ? -2f : 0f;
            var variant = road with { Name = "Probe " + shape, Rise = rise, Look = road.Look with { Shapes = [shape] } };

            var piece = PieceBuilder.Build(Runtime, variant, Content.Track.TrackMaterials);

            // A shape may change the surface but not the length, or the next piece would not meet
            // this one.
            Assert.True(MathF.Abs(variant.Length - piece.Length) < 1e-3f, $"\"{shape}\" makes the piece {piece.Length} long");
        }
        Assert.Empty(Errors);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Each component may differ by the tolerance on its own, which absorbs the rounding of the
        /// sums above.
        /// </summary>
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Two pairs that count as equal need equal hash codes, and rounding could split close
        /// values, so all pairs share one.
        /// </summary>
        public int GetHashCode((float, float) value) => 0;
    }
}
