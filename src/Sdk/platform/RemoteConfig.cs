using System.Globalization;
using System.Text.Json;
using TerraRace.Engine.Core;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK.Platform;

/// <summary>
/// The game-analytics service's remote configuration, read from remote-config.json in the data folder: a flat
/// object of text values, looked up by key with the caller's default. When the file changes while the game runs,
/// the values are read again and <see cref="OnRemoteConfigsUpdated"/> is raised on the main thread. A missing or
/// broken file means no values.
/// </summary>
public static class RemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>A file above this size is broken: it is not read.</summary>
    public const int MaxFileBytes = 256 << 10;

    private static Dictionary<string, string> s_values = new(StringComparer.Ordinal);
    private static string? s_lastProblem;

    static RemoteConfig() => SdkHost.Reset += () =>
    {
        s_values = new(StringComparer.Ordinal);
        s_lastProblem = null;
        OnRemoteConfigsUpdated = null;
    };

    /// <summary>Raised on the main thread after the values have been read again.</summary>
    public static event Action? OnRemoteConfigsUpdated;

    public static string GetRemoteConfigsValueAsString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return s_values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Replaces every value, then raises the update event.</summary>
    internal static void SetValues(IReadOnlyDictionary<string, string> values)
    {
        s_values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        OnRemoteConfigsUpdated?.Invoke();
    }

    /// <summary>Reads the file; <paramref name="notify"/> raises the update event afterwards.</summary>
    internal static void Load(string path, bool notify)
    {
        var values = Read(path, out var problem);
        // Logged once for as long as the same problem lasts.
        if (problem is not null && problem != s_lastProblem)
        {
            if (File.Exists(path)) SdkHost.Log.Warning($"[PelkoGames] Remote configuration {path}: {problem}; no remote values are used.");
            else SdkHost.Log.Info($"[PelkoGames] Remote configuration: {problem}; the defaults are used.");
        }
        s_lastProblem = problem;
        if (notify) SetValues(values);
        else s_values = values;
    }

    private static Dictionary<string, string> Read(string path, out string? problem)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        if (!File.Exists(path))
        {
            problem = $"no {FileName} in the data folder";
            return values;
        }
        try
        {
            if (BoundedFile.ReadRegularBytes(path, MaxFileBytes) is not { } bytes)
            {
                problem = $"the file is larger than {BoundedFile.Describe(MaxFileBytes)}";
                return [];
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file is not a JSON object";
                return values;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[property.Name] = value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        values[property.Name] = value.GetRawText();
                        break;
                    default:
                        problem = string.Create(CultureInfo.InvariantCulture, $"\"{property.Name}\" is not a text value");
                        return [];
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Thrown for a key or a value that no string can hold: bytes that are not UTF-8, a lone surrogate escape.
            problem = "the file holds a text that is not valid Unicode";
            return [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e is JsonException ? "the file is not valid JSON" : $"the file cannot be read ({e.Message})";
            return [];
        }
        return values;
    }
}

/// <summary>Looks at the write time of remote-config.json twice a second (real time) and reads the file again when it has changed.</summary>
public sealed class RemoteConfigWatcher : Behaviour
{
    public const string ObjectName = "PelkoGames_RemoteConfig";
    public const float CheckSeconds = 0.5f;

    private string _path = "";
    private DateTime _seen;
    private double _nextCheck;

    /// <summary>Reads the file once and leaves a watcher, kept across scene loads, in the run.</summary>
    internal static void Create(Runtime runtime)
    {
        var obj = runtime.CreateObject(ObjectName);
        var watcher = obj.AddComponent<RemoteConfigWatcher>();
        runtime.DontDestroyOnLoad(obj);
        watcher._path = runtime.DataFolder.Combine(RemoteConfig.FileName);
        watcher._seen = Stamp(watcher._path);
        RemoteConfig.Load(watcher._path, notify: false);
    }

    /// <summary>Every frame, on the main thread.</summary>
    protected override void Update()
    {
        var now = Time.UnscaledNow;
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        var stamp = Stamp(_path);
        if (stamp == _seen) return;
        _seen = stamp;
        RemoteConfig.Load(_path, notify: true);
    }

    // Reads the write time alone (a missing file gives a fixed early time): nothing is allocated in a race frame.
    private static DateTime Stamp(string path) => File.GetLastWriteTimeUtc(path);
}
