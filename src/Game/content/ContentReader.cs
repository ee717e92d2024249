using System.Globalization;
using System.Text.Json;

namespace TerraRace.Game;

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

    public int FaultCount => faults.Count;

    public void Fault(string field, string message) => faults.Add(new ContentFault(file, field, message));

    /// <summary>The file's root value, or none after a syntax fault.</summary>
    public JsonElement? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, s_options);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            Fault("", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}");
            return null;
        }
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    public static string Item(string path, int index) => $"{path}[{index}]";

    /// <summary>Whether the value is an object; a fault otherwise.</summary>
    public bool IsObject(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Object) return true;
        Fault(path, $"expected an object, got {Describe(value)}");
        return false;
    }

    /// <summary>Faults for fields the table does not know and for fields given twice.</summary>
    public void CheckFields(JsonElement obj, string path, params string[] known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            var field = Join(path, property.Name);
            if (!seen.Add(property.Name)) Fault(field, "field given twice");
            else if (Array.IndexOf(known, property.Name) < 0) Fault(field, "unknown field");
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

    public float? NumberOf(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f)) return f;
            Fault(path, $"the number {value.GetRawText()} is out of range");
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

    /// <summary>The items of a required array field with their paths; none (after a fault) when it is missing or not an array.</summary>
    public List<(JsonElement Value, string Path)>? ArrayField(JsonElement obj, string path, string name)
    {
        if (Field(obj, path, name) is not { } value) return null;
        var field = Join(path, name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fault(field, $"expected an array, got {Describe(value)}");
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
        Fault(path, near is null ? $"unknown {what} \"{name}\"" : $"unknown {what} \"{name}\" (did you mean \"{near}\"?)");
        return null;
    }

    public T? EnumField<T>(JsonElement obj, string path, string name, string what) where T : struct, Enum =>
        Field(obj, path, name) is { } value ? EnumOf<T>(value, Join(path, name), what) : null;

    /// <summary>
    /// An array of enumeration names. Unknown entries are reported and left out; with <paramref name="unique"/> a
    /// repeated entry is reported too.
    /// </summary>
    public T[]? EnumArray<T>(JsonElement obj, string path, string name, string what, bool unique = false) where T : struct, Enum
    {
        if (ArrayField(obj, path, name) is not { } items) return null;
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
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "nothing",
    };

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static class EnumNames<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName = Enum.GetValues<T>().ToDictionary(v => v.ToString(), StringComparer.Ordinal);
    }
}
