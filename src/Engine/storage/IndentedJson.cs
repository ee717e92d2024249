using System.Text.Json;
using System.Text.Json.Nodes;

namespace TerraRace.Engine.Storage;

/// <summary>A JSON tree as indented UTF-8, the way the game writes its settings files.</summary>
public static class IndentedJson
{
    public static byte[] Bytes(JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            node.WriteTo(writer);
        }
        return stream.ToArray();
    }
}
