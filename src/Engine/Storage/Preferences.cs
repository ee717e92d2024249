/*
 * Keeps typed values in a dictionary that the constructor fills from a JSON file. Setters and
 * deletes change only memory and raise IsDirty when something really changed; SaveIfChanged then
 * writes the whole store through AtomicFile. Each value is saved together with its type name, so
 * loading restores the same kind. Nothing here locks, so callers must not use one instance from
 * several threads at once.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TerraRace.Engine;

/// <summary>
/// Int, float and text values by key, kept in memory and written to one file at the end of any frame
/// that changed them and on exit. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private enum Kind { Int, Float, Text }

    /// <summary>
    /// Only the field matching Kind carries the value; the others stay at 0 or null so that record
    /// equality in Set compares just kind and value.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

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

    /// <summary>
    /// Raised by real changes and lowered only by a successful Save.
    /// </summary>
    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;

    /// <summary>
    /// Kinds are not converted: after SetFloat("x", 2f), GetInt("x") returns the default, just as
    /// for a missing key.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(Checked(key), out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        // JSON numbers cannot express NaN or infinity, so letting one in would make the later Save
        // fail far from its cause.
        if (!float.IsFinite(value)) throw new ArgumentException($"Preference '{key}' must be a finite number, got {value}.", nameof(value));
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, 0, 0f, value));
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
        // Storing an equal value again leaves the store clean and avoids a disk write; the same
        // number under another kind counts as a change.
        if (_entries.TryGetValue(Checked(key), out var old) && old == entry) return;
        _entries[key] = entry;
        IsDirty = true;
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    public void SaveIfChanged()
    {
        if (IsDirty) Save();
    }

    /// <summary>Writes the file now: to a temporary file that is flushed and then renamed over the old one.</summary>
    public void Save()
    {
        var root = new JsonObject();
        // Ordinal sorting makes the output independent of the dictionary's order, so equal
        // contents give equal files.
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // The property name records the kind, for example "volume": { "float": 0.5 }; Load
            // switches on the same three names, so both places must change together.
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["text"] = e.Text },
            };
        }
        var doc = new JsonObject { ["version"] = 1, ["values"] = root };
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(doc, s_writeOptions));
            // Reached only once the write has succeeded. After a failed one the store stays dirty,
            // and the next SaveIfChanged tries again.
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not write preferences to {_path}: {e.Message}");
        }
    }

    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    private void Load()
    {
        // A missing file is a normal first start: the store stays empty and nothing is logged.
        if (!File.Exists(_path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            if (node["values"] is not JsonObject values) throw new FormatException("\"values\" is missing");
            // Entries are gathered apart and copied only after all of them parse, so one bad entry
            // rejects the whole file instead of leaving half of it loaded.
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, value) in values)
            {
                // Exactly one property is required, since a second would leave the kind ambiguous.
                if (value is not JsonObject v || v.Count != 1) throw new FormatException($"entry \"{key}\" is not a typed value");
                var (kind, raw) = v.First();
                loaded[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, raw!.GetValue<int>(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, raw!.GetValue<float>(), null),
                    "text" => new Entry(Kind.Text, 0, 0f, raw!.GetValue<string>()),
                    _ => throw new FormatException($"entry \"{key}\" has unknown type \"{kind}\""),
                };
            }
            // Bypasses Set so that loading does not mark the store dirty.
            foreach (var (k, e) in loaded) _entries[k] = e;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or NullReferenceException)
        {
            _entries.Clear();
            string aside;
            try
            {
                // Moving the file keeps its content from being replaced by the next Save, which
                // renames over this same path.
                aside = AtomicFile.MoveAside(_path);
            }
            catch (IOException io)
            {
                _log.Error($"Preferences file {_path} is unreadable ({e.Message}) and could not be moved aside: {io.Message}");
                return;
            }
            _log.Warning($"Preferences file {_path} is unreadable ({e.Message}); kept it as {aside} and started from defaults.");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Preferences({_entries.Count} keys, {_path})");
}
