using System.Text.Json;
using TerraRace.Game.Progression.Save;

namespace TerraRace.App;

/// <summary>
/// What the save file of a data folder holds, as one JSON line for a player or a support person, with the path of the
/// file read (the one in the data folder, or one an older version left beside it). It only reads: nothing is moved,
/// and a pipe or a device in the file's place is not opened.
/// </summary>
public static class SaveInfo
{
    public static string Describe(string dataFolderPath)
    {
        var save = new Save(dataFolderPath, log: null);
        var content = save.Read();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("path", content.Path);
            if (content.Data is not { } data)
            {
                json.WriteNull("skins");
                json.WriteString("reason", content.Exists ? $"unreadable: {content.Problem}" : "no file");
            }
            else if (data.SkinsData is not { } skins)
            {
                json.WriteNull("skins");
            }
            else
            {
                json.WriteStartArray("skins");
                foreach (var skin in skins)
                {
                    json.WriteStartObject();
                    if (Enum.IsDefined(skin.TransportType)) json.WriteString("transport", skin.TransportType.ToString());
                    else json.WriteNumber("transport", (int)skin.TransportType);
                    Flags(json, "actives", skin.additionalDetailActives);
                    Flags(json, "boughts", skin.additionalDetailBoughts);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Keeps null and empty apart: a null array is written as null, an empty one as [].
    /// </summary>
    private static void Flags(Utf8JsonWriter json, string name, bool[]? values)
    {
        if (values is null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        foreach (var value in values) json.WriteBooleanValue(value);
        json.WriteEndArray();
    }
}
