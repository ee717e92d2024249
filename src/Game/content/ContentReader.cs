using System.Globalization;
using System.Text.Json;
using TerraRace.Engine.Storage;

namespace TerraRace.Game.Content;

/// <summary>
/// Reads one content file field by field and records every fault with the file and the field's path
/// ("BotData._minPause", "TerrainTypes[3]"), so one pass reports everything that is wrong with a file.
/// </summary>
internal sealed class ContentReader(string file, List<ContentFault> faults)
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string File => file;

    /// <summary>The most faults one file lists; the rest are counted in a last fault.</summary>
    public const int MaxFaultsListed = 200;

    /// <summary>How many entries an array of a table may hold unless its reader says otherwise.</summary>
    public const int DefaultMaxItems = 64;

    /// <summary>A content file above this size is refused unread.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>How many characters of a bad value a fault quotes.</summary>
    public const int QuotedLength = 40;

    private int _count;

    public int FaultCount => _count;

    public void Fault(string field, string message)
    {
        _count++;
        if (_count <= MaxFaultsListed) faults.Add(new ContentFault(file, field, message));
        else if (_count == MaxFaultsListed + 1) faults.Add(new ContentFault(file, "", $"more than {MaxFaultsListed} faults; the rest are left out"));
    }

    /// <summary>
    /// The text of <paramref name="relativePath"/> under <paramref name="root"/>, or none after a fault: the file
    /// is missing, larger than <see cref="MaxFileBytes"/>, not UTF-8 text, or cannot be read.
    /// </summary>
    public static string? ReadText(string root, string relativePath, out ContentFault? fault)
    {
        var full = System.IO.Path.Combine(root, relativePath);
        var display = ContentPaths.Display(relativePath);
        fault = null;
        try
        {
            if (!System.IO.File.Exists(full))
            {
                fault = new ContentFault(display, "", "file not found");
                return null;
            }
            if (BoundedFile.ReadRegularBytes(full, MaxFileBytes) is not { } bytes)
            {
                fault = new ContentFault(display, "", $"the file is larger than {BoundedFile.Describe(MaxFileBytes)}, the most a content file may hold");
                return null;
            }
            if (BoundedFile.DecodeUtf8(bytes) is { } text) return text;
            fault = new ContentFault(display, "", "the file is not UTF-8 text");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = new ContentFault(display, "", $"cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The file's root value, or none after a syntax fault or a text that is not valid Unicode (a lone surrogate
    /// escape such as "\ud800", which no string can hold). A field given twice in any object is a fault.
    /// </summary>
    public JsonElement? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, s_options);
            var root = document.RootElement.Clone();
            var before = _badTexts;
            FindRepeatedFields(root, "");
            return _badTexts == before ? root : null;
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            Fault("", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {Shorten(message)}");
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A text handed in with a lone surrogate cannot be turned into UTF-8 for the parser.
            Fault("", NotUnicode);
            return null;
        }
    }

    private const string NotUnicode = "holds a text that is not valid Unicode (a lone surrogate such as \\ud800)";

    private int _badTexts;

    private bool IsUnicode(JsonElement text, string path)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            _badTexts++;
            Fault(path, NotUnicode);
            return false;
        }
    }

    private bool TryName(JsonProperty property, string path, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            _badTexts++;
            Fault(path, "a field name is not valid Unicode (a lone surrogate such as \\ud800)");
            name = "";
            return false;
        }
    }

    private void FindRepeatedFields(JsonElement value, string path)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var property in value.EnumerateObject())
                {
                    if (!TryName(property, path, out var name)) continue;
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    var field = Join(path, name);
                    if (!seen.Add(name)) Fault(field, "field given twice");
                    FindRepeatedFields(property.Value, field);
                }
                break;
            case JsonValueKind.String:
                IsUnicode(value, path);
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray()) FindRepeatedFields(item, Item(path, i++));
                break;
        }
    }

    /// <summary>The path of a field; a field name that is itself a bad value is cut short.</summary>
    public static string Join(string path, string name)
    {
        name = Shorten(name);
        return path.Length == 0 ? name : $"{path}.{name}";
    }

    public static string Item(string path, int index) => $"{path}[{index}]";

    /// <summary>Whether the value is an object; a fault otherwise.</summary>
    public bool IsObject(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Object) return true;
        Fault(path, $"expected an object, got {Describe(value)}");
        return false;
    }

    /// <summary>Faults for fields the table does not know (a field given twice is found by <see cref="Parse"/>).</summary>
    public void CheckFields(JsonElement obj, string path, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0) Fault(Join(path, property.Name), "unknown field");
        }
    }

    /// <summary>A required field; a "missing field" fault when absent.</summary>
    public JsonElement? Field(JsonElement obj, string path, string name)
    {
        if (obj.TryGetProperty(name, out var value)) return value;
        Fault(Join(path, name), "missing field");
        return null;
    }

    public float? Number(JsonElement obj, string path, string name) =>
        Field(obj, path, name) is { } value ? NumberOf(value, Join(path, name)) : null;

    /// <summary>A number field from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float? NumberIn(JsonElement obj, string path, string name, float min, float max)
    {
        if (Number(obj, path, name) is not { } value) return null;
        if (value >= min && value <= max) return value;
        Fault(Join(path, name), $"must be from {Format(min)} to {Format(max)}, got {Format(value)}");
        return null;
    }

    public float? NumberOf(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f)) return f;
            Fault(path, $"the number {Shorten(value.GetRawText())} is out of range");
            return null;
        }
        Fault(path, $"expected a number, got {Describe(value)}");
        return null;
    }

    public int? Int(JsonElement obj, string path, string name)
    {
        if (Field(obj, path, name) is not { } value) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return i;
        Fault(Join(path, name), $"expected a whole number, got {Describe(value)}");
        return null;
    }

    public bool? Bool(JsonElement obj, string path, string name)
    {
        if (Field(obj, path, name) is not { } value) return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Fault(Join(path, name), $"expected true or false, got {Describe(value)}");
        return null;
    }

    /// <summary>A text field that must not be blank.</summary>
    public string? Text(JsonElement obj, string path, string name) =>
        Field(obj, path, name) is { } value ? TextOf(value, Join(path, name)) : null;

    public string? TextOf(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Fault(path, $"expected a text, got {Describe(value)}");
            return null;
        }
        var text = value.GetString()!;
        if (!string.IsNullOrWhiteSpace(text)) return text;
        Fault(path, "must not be empty");
        return null;
    }

    /// <summary>
    /// The items of a required array field with their paths; none (after a fault) when it is missing, not an array,
    /// or longer than <paramref name="maxCount"/>.
    /// </summary>
    public List<(JsonElement Value, string Path)>? ArrayField(JsonElement obj, string path, string name, int maxCount = DefaultMaxItems)
    {
        if (Field(obj, path, name) is not { } value) return null;
        var field = Join(path, name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fault(field, $"expected an array, got {Describe(value)}");
            return null;
        }
        if (value.GetArrayLength() > maxCount)
        {
            Fault(field, $"holds {value.GetArrayLength()} entries, more than the {maxCount} it may have");
            return null;
        }
        var items = new List<(JsonElement, string)>(value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray()) items.Add((item, Item(field, i++)));
        return items;
    }

    /// <summary>An enumeration value given by its exact name; <paramref name="what"/> names the kind in messages ("terrain").</summary>
    public T? EnumOf<T>(JsonElement value, string path, string what) where T : struct, Enum
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            Fault(path, $"expected a {what} name, got {Describe(value)}");
            return null;
        }
        var name = value.GetString()!;
        if (EnumNames<T>.ByName.TryGetValue(name, out var parsed)) return parsed;
        var near = EnumNames<T>.ByName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        Fault(path, near is null ? $"unknown {what} {Quote(name)}" : $"unknown {what} {Quote(name)} (did you mean \"{near}\"?)");
        return null;
    }

    public T? EnumField<T>(JsonElement obj, string path, string name, string what) where T : struct, Enum =>
        Field(obj, path, name) is { } value ? EnumOf<T>(value, Join(path, name), what) : null;

    /// <summary>
    /// An array of enumeration names. Unknown entries are reported and left out; with <paramref name="unique"/> a
    /// repeated entry is reported too.
    /// </summary>
    public T[]? EnumArray<T>(JsonElement obj, string path, string name, string what, bool unique = false, int maxCount = DefaultMaxItems) where T : struct, Enum
    {
        if (ArrayField(obj, path, name, maxCount) is not { } items) return null;
        var result = new List<T>(items.Count);
        var firstAt = new Dictionary<T, int>();
        for (var i = 0; i < items.Count; i++)
        {
            if (EnumOf<T>(items[i].Value, items[i].Path, what) is not { } parsed) continue;
            if (unique && firstAt.TryGetValue(parsed, out var first))
            {
                Fault(items[i].Path, $"{what} \"{parsed}\" listed twice (also at [{first}])");
                continue;
            }
            firstAt.TryAdd(parsed, i);
            result.Add(parsed);
        }
        return result.ToArray();
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text {Quote(value.GetString()!)}",
        JsonValueKind.Number => $"the number {Shorten(value.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "nothing",
    };

    /// <summary>A bad value in quotes as a fault shows it: at most <see cref="QuotedLength"/> characters of it.</summary>
    public static string Quote(string text) => text.Length <= QuotedLength
        ? $"\"{text}\""
        : string.Create(CultureInfo.InvariantCulture, $"\"{text.AsSpan(0, QuotedLength)}...\" ({text.Length} characters)");

    private static string Shorten(string text) => text.Length <= QuotedLength ? text : string.Concat(text.AsSpan(0, QuotedLength), "...");

    public static string Format(float value) =>
        value.ToString(MathF.Abs(value) is (> 0f and < 0.001f) or >= 1e9f ? "G4" : "0.###", CultureInfo.InvariantCulture);

    private static class EnumNames<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName = Enum.GetValues<T>().ToDictionary(v => v.ToString(), StringComparer.Ordinal);
    }
}
