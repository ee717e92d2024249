/*
 * Loads the repo's levels, pieces and transports once into static fields and checks the data
 * itself, with no scene or runtime. The first tests look at the tables and at the level list as a
 * whole: sizes, growth, and the order in which transports appear. Choices then lays each level out
 * with TrackPlan and yields one row per piece volume with the transport best suited there. Two
 * tests read those rows, one for volumes without a usable transport and one for transports that
 * are never the best pick.
 */
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Content;

/// <summary>What the shipped levels promise the player: a gentle start, every transport and terrain, a fitting transport at every piece.</summary>
public sealed class ShippedContentTests
{
    private static readonly LevelSet s_levels = LevelFiles.LoadAll(RepoContent.Root);
    private static readonly PieceCatalog s_pieces = PieceCatalog.Load(RepoContent.Root);
    private static readonly TransportCatalog s_transports = TransportCatalog.Load(RepoContent.Root);

    [Fact]
    public void The_tables_cover_every_terrain_kind_and_transport()
    {
        // Choices relies on this lookup: it dereferences the result of Find for a terrain type
        // without a null check.
        Assert.Empty(s_pieces.Faults);
        Assert.Empty(s_transports.Faults);
        Assert.All(Enum.GetValues<ETerrainType>(), t => Assert.NotNull(s_pieces.Find(t)));
        Assert.All(Enum.GetValues<ETransportType>(), t => Assert.NotNull(s_transports.Find(t)));
    }

    [Fact]
    public void Twenty_or_more_levels_of_eight_to_twenty_five_pieces_growing_along_the_list()
    {
        var counts = s_levels.Levels.Select(l => l.TerrainTypes.Length).ToArray();

        Assert.True(counts.Length >= 20, $"{counts.Length} levels");
        Assert.All(counts, c => Assert.InRange(c, 8, 25));
        // Compares just the two ends of the list, so a level in between may be shorter than its
        // neighbour.
        Assert.True(counts[0] < counts[^1]);
        // Race times, not piece counts, set the pace (scripts/playtest.py); a level may be shorter than the one
        // before when its pieces are slower, but never by a third.
        for (var i = 1; i < counts.Length; i++) Assert.True(counts[i] * 3 >= counts[i - 1] * 2, $"level {i + 1} is much shorter than level {i}");
    }

    [Fact]
    public void The_first_level_is_human_and_car_and_each_level_introduces_at_most_one_transport()
    {
        Assert.Equal([ETransportType.Human, ETransportType.Car], s_levels.Levels[0].TransportTypes);
        var seen = new HashSet<ETransportType>();
        foreach (var level in s_levels.Levels)
        {
            // Add returns true only the first time a transport is met, so this filters and records
            // in one go. ToList runs it at once; a lazy query would find nothing new when read a
            // second time.
            var fresh = level.TransportTypes.Where(seen.Add).ToList();
            // The first level is exempt because it brings two transports, Human and Car.
            Assert.True(fresh.Count <= 1 || level == s_levels.Levels[0], $"{level.Name} introduces {string.Join(", ", fresh)}");
        }
        Assert.Equal(Enum.GetValues<ETransportType>().Length, seen.Count);
    }

    [Fact]
    public void Every_terrain_kind_appears_in_some_level()
    {
        var used = s_levels.Levels.SelectMany(l => l.TerrainTypes).ToHashSet();

        // Filtering the enum's own values keeps them in enum order, so a kind no level uses shows
        // up as a gap in the second sequence.
        Assert.Equal(Enum.GetValues<ETerrainType>(), Enum.GetValues<ETerrainType>().Where(used.Contains));
    }

    /// <summary>Per level and placed piece volume: the transport a racer who knows the way picks there among those the level offers.</summary>
    private static IEnumerable<(LevelData Level, TrackPiece Piece, PieceVolume Volume, ETransportType? Choice)> Choices()
    {
        foreach (var level in s_levels.Levels)
        {
            foreach (var piece in TrackPlan.Build(level.TerrainTypes))
            {
                // The finish has its own catalog entry, so it is taken from there and not looked
                // up by terrain type.
                var variants = piece.Role == ETrackPieceRole.Finish ? [s_pieces.Finish!] : s_pieces.Find(piece.TerrainType)!.Variants;
                foreach (var volume in variants.SelectMany(v => v.Volumes))
                {
                    // The volume's order decides, not the level's: a volume listing Car, Human in
                    // a level offering Human, Car gives Car. The cast to a nullable type makes "no
                    // match" null; without it FirstOrDefault would return Human, whose number is
                    // 0.
                    var choice = volume.TransportTypes.Where(level.TransportTypes.Contains).Cast<ETransportType?>().FirstOrDefault();
                    yield return (level, piece, volume, choice);
                }
            }
        }
    }

    [Fact]
    public void Every_placed_piece_lists_a_transport_its_level_offers()
    {
        foreach (var (level, piece, volume, choice) in Choices())
        {
            Assert.True(choice is not null,
                $"{level.Name}: {piece} wants one of {string.Join(", ", volume.TransportTypes)}, offered {string.Join(", ", level.TransportTypes)}");
        }
    }

    [Fact]
    public void Each_transport_is_the_best_choice_of_some_piece_in_a_level_that_offers_it()
    {
        // OfType drops the rows without a choice; the test above reports those.
        var chosen = Choices().Select(c => c.Choice).OfType<ETransportType>().ToHashSet();

        Assert.Equal(Enum.GetValues<ETransportType>(), Enum.GetValues<ETransportType>().Where(chosen.Contains));
    }

    [Fact]
    public void The_bots_get_quicker_and_smarter_along_the_list()
    {
        var first = s_levels.Levels[0].BotData;
        var last = s_levels.Levels[^1].BotData;

        // Bots are compared between the first and last level alone; the levels between them are
        // held just to the 0 to 100 range below.
        Assert.True(last.ChanceTrue > first.ChanceTrue);
        Assert.True(last.MaxPause < first.MaxPause);
        Assert.All(s_levels.Levels, l => Assert.InRange(l.BotData.ChanceTrue, 0f, 100f));
    }
}
