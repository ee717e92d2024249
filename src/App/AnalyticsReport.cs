/*
 * Turns the recorded analytics events into a plain-text report with one table for levels and one
 * for ads. Build picks the event files, has Lines cut each into raw byte lines, parses every line
 * by itself and hands the JSON to Take, which adds to the two dictionaries Build owns. The tables
 * are formatted only after all files are read, so both files add up in the same rows. A bad line
 * costs only itself, while a bad file ends the report with an AnalyticsReportException.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using TerraRace.Engine.Storage;

namespace TerraRace.App;

/// <summary>
/// A designer's summary of analytics/events.jsonl (and the older events.1.jsonl): per level of the list, starts,
/// completions, failures and the median level_seconds of completions and failures; the ad events by placement.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// The ad table's columns, in this order. Take counts other actions as well, but they are not
    /// printed.
    /// </summary>
    private static readonly string[] s_adActions = ["Show", "FailedShow", "Clicked", "RewardReceived"];

    /// <summary>
    /// The running totals of one level number. The seconds are kept one by one because a median
    /// cannot be built from a running sum.
    /// </summary>
    private sealed class LevelRow
    {
        public int Starts;
        public int Completions;
        public int Failures;
        public readonly List<int> WinSeconds = [];
        public readonly List<int> FailSeconds = [];
    }

    /// <summary>An events file above this size is not read (the game starts a new file at 10 MB).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// The report over the events files of <paramref name="dataFolder"/>. A line that is not an event (not JSON, not
    /// UTF-8, cut short by a crash) is skipped and counted; a file that cannot be read at all raises
    /// <see cref="AnalyticsReportException"/> naming it and why.
    /// </summary>
    public static string Build(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        // A folder with an events file's name is kept in the list on purpose: Lines then reports
        // it, where leaving it out would look like having no events.
        var files = new[] { "analytics/events.1.jsonl", "analytics/events.jsonl" }.Select(f => Path.Combine(dataFolder, f))
            .Where(f => File.Exists(f) || Directory.Exists(f)).ToList();
        var levels = new SortedDictionary<int, LevelRow>();
        var ads = new SortedDictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        int events = 0, unreadable = 0;
        foreach (var file in files)
        {
            foreach (var line in Lines(file))
            {
                // Blank lines are neither events nor unreadable; a file that ends in a newline
                // yields one as its last entry.
                if (line.IsEmpty) continue;
                try
                {
                    if (BoundedFile.DecodeUtf8(line.Span) is not { } json) throw new FormatException("not UTF-8");
                    using var doc = JsonDocument.Parse(json);
                    Take(doc.RootElement, levels, ads);
                    // Counts each line that Take accepts, including events of other services or
                    // kinds that add to no table.
                    events++;
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    unreadable++;
                }
            }
        }

        var text = new StringBuilder();
        var source = files.Count == 0 ? $"no events file in {Path.Combine(dataFolder, "analytics")}" : string.Join(" + ", files);
        text.Append(CultureInfo.InvariantCulture, $"Analytics report: {source}; {events} events").Append(unreadable > 0 ? $", {unreadable} unreadable lines skipped" : "").AppendLine();
        text.AppendLine();
        text.AppendLine("level  starts  completions  failures  fail share  median s (completed)  median s (failed)");
        foreach (var (level, row) in levels)
        {
            // Only finished attempts count towards the share: 3 completions and 1 failure give 25
            // %, however many starts there were. With no finished attempt the cell is "-", which
            // avoids dividing by zero.
            var ends = row.Completions + row.Failures;
            var failShare = ends == 0 ? "-" : (100.0 * row.Failures / ends).ToString("0", CultureInfo.InvariantCulture) + " %";
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {row.Starts,6}  {row.Completions,11}  {row.Failures,8}  {failShare,10}  {Median(row.WinSeconds),19}  {Median(row.FailSeconds),17}"));
        }
        if (levels.Count == 0) text.AppendLine("(no level events)");
        text.AppendLine();
        text.AppendLine("ad placement    " + string.Join("  ", s_adActions.Select(a => a.PadLeft(14))));
        // Padding to 14 plus two spaces matches the 16 characters of the header's first cell. An
        // action never seen for a placement prints 0.
        foreach (var (placement, counts) in ads)
            text.AppendLine(placement.PadRight(14) + "  " + string.Join("  ", s_adActions.Select(a => counts.GetValueOrDefault(a).ToString(CultureInfo.InvariantCulture).PadLeft(14))));
        if (ads.Count == 0) text.AppendLine("(no ad events)");
        return text.ToString();
    }

    /// <summary>
    /// Splits on the bytes, before any decoding, so invalid UTF-8 spoils only its own line. The
    /// slices share the file's one array instead of copying it.
    /// </summary>
    private static IEnumerable<ReadOnlyMemory<byte>> Lines(string file)
    {
        if (Directory.Exists(file)) throw new AnalyticsReportException(file, "it is a folder, not an events file");
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.ReadRegularBytes(file, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnalyticsReportException(file, e.Message.TrimEnd('.'));
        }
        // Null is the reader's answer for a file above the limit, kept apart from the I/O errors
        // caught above.
        if (bytes is null) throw new AnalyticsReportException(file, $"it is larger than {BoundedFile.Describe(MaxFileBytes)}");
        var lines = new List<ReadOnlyMemory<byte>>();
        var start = 0;
        // Runs one past the last byte so that a final line without a newline is still added. For
        // "a\r\nb" the newline at 2 gives "a" without its \r, and i = 4, the length, gives "b".
        for (var i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != (byte)'\n') continue;
            // The i > start test also keeps bytes[i - 1] inside the array when the file is empty
            // or begins with a newline.
            var end = i > start && bytes[i - 1] == (byte)'\r' ? i - 1 : i;
            lines.Add(bytes.AsMemory(start, end - start));
            start = i + 1;
        }
        return lines;
    }

    private static void Take(JsonElement e, SortedDictionary<int, LevelRow> levels, SortedDictionary<string, Dictionary<string, int>> ads)
    {
        if (e.GetProperty("service").GetString() != "game-analytics") return;
        switch (e.GetProperty("kind").GetString())
        {
            case "progression":
                var fields = e.GetProperty("fields");
                var level = fields.GetProperty("level_cycle_number").GetInt32();
                // The row is created before the status is looked at, so a status other than the
                // three below still lists the level, with zeros.
                if (!levels.TryGetValue(level, out var row)) levels[level] = row = new LevelRow();
                switch (e.GetProperty("status").GetString())
                {
                    case "Start":
                        row.Starts++;
                        break;
                    case "Complete":
                        row.Completions++;
                        row.WinSeconds.Add(fields.GetProperty("level_seconds").GetInt32());
                        break;
                    case "Fail":
                        row.Failures++;
                        row.FailSeconds.Add(fields.GetProperty("level_seconds").GetInt32());
                        break;
                }
                break;
            case "ad":
                // A JSON null becomes "(none)", since a dictionary key cannot be null; a missing
                // property throws and makes the line unreadable.
                var placement = e.GetProperty("placement").GetString() ?? "(none)";
                if (!ads.TryGetValue(placement, out var counts)) ads[placement] = counts = new Dictionary<string, int>(StringComparer.Ordinal);
                var action = e.GetProperty("action").GetString() ?? "";
                counts[action] = counts.GetValueOrDefault(action) + 1;
                break;
        }
    }

    /// <summary>The middle value; the mean of the two middle ones for an even count; "-" for none.</summary>
    internal static string Median(List<int> values)
    {
        if (values.Count == 0) return "-";
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        // Dividing by 2.0 keeps the half: 10 and 13 give 11.5, where integer division would give
        // 11.
        var median = sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
        return median.ToString("0.#", CultureInfo.InvariantCulture);
    }
}

/// <summary>An events file the report cannot read at all.</summary>
public sealed class AnalyticsReportException(string file, string reason) : Exception($"cannot read {file}: {reason}");
