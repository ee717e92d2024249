using System.Globalization;
using System.Text;
using System.Text.Json;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK.Platform;

/// <summary>
/// analytics/events.jsonl in the data folder: the events of the game-analytics and attribution stand-ins, one JSON
/// line each, appended and flushed per event. A line that cannot be written is logged and dropped. When the file
/// would pass <see cref="MaxBytes"/> it becomes events.1.jsonl (replacing the older one) and a new file starts.
/// </summary>
public static class AnalyticsEvents
{
    public const string RelativePath = "analytics/events.jsonl";
    public const string OldRelativePath = "analytics/events.1.jsonl";
    public const long MaxBytes = 10L * 1024 * 1024;

    /// <summary>The file size at which the file is rotated; tests make it small.</summary>
    internal static long RotateAt { get; set; } = MaxBytes;

    static AnalyticsEvents() => SdkHost.Reset += () => RotateAt = MaxBytes;

    public static string FilePath => SdkHost.Runtime.DataFolder.Combine(RelativePath);

    /// <summary>Writes one event: "time" and "service" first, then what <paramref name="body"/> writes, in its order.</summary>
    internal static void Append(string service, Action<Utf8JsonWriter> body)
    {
        var line = Line(service, body);
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.RefuseSpecialFile(path);
            RotateIfFull(path, line.Length);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SdkHost.Log.Warning($"[PelkoGames][Analytics] An event of {service} could not be written to {path} ({e.Message}); it is dropped.");
        }
    }

    /// <summary>A parameter value as JSON: numbers as numbers, enumeration values by name, text as text, an absent value as null.</summary>
    internal static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float f when float.IsFinite(f):
                json.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumberValue(d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            default:
                json.WriteStringValue(AnalyticsText.Value(value));
                break;
        }
    }

    /// <summary>The parameters as one JSON object, in their order; none gives an empty object.</summary>
    internal static void WriteFields(Utf8JsonWriter json, string name, IReadOnlyList<KeyValuePair<string, object?>>? fields)
    {
        json.WriteStartObject(name);
        if (fields is not null)
        {
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
        }
        json.WriteEndObject();
    }

    private static byte[] Line(string service, Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("time", SdkHost.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            body(json);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void RotateIfFull(string path, int lineLength)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0 || file.Length + lineLength <= RotateAt) return;
        File.Move(path, SdkHost.Runtime.DataFolder.Combine(OldRelativePath), overwrite: true);
    }
}

/// <summary>How parameter values read in log lines: integers in decimal, enumeration values by name, text as is, an absent value as nothing.</summary>
internal static class AnalyticsText
{
    public static string Value(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Head, then key=value and the separator per parameter, in order.</summary>
    public static string Line(string head, IReadOnlyList<KeyValuePair<string, object?>>? parameters, string separator)
    {
        var text = new StringBuilder(head);
        if (parameters is null) return text.ToString();
        foreach (var (key, value) in parameters) text.Append(key).Append('=').Append(Value(value)).Append(separator);
        return text.ToString();
    }
}
