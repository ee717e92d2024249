using System.Globalization;
using System.Numerics;
using System.Text;
using TerraRace.Game.Content;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;
using Xunit.Abstractions;
using static TerraRace.Game.GameFlow.EObstacleType;

namespace TerraRace.Game.Tests.Transports;

/// <summary>
/// Measures every vehicle on every ground it might meet and checks the tuning against the pieces: the transport a
/// piece lists first must be clearly (1.5 times) the quickest of its list, and vehicles a ground does not list must
/// stop or crawl there. The measured table is printed; docs/content.md carries it.
/// </summary>
public sealed class SpeedTableTests(ITestOutputHelper output) : TransportTest
{
    private const float Margin = 1.5f;

    /// <summary>Open air: no volume and no floor, where the hang-glider glides and the helicopter cruises.</summary>
    private const EObstacleType Air = (EObstacleType)(-1);

    private static readonly EObstacleType[] s_grounds = [Road, Sand, Rails, Bridge, Water, Burr, Heli, Air];

    private static readonly PieceCatalog s_pieces = PieceCatalog.Load(RepoContent.Root);

    /// <summary>Forward units per second between 1 and 5 seconds after the vehicle was switched in on that ground.</summary>
    private float Measure(ETransportType type, EObstacleType ground)
    {
        Fresh();
        StartRace();
        var y = 0f;
        if (ground == Water)
        {
            Floor(top: -4f);
            WaterVolume(-20f, 400f);
            y = type switch { ETransportType.Ship => -0.6f, ETransportType.Kayak => -0.3f, _ => 0f };
        }
        else if (ground == Air)
        {
            y = 200f;
        }
        else
        {
            Floor();
            Piece(ground, -20f, 400f);
        }
        var transport = Spawn<Transport>(type, new Vector3(0f, y, 0f));
        transport.SetStartVelocity(Vector3.Zero);
        Step(50);
        var z = Body(transport).Position.Z;
        Step(200);
        return MathF.Max(0f, (Body(transport).Position.Z - z) / 4f);
    }

    [Fact]
    public void The_first_transport_of_every_piece_is_clearly_the_quickest_and_unlisted_ones_crawl()
    {
        var speeds = new Dictionary<(ETransportType, EObstacleType), float>();
        foreach (var type in TransportTemplates.Vehicles)
        {
            foreach (var ground in s_grounds) speeds[(type, ground)] = Measure(type, ground);
        }
        output.WriteLine(Table(speeds));

        var volumes = s_pieces.Pieces.SelectMany(k => k.Variants).Append(s_pieces.Start!).Append(s_pieces.Finish!)
            .SelectMany(v => v.Volumes.Select(volume => (Piece: v.Name, Volume: volume)))
            .Where(p => p.Volume.TransportTypes[0] != ETransportType.Human)
            .ToList();
        // A springboard's way across is the glide over the gap behind it, measured on the real piece elsewhere.
        var rated = volumes.Where(p => p.Volume.TransportTypes[0] != ETransportType.Deltaplan).ToList();
        Assert.NotEmpty(volumes);
        var problems = new List<string>();
        foreach (var (piece, volume) in rated)
        {
            var ground = volume.ObstacleType;
            var listed = volume.TransportTypes.Where(t => t != ETransportType.Human).ToArray();
            var first = speeds[(listed[0], ground)];
            var next = listed.Skip(1).Select(t => (Type: t, Speed: speeds[(t, ground)])).DefaultIfEmpty().MaxBy(p => p.Speed);
            if (first < Margin * next.Speed) problems.Add($"{piece} ({ground}): {listed[0]} {first:0.0} vs {next.Type} {next.Speed:0.0}");
        }

        // Where nothing lists it, a vehicle stops or crawls. The helicopter flies over everything: it is the slow
        // way out for anyone stuck, and is left out here.
        foreach (var ground in s_grounds.Where(g => g != Air))
        {
            var onGround = volumes.Where(p => p.Volume.ObstacleType == ground).ToList();
            if (onGround.Count == 0) continue;
            var best = onGround.Max(p => speeds[(p.Volume.TransportTypes[0], ground)]);
            var listed = onGround.SelectMany(p => p.Volume.TransportTypes).ToHashSet();
            foreach (var type in TransportTemplates.Vehicles.Where(t => !listed.Contains(t) && t != ETransportType.Helicopter))
            {
                if (speeds[(type, ground)] * Margin > best) problems.Add($"{type} runs {speeds[(type, ground)]:0.0} on {ground}, nearly as quick as {best:0.0}");
            }
        }

        // Over a gap the hang-glider is the one to take.
        if (speeds[(ETransportType.Deltaplan, Air)] < Margin * speeds[(ETransportType.Helicopter, Air)]) problems.Add("the hang-glider glides hardly faster than the helicopter flies");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Table(Dictionary<(ETransportType, EObstacleType), float> speeds)
    {
        var text = new StringBuilder("| transport | " + string.Join(" | ", s_grounds.Select(g => g == Air ? "air" : g.ToString())) + " |\n");
        text.Append("|---|" + string.Concat(s_grounds.Select(_ => "---|")) + "\n");
        foreach (var type in TransportTemplates.Vehicles)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {type} | ");
            var flies = type is ETransportType.Deltaplan or ETransportType.Helicopter;
            text.AppendJoin(" | ", s_grounds.Select(g => g == Air && !flies ? "-" : speeds[(type, g)].ToString("0.0", CultureInfo.InvariantCulture)));
            text.Append(" |\n");
        }
        return text.ToString();
    }
}
