using System.Diagnostics;
using System.Globalization;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;

namespace TerraRace.Bench;

/// <summary>
/// Mutation fuzzing of the save-file reader: <c>dotnet run --project bench -c Release -- fuzz-save [files] [seed]</c>
/// (100,000 files, seed 1 by default). Valid saves of several sizes are damaged (flipped bits, odd bytes and
/// integers, cuts, inserts, deletes, copies, splices) and each is decoded. A crash is any exception out of the reader.
/// The inputs that crashed and the slowest one are written to a folder for replay.
/// </summary>
internal static class SaveFuzzRun
{
    private static readonly int[] s_oddInts = [0, 1, -1, 2, 3, 127, 128, 255, 256, 65_535, int.MaxValue, int.MinValue, 2_000_000_000, -2_000_000_000, 0x3FFF_FFFF];

    public static int Run(int files, int seed)
    {
        var random = new Random(seed);
        var seeds = Seeds();
        var outDir = Path.Combine(Path.GetTempPath(), $"terrarace-fuzz-save-{seed}");
        Directory.CreateDirectory(outDir);

        // Warm the decoder up so the first file's JIT does not count as the slowest decode.
        foreach (var s in seeds) SaveFileReader.Decode(s, out _);

        int decoded = 0, refused = 0, crashes = 0;
        long slowestTicks = 0, totalTicks = 0, mostAllocated = 0;
        double worstRatio = 0;
        var worstRatioSize = 0;
        byte[] slowest = [];
        var reasons = new Dictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < files; i++)
        {
            var file = Mutate(random, seeds);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            try
            {
                var data = SaveFileReader.Decode(file, out var problem);
                if (data is null)
                {
                    refused++;
                    var key = Reason(problem);
                    reasons[key] = reasons.GetValueOrDefault(key) + 1;
                }
                else
                {
                    decoded++;
                }
            }
            catch (Exception e)
            {
                crashes++;
                var path = Path.Combine(outDir, $"crash-{i}.gamesave");
                File.WriteAllBytes(path, file);
                if (crashes <= 10) Console.WriteLine($"CRASH on file {i} ({file.Length} bytes, kept as {path}): {e.GetType().Name}: {e.Message}");
            }
            var ticks = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            totalTicks += ticks;
            if (ticks > slowestTicks)
            {
                slowestTicks = ticks;
                slowest = file;
            }
            mostAllocated = Math.Max(mostAllocated, allocated);
            // Small files carry the decoder's fixed cost; the ratio is taken over files of a real save's size.
            if (file.Length >= 256 && (double)allocated / file.Length > worstRatio)
            {
                worstRatio = (double)allocated / file.Length;
                worstRatioSize = file.Length;
            }
        }
        var slowestPath = Path.Combine(outDir, "slowest.gamesave");
        File.WriteAllBytes(slowestPath, slowest);
        // Decoded again, the slowest file shows whether it is slow itself or met a pause (a collection, a first throw).
        var again = long.MaxValue;
        for (var r = 0; r < 5; r++)
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                SaveFileReader.Decode(slowest, out _);
            }
            catch (Exception)
            {
            }
            again = Math.Min(again, Stopwatch.GetTimestamp() - start);
        }

        Console.WriteLine($"{files} mutated files from {seeds.Count} valid saves ({string.Join(", ", seeds.Select(s => s.Length))} bytes), seed {seed}, in {clock.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine($"decoded {decoded}, refused {refused}, crashes {crashes}");
        Console.WriteLine($"decode time: mean {Micro(totalTicks / Math.Max(1, files)):0.0} µs, slowest {Micro(slowestTicks):0.0} µs ({slowest.Length} bytes, kept as {slowestPath}; decoded again: {Micro(again):0.0} µs)");
        Console.WriteLine($"allocated: at most {mostAllocated} bytes for one file; at most {worstRatio:0.0} bytes per file byte (a {worstRatioSize}-byte file)");
        LargestSaves();
        Console.WriteLine("most common reasons for refusing:");
        foreach (var (reason, count) in reasons.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"  {count,7}  {reason}");
        return crashes == 0 ? 0 : 1;
    }

    /// <summary>
    /// Saves near the size cap, where the decoder's cost per record shows: the most elements a file can hold
    /// (absent arrays), and elements with a hundred details each.
    /// </summary>
    private static void LargestSaves()
    {
        foreach (var (what, details) in new[] { ("absent arrays", -1), ("100 details each", 100) })
        {
            var perElement = SaveFileWriter.Encode(Many(2, details)).Length - SaveFileWriter.Encode(Many(1, details)).Length;
            var count = (SaveFileReader.MaxFileBytes - 1024) / perElement;
            var file = SaveFileWriter.Encode(Many(count, details));
            SaveFileReader.Decode(file, out _);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var data = SaveFileReader.Decode(file, out var problem);
            var ticks = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"a {file.Length}-byte save of {count} skins, {what}: {(data is null ? "refused: " + problem : "decoded")} in {Micro(ticks) / 1000:0.0} ms, " +
                $"{allocated} bytes allocated ({(double)allocated / file.Length:0.0} per file byte)");
        }
    }

    private static SavedData Many(int count, int details) => new()
    {
        SkinsData = [.. Enumerable.Range(0, count).Select(i => new SavedData.SkinData
        {
            TransportType = (ETransportType)(i % 11),
            additionalDetailActives = details < 0 ? null : new bool[details],
            additionalDetailBoughts = details < 0 ? null : new bool[details],
        })],
    };

    private static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>A reason without its numbers, so reasons of one kind count together.</summary>
    private static string Reason(string? problem) =>
        new string((problem ?? "?").Select(c => char.IsDigit(c) ? '#' : c).ToArray());

    /// <summary>Saves with no skins, two, and every transport with two to five details.</summary>
    private static List<byte[]> Seeds()
    {
        var every = Enum.GetValues<ETransportType>().Select((type, i) => new SavedData.SkinData
        {
            TransportType = type,
            additionalDetailActives = [.. Enumerable.Range(0, 2 + i % 4).Select(j => j % 2 == 0)],
            additionalDetailBoughts = [.. Enumerable.Range(0, 2 + i % 4).Select(j => j % 3 != 2)],
        }).ToArray();
        return
        [
            SaveFileWriter.Encode(new SavedData()),
            SaveFileWriter.Encode(new SavedData { SkinsData = every[1..3] }),
            SaveFileWriter.Encode(new SavedData { SkinsData = every }),
        ];
    }

    private static byte[] Mutate(Random random, List<byte[]> seeds)
    {
        var file = new List<byte>(seeds[random.Next(seeds.Count)]);
        var steps = 1 + random.Next(4);
        for (var s = 0; s < steps; s++)
        {
            if (file.Count == 0) file.Add((byte)random.Next(256));
            var at = random.Next(file.Count);
            switch (random.Next(9))
            {
                case 0: // flip one bit
                    file[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1: // an odd byte: a record type, a boundary
                    file[at] = random.Next(2) == 0 ? (byte)random.Next(18) : (byte)s_oddInts[random.Next(s_oddInts.Length)];
                    break;
                case 2: // an odd integer over four bytes
                    var bytes = BitConverter.GetBytes(s_oddInts[random.Next(s_oddInts.Length)]);
                    for (var k = 0; k < 4 && at + k < file.Count; k++) file[at + k] = bytes[k];
                    break;
                case 3: // cut short
                    file.RemoveRange(at, file.Count - at);
                    break;
                case 4: // insert random bytes
                    file.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256)));
                    break;
                case 5: // delete a range
                    file.RemoveRange(at, Math.Min(file.Count - at, 1 + random.Next(16)));
                    break;
                case 6: // copy a range elsewhere (repeats records)
                    var length = Math.Min(file.Count - at, 1 + random.Next(64));
                    var copy = file.GetRange(at, length);
                    file.InsertRange(random.Next(file.Count + 1), copy);
                    break;
                case 7: // splice with another save
                    var other = seeds[random.Next(seeds.Count)];
                    var from = random.Next(other.Length);
                    file.RemoveRange(at, file.Count - at);
                    file.AddRange(other[from..]);
                    break;
                default: // a random byte
                    file[at] = (byte)random.Next(256);
                    break;
            }
        }
        return [.. file];
    }

    internal static int Parse(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
}
