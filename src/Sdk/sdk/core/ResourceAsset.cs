using System.Text.Json.Serialization.Metadata;

namespace Module.GeneralSDK;

/// <summary>A settings asset that wants a word once it has been read (to take in values supplied from outside the asset).</summary>
internal interface ILoadedAsset
{
    void OnLoaded();
}

/// <summary>A lazily loaded reference to one asset of the application's resources ("PelkoSDK/SDKSelector" is data/PelkoSDK/SDKSelector.json).</summary>
public sealed class ResourceAsset<T> where T : class
{
    private T? _value;
    private readonly Func<JsonTypeInfo<T>> _type;

    /// <summary>An asset read by the serializer <paramref name="type"/> gives, asked for only at the first load (building it costs start-up time).</summary>
    public ResourceAsset(string path, Func<JsonTypeInfo<T>> type)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        _type = type ?? throw new ArgumentNullException(nameof(type));
    }

    public ResourceAsset(string path, string name, Func<JsonTypeInfo<T>> type) : this(path + name, type) { }

    public readonly string path;

    /// <summary>The asset, loaded on first use; a failed load holds nothing, so the next access tries again (and raises again).</summary>
    public T Value
    {
        get
        {
            if (_value is not null) return _value;
            var loaded = SdkHost.SettingsResources.Load(path, _type());
            if (loaded is ILoadedAsset hook) hook.OnLoaded();
            _value = loaded;
            return loaded;
        }
    }

    /// <summary>Forgets the loaded asset, so the next access reads it again.</summary>
    internal void Unload() => _value = null;
}
