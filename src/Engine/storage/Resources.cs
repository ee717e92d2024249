using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TerraRace.Engine.Storage;

public sealed class ResourceNotFoundException(string path, string lookedAt)
    : FileNotFoundException($"Resource \"{path}\" not found (looked for {lookedAt}).", lookedAt)
{
    public string ResourcePath { get; } = path;
}

/// <summary>Assets loaded by path from the data folder shipped with the game ("PelkoSDK/SDKSelector" is data/PelkoSDK/SDKSelector.json).</summary>
public sealed class Resources(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The full path of a resource; the path may name a file with its extension or a JSON asset without one.</summary>
    public string Resolve(string path, string defaultExtension = ".json")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Path.IsPathRooted(path)) throw new ArgumentException($"Resource path \"{path}\" must be relative to the data folder.", nameof(path));
        var candidate = Path.GetFullPath(Path.Combine(Root, path));
        if (!candidate.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path \"{path}\" leaves the data folder.", nameof(path));
        if (!Path.HasExtension(candidate) || !File.Exists(candidate)) candidate += defaultExtension;
        return candidate;
    }

    public bool Exists(string path) => File.Exists(Resolve(path));

    public string LoadText(string path, string defaultExtension = ".json")
    {
        var full = Resolve(path, defaultExtension);
        if (!File.Exists(full)) throw new ResourceNotFoundException(path, full);
        return File.ReadAllText(full);
    }

    public byte[] LoadBytes(string path, string defaultExtension = "")
    {
        var full = Resolve(path, defaultExtension);
        if (!File.Exists(full)) throw new ResourceNotFoundException(path, full);
        return File.ReadAllBytes(full);
    }

    /// <summary>Reads a JSON asset into T through its generated serializer; a malformed file is reported with its path.</summary>
    public T Load<T>(string path, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var text = LoadText(path);
        try
        {
            return JsonSerializer.Deserialize(text, type) ?? throw new InvalidDataException($"Resource \"{path}\" is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Resource \"{path}\" is not valid: {e.Message}", e);
        }
    }
}

/// <summary>An enum read and written by its name; a number is refused.</summary>
public sealed class EnumByName<T>() : JsonStringEnumConverter<T>(namingPolicy: null, allowIntegerValues: false) where T : struct, Enum;
