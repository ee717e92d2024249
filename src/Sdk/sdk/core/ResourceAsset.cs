using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TerraRace.Engine.Storage;

namespace Module.GeneralSDK;

/// <summary>A settings asset that wants a word once it has been read (to take in values supplied from outside the asset).</summary>
internal interface ILoadedAsset
{
    void OnLoaded();
}

/// <summary>A lazily loaded reference to one asset of the application's resources ("PelkoSDK/SDKSelector" is data/PelkoSDK/SDKSelector.json).</summary>
public sealed class ResourceAsset<T> where T : class, new()
{
    private T? _value;
    private readonly Func<JsonTypeInfo<T>> _type;

    /// <summary>An asset read by the serializer <paramref name="type"/> gives, asked for only at the first load (building it costs start-up time).</summary>
    public ResourceAsset(string path, Func<JsonTypeInfo<T>> type)
        : this(path, type, brokenRaises: false)
    {
    }

    /// <param name="path">The asset's file.</param>
    /// <param name="type">The serializer's type information, asked for at the first load.</param>
    /// <param name="brokenRaises">
    /// A broken asset raises like a missing one instead of giving the defaults: for an asset whose defaults would
    /// pick something the build did not ask for (the store selection).
    /// </param>
    public ResourceAsset(string path, Func<JsonTypeInfo<T>> type, bool brokenRaises)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        _type = type ?? throw new ArgumentNullException(nameof(type));
        _brokenRaises = brokenRaises;
    }

    private readonly bool _brokenRaises;

    public ResourceAsset(string path, string name, Func<JsonTypeInfo<T>> type) : this(path + name, type) { }

    public readonly string path;

    /// <summary>A settings asset above this size is broken: it is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The asset, loaded on first use. A missing asset raises (the install is damaged) and the next access tries
    /// again; a broken one (not the asset's JSON, too large, unreadable) is logged once and gives the built-in defaults.
    /// </summary>
    public T Value
    {
        get
        {
            if (_value is not null) return _value;
            var loaded = Read();
            if (loaded is ILoadedAsset hook) hook.OnLoaded();
            _value = loaded;
            return loaded;
        }
    }

    private T Read()
    {
        var full = SdkHost.SettingsResources.Resolve(path);
        if (!File.Exists(full)) throw new ResourceNotFoundException(path, full);
        string problem;
        Exception? fault = null;
        try
        {
            if (BoundedFile.ReadRegularBytes(full, MaxFileBytes) is not { } bytes) problem = $"the file is larger than {BoundedFile.Describe(MaxFileBytes)}";
            else if (JsonSerializer.Deserialize(bytes, _type()) is { } loaded) return loaded;
            else problem = "the file holds null";
        }
        catch (JsonException e)
        {
            // A text no string can hold (a lone surrogate escape, bytes that are not UTF-8) arrives here as well.
            problem = $"not valid: {e.Message}";
            fault = e;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
            fault = e;
        }
        if (_brokenRaises) throw new InvalidDataException($"Resource \"{path}\" is {problem}", fault);
        SdkHost.Log.Error($"[PelkoGames][SDK] Settings asset {path} ({full}) is broken, so its built-in defaults are used: {problem}");
        return new T();
    }

    /// <summary>Forgets the loaded asset, so the next access reads it again.</summary>
    internal void Unload() => _value = null;
}
