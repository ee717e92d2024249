using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Storage;

/// <summary>The type of a stored value.</summary>
public enum PreferenceType { Int, Float, Text }

/// <summary>
/// Int, float and text values by key, kept in memory and written to one file at the end of any frame
/// that changed them and on exit. A file that cannot be read is moved aside and the store starts empty; one that
/// cannot be moved aside either is never written over, and the values live in memory only.
/// </summary>
public sealed class Preferences
{
    private readonly record struct Entry(PreferenceType Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;

    public Preferences(string path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == PreferenceType.Text ? e.Text! : defaultValue;

    /// <summary>The largest stored count (levels completed, coins) taken as it is.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>
    /// A stored count: an int in 0..<see cref="MaxCount"/>. Any other value (edited by hand, or a wrong type) is
    /// logged once and read as 0, so nothing derived from it (labels, list places, themes) can go wrong.
    /// </summary>
    public int GetCount(string key)
    {
        if (!_entries.TryGetValue(Checked(key), out var e)) return 0;
        if (e.Kind == PreferenceType.Int && e.Int is >= 0 and <= MaxCount) return e.Int;
        if (_badCounts.Add(key))
        {
            var held = e.Kind switch { PreferenceType.Int => e.Int.ToString(CultureInfo.InvariantCulture), PreferenceType.Float => "a float", _ => "a text" };
            _log.Warning($"Preference \"{Short(key)}\" holds {held}, not a count from 0 to {MaxCount}; it is read as 0.");
        }
        return 0;
    }

    private readonly HashSet<string> _badCounts = new(StringComparer.Ordinal);

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceType.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"Preference '{key}' must be a finite number, got {value}.", nameof(value));
        Set(key, new Entry(PreferenceType.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(PreferenceType.Text, 0, 0f, value));
    }

    public bool HasKey(string key) => _entries.ContainsKey(Checked(key));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(Checked(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        IsDirty = true;
    }

    private void Set(string key, Entry entry)
    {
        if (_entries.TryGetValue(Checked(key), out var old) && old == entry) return;
        _entries[key] = entry;
        _badCounts.Remove(key);
        IsDirty = true;
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    /// <summary>
    /// Writes the file when something changed; after a failed write it waits <see cref="RetryAfterFailure"/> before
    /// trying again. Nothing is written while <see cref="WritesHeld"/>.
    /// </summary>
    public void SaveIfChanged()
    {
        if (!IsDirty || WritesHeld) return;
        if (_failedAt is { } failed && Environment.TickCount64 - failed < (long)RetryAfterFailure.TotalMilliseconds) return;
        Save();
    }

    /// <summary>How long frame-end writes pause after a write failed; the game plays on from memory meanwhile.</summary>
    public static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(30);

    /// <summary>Whether the last write failed: the values live only in memory until a write succeeds.</summary>
    public bool InMemoryOnly => _failedAt is not null || Blocked;

    /// <summary>
    /// The file could not be read nor moved aside: it is never written over, so whatever it holds can still be
    /// mended by hand; the values of this run live in memory only.
    /// </summary>
    public bool Blocked { get; private set; }

    /// <summary>Where an unreadable file was moved in this run, if one was: the store started from defaults.</summary>
    public string? KeptAsideAs { get; private set; }

    /// <summary>
    /// Holds the frame-end writes back, so that changes that belong together (coins and the level they were won in)
    /// reach the file in one write, the next <see cref="Save"/>.
    /// </summary>
    public bool WritesHeld { get; set; }

    /// <summary>
    /// Called with the temporary file once it is complete, before it replaces the file; an exception thrown here
    /// fails the write as a full disk would. For tests and fault runs.
    /// </summary>
    public Action<string>? BeforeReplace { get; set; }

    /// <summary>Writes the file now: to a temporary file that is flushed and then renamed over the old one. Returns whether it was written.</summary>
    public bool Save()
    {
        if (Blocked) return false;
        var root = new JsonObject();
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                PreferenceType.Int => new JsonObject { ["int"] = e.Int },
                PreferenceType.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["text"] = e.Text },
            };
        }
        var doc = new JsonObject { ["version"] = 1, ["values"] = root };
        try
        {
            AtomicFile.WriteAllBytes(_path, IndentedJson.Bytes(doc), BeforeReplace);
            IsDirty = false;
            if (_failureReported) _log.Info($"Preferences are written to {_path} again.");
            _failureReported = false;
            _failedAt = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Told once; the next failures of the same run are silent until a write succeeds.
            if (!_failureReported)
                _log.Error($"Could not write preferences to {_path}: {e.Message}. The game goes on with them in memory.");
            _failureReported = true;
            _failedAt = Environment.TickCount64;
            return false;
        }
    }

