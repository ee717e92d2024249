/*
 * Covers the lookups that turn kinds of terrain and transport into templates, and the geometry by
 * which one track piece says where the next begins. The converter tests fill its tables by hand,
 * ask for a kind and mostly compare the returned component by reference. The location tests build
 * pieces from generated meshes with an optional end marker, then check the length and the next
 * position.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.GameFlow;

public sealed class LevelDataConverterTests : GameTest
{
    private sealed class CarStandIn : StandInTransport
    {
        public override ETransportType Type => ETransportType.Car;
    }

    private sealed class ShipStandIn : StandInTransport
    {
        public override ETransportType Type => ETransportType.Ship;
    }

    /// <summary>
    /// The template carries a bare Location with no mesh, which is enough where only the identity
    /// or name of a pick matters.
    /// </summary>
    private Location Piece(string name)
    {
        var template = Runtime.CreateTemplate(name);
        return template.AddComponent<Location>();
    }

    /// <summary>
    /// The tables are set in the callback, and a test that leaves out transports gets an empty
    /// table instead of null.
    /// </summary>
    private LevelDataConverter Converter(LevelLocation[] locations, TransportTypes[]? transports = null) =>
        Runtime.CreateObject("Converter").AddComponent<LevelDataConverter>(c =>
        {
            c._levelLocations = locations;
            c._transports = transports ?? [];
        });

    /// <summary>
    /// Only the first record of a kind is used: its templates share the draws, and a later record
    /// of the same kind is never reached.
    /// </summary>
    [Fact]
    public void Get_location_picks_every_template_of_the_first_matching_record_and_nothing_else()
    {
        var lake = Piece("Lake");
        var river = Piece("River");
        var shadowed = Piece("Shadowed");
        var road = Piece("Road");
        var converter = Converter(
        [
            new LevelLocation { TerrainType = ETerrainType.Road, Location = [road] },
            new LevelLocation { TerrainType = ETerrainType.Water, Location = [lake, river] },
            new LevelLocation { TerrainType = ETerrainType.Water, Location = [shadowed] },
        ]);

        var picks = Enumerable.Range(0, 200).Select(_ => converter.GetLocation(ETerrainType.Water)).ToList();

        Assert.All(picks, p => Assert.True(p == lake || p == river));
        // An even choice between two gives about 100 of 200 with a standard deviation near 7, so
        // 60 to 140 allows for chance but catches a lopsided pick.
        Assert.InRange(picks.Count(p => p == lake), 60, 140);
        Assert.Same(road, converter.GetLocation(ETerrainType.Road));
    }

    [Fact]
    public void Get_location_is_none_for_an_unknown_kind_or_an_empty_record()
    {
        // Two different cases must both give null: Sand has a record with no templates, and Ladder
        // has no record.
        var converter = Converter([new LevelLocation { TerrainType = ETerrainType.Sand, Location = [] }]);

        Assert.Null(converter.GetLocation(ETerrainType.Sand));
        Assert.Null(converter.GetLocation(ETerrainType.Ladder));
    }

    [Fact]
    public void Get_location_draws_from_the_runtimes_seeded_source()
    {
        List<string?> Draws()
        {
            var pieces = Enumerable.Range(0, 5).Select(i => Piece($"Road{i}")).ToArray();
            var converter = Converter([new LevelLocation { TerrainType = ETerrainType.Road, Location = pieces }]);
            // Names are compared because the second run works with newly made templates, which
            // could never match the first run's by reference.
            return Enumerable.Range(0, 30).Select(_ => converter.GetLocation(ETerrainType.Road)?.Name).ToList();
        }

        var first = Draws();
        // Restarting sets the random source back to its seed, so the same calls in the same order
        // must repeat the same picks.
        Restart();
        var second = Draws();

        Assert.Equal(first, second);
        // Without this check, a lookup that always returned one fixed piece would also pass the
        // comparison above.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void Get_locations_keeps_the_order_and_leaves_gaps_for_unknown_kinds()
    {
        var road = Piece("Road");
        var stair = Piece("Stair");
        var converter = Converter(
        [
            new LevelLocation { TerrainType = ETerrainType.Road, Location = [road] },
            new LevelLocation { TerrainType = ETerrainType.Stair, Location = [stair] },
        ]);

        // Each result stands at the index of its request, so the unknown Heli leaves a null in
        // third place instead of moving the last Stair forward.
        var pieces = converter.GetLocations([ETerrainType.Stair, ETerrainType.Road, ETerrainType.Heli, ETerrainType.Stair]);

        Assert.Equal([stair, road, null, stair], pieces);
    }

    [Fact]
    public void Transports_are_looked_up_by_type_in_table_order()
    {
        var car = Runtime.CreateTemplate("Car").AddComponent<CarStandIn>();
        var ship = Runtime.CreateTemplate("Ship").AddComponent<ShipStandIn>();
        var secondCar = Runtime.CreateTemplate("Car2").AddComponent<CarStandIn>();
        var converter = Converter([],
        [
            new TransportTypes { TransportType = ETransportType.Ship, Transport = ship },
            new TransportTypes { TransportType = ETransportType.Car, Transport = car },
            new TransportTypes { TransportType = ETransportType.Car, Transport = secondCar },
        ]);

        Assert.Same(car, converter.GetTransport(ETransportType.Car));
        Assert.Null(converter.GetTransport(ETransportType.Kayak));
        // The result follows the order of the request and holds null for a missing kind, whereas
        // GetAllTransports below follows the table and includes the second car.
        Assert.Equal([car, null, ship], converter.GetTransports([ETransportType.Car, ETransportType.Kayak, ETransportType.Ship]));
        Assert.Equal([ship, car, secondCar], converter.GetAllTransports());
    }
}

/// <summary>
/// The rule under test: the next piece keeps x, takes its height from the end marker, or from the
/// piece itself without one, and starts at the piece's z plus its length.
/// </summary>
public sealed class LocationTests : GameTest
{
    // A deck from z = 0 to the length, with a post that sticks up but not out along z.
    private static Mesh Deck(float length) => new MeshBuilder()
        .AddBox(new Vector3(0f, -0.25f, length / 2f), new Vector3(12f, 0.5f, length), Color.White)
        .AddBox(new Vector3(5f, 2f, length / 2f), new Vector3(0.2f, 4f, 0.2f), Color.White)
        .Build("Deck");

    private Location Placed(Vector3 position, float length, float? endHeight)
    {
        var obj = Runtime.CreateObject("Piece");
        obj.Transform.Position = position;
        GameObject? end = null;
        // Only null means no marker; a height of 0 still creates one, level with the piece's
        // origin.
        if (endHeight is { } h)
        {
            end = obj.CreateChild("End");
            end.Transform.LocalPosition = new Vector3(0f, h, length);
        }
        var mesh = obj.AddComponent<MeshFilter>(f => f.Mesh = Deck(length));
        return obj.AddComponent<Location>(l =>
        {
            l.MeshFilter = mesh;
            l.End = end;
        });
    }

    /// <summary>
    /// In the last row the piece stands at height 2 and z 30 with length 12 and a marker at -3, so
    /// the next starts at 2 - 3 = -1 and 30 + 12 = 42.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 0f, 8f, 2f, 0f, 2f, 8f)]
    [InlineData(1.5f, 2f, 30f, 12f, -3f, 1.5f, -1f, 42f)]
    public void The_next_piece_keeps_x_starts_at_the_end_markers_height_and_after_the_length(
        float x, float y, float z, float length, float endHeight, float nextX, float nextY, float nextZ)
    {
        var piece = Placed(new Vector3(x, y, z), length, endHeight);

        Assert.Equal(new Vector3(nextX, nextY, nextZ), piece.NextPiecePosition());
    }

    [Fact]
    public void A_piece_without_an_end_marker_keeps_its_own_height()
    {
        var piece = Placed(new Vector3(0f, 4f, 10f), 6f, endHeight: null);

        Assert.Equal(new Vector3(0f, 4f, 16f), piece.NextPiecePosition());
    }

    [Fact]
    public void The_length_is_the_z_size_of_the_mesh_bounds_in_the_meshs_own_coordinates()
    {
        var obj = Runtime.CreateObject("Scaled");
        // The scale would stretch the box to 18 in the world, but the length stays 6. The box
        // spans z 1 to 7, so taking its far edge for its size would give 7.
        obj.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        var mesh = obj.AddComponent<MeshFilter>(f => f.Mesh = new MeshBuilder().AddBox(new Vector3(0f, 0f, 4f), new Vector3(12f, 1f, 6f), Color.White).Build());
        var piece = obj.AddComponent<Location>(l => l.MeshFilter = mesh);
        // Without a mesh filter the length is 0 and nothing is thrown.
        var bare = Runtime.CreateObject("Bare").AddComponent<Location>();

        Assert.Equal(6f, piece.Length, 4);
        Assert.Equal(0f, bare.Length);
    }

    [Fact]
    public void The_length_and_end_marker_are_copied_with_the_template()
    {
        var template = Runtime.CreateTemplate("Stair");
        var end = template.CreateChild("End");
        end.Transform.LocalPosition = new Vector3(0f, 4f, 8f);
        var mesh = template.AddComponent<MeshFilter>(f => f.Mesh = Deck(8f));
        template.AddComponent<Location>(l =>
        {
            l.MeshFilter = mesh;
            l.End = end;
        });

        // The copy's End must refer to its own child: at height 2 that marker stands at 2 + 4 = 6,
        // while a reference to the template's marker would miss the placement. The z is 20 + 8 =
        // 28.
        var placed = Runtime.Instantiate(template, new Vector3(0f, 2f, 20f), Quaternion.Identity).GetComponent<Location>()!;

        Assert.Equal(8f, placed.Length);
        Assert.NotSame(end, placed.End);
        Assert.Equal(new Vector3(0f, 6f, 28f), placed.NextPiecePosition());
    }
}