    /// <summary>
    /// Checks that each key the game reads holds its type. The first that does not is named in a warning and the whole
    /// file is kept aside as an unreadable one is: the store starts empty, rather than a later write turning the value
    /// into a default. Returns the key, or null when every type is right.
    /// </summary>
    public string? CheckTypes(IEnumerable<KeyValuePair<string, PreferenceType>> expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        foreach (var (key, type) in expected)
        {
            if (!_entries.TryGetValue(key, out var e) || e.Kind == type) continue;
            var held = e.Kind switch { PreferenceType.Int => "a whole number", PreferenceType.Float => "a number with a fraction", _ => "a text" };
            KeepAside($"preference \"{Short(key)}\" holds {held}, not {Describe(type)}");
            return key;
        }
        return null;
    }

    private static string Describe(PreferenceType type) => type switch
    {
        PreferenceType.Int => "a whole number",
        PreferenceType.Float => "a number",
        _ => "a text",
    };

    /// <summary>A preferences file above this size is refused like an unreadable one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions s_readOptions = new() { AllowDuplicateProperties = false, MaxDepth = 8 };

    private long? _failedAt;
    private bool _failureReported;

    private void Load()
    {
        AtomicFile.RemoveStaleTempFiles(_path);
        var kind = AtomicFile.KindOf(_path);
        if (kind == StoredFileKind.Missing) return;
        try
        {
            // A pipe or a device is never opened: reading it could wait for good.
            if (kind != StoredFileKind.Regular) throw new FormatException(kind == StoredFileKind.Directory ? "it is a folder" : "it is not a regular file");
            var loaded = Read(ReadBounded(_path));
            foreach (var (k, e) in loaded) _entries[k] = e;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            KeepAside(Short(e.Message, 200));
        }
    }

    /// <summary>Moves the file aside and starts empty; when it cannot be moved, it is left alone and never written.</summary>
    private void KeepAside(string reason)
    {
        _entries.Clear();
        _badCounts.Clear();
        IsDirty = false;
        string aside;
        try
        {
            aside = AtomicFile.MoveAside(_path);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Blocked = true;
            _log.Error($"Preferences file {_path} is unreadable ({reason}) and could not be moved aside: {io.Message}. It is not written over; the game goes on with preferences in memory.");
            return;
        }
        KeptAsideAs = aside;
        _log.Warning($"Preferences file {_path} is unreadable ({reason}); kept it as {aside} and started from defaults.");
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        // Read one byte past the limit, so a file that grows while it is read is refused as well.
        var buffer = new byte[(int)Math.Min(stream.Length, MaxFileBytes) + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) throw new FormatException($"the file is larger than {MaxFileBytes / 1024} KB");
        return buffer[..length];
    }

    private static Dictionary<string, Entry> Read(byte[] bytes)
    {
        try
        {
            return ReadValues(bytes);
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape (\ud800) in a key cannot become a .NET string.
            throw new FormatException("a key holds a text that is not valid Unicode");
        }
    }

    private static Dictionary<string, Entry> ReadValues(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, s_readOptions);
        var doc = document.RootElement;
        if (doc.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!doc.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) throw new FormatException("\"values\" is missing");
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var property in values.EnumerateObject())
        {
            var key = property.Name;
            var v = property.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"entry \"{Short(key)}\" is not a typed value");
            using var fields = v.EnumerateObject();
            if (!fields.MoveNext()) throw new FormatException($"entry \"{Short(key)}\" is not a typed value");
            var (kind, raw) = (fields.Current.Name, fields.Current.Value);
            if (fields.MoveNext()) throw new FormatException($"entry \"{Short(key)}\" is not a typed value");
            loaded[key] = kind switch
            {
                "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out var i) => new Entry(PreferenceType.Int, i, 0f, null),
                "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out var f) && float.IsFinite(f) => new Entry(PreferenceType.Float, 0, f, null),
                "text" when raw.ValueKind == JsonValueKind.String => new Entry(PreferenceType.Text, 0, 0f, Text(raw, key)),
                "int" or "float" or "text" => throw new FormatException($"entry \"{Short(key)}\" does not hold a valid {kind}"),
                _ => throw new FormatException($"entry \"{Short(key)}\" has unknown type \"{Short(kind)}\""),
            };
        }
        return loaded;
    }

    private static string Text(JsonElement value, string key)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape (\ud800) cannot become a .NET string.
            throw new FormatException($"entry \"{Short(key)}\" holds a text that is not valid Unicode");
        }
    }

    /// <summary>A key or a reason as messages quote it: cut short, since the file may hold anything.</summary>
    private static string Short(string text, int most = 40) => text.Length <= most ? text : string.Concat(text.AsSpan(0, most), "...");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Preferences({_entries.Count} keys, {_path})");
}
