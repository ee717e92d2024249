using System.Formats.Nrbf;
using System.Runtime.Serialization;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Progression.Save;

/// <summary>
/// Reads the save file with the runtime's NRBF decoder. Any valid stream made of the record types the game writes
/// is accepted, references resolved by id; anything else (truncated, other record types, wrong member types, lengths
/// the file cannot hold) is refused with a reason, never thrown.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// The largest file read at all. A save of every transport with five details is about 1.2 KB; the decoder
    /// allocates up to about 25 bytes per file byte on the densest files, so this keeps a hostile file under 2 MB.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The fewest bytes one element of the skin array takes in a file (a class record by id).</summary>
    private const int MinElementBytes = 9;

    private static readonly HashSet<SerializationRecordType> s_allowed =
    [
        SerializationRecordType.ClassWithId,
        SerializationRecordType.ClassWithMembersAndTypes,
        SerializationRecordType.BinaryArray,
        SerializationRecordType.ArraySinglePrimitive,
        SerializationRecordType.BinaryLibrary,
    ];

    /// <summary>The decoded record, or none with the reason it was refused.</summary>
    public static SavedData? Decode(byte[] file, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(file);
        problem = null;
        if (file.Length > MaxFileBytes)
        {
            problem = $"the file is {file.Length} bytes, more than the {MaxFileBytes} a save file may have";
            return null;
        }
        try
        {
            // A seekable stream lets the decoder refuse lengths the rest of the file cannot hold before it allocates.
            using var stream = new MemoryStream(file, writable: false);
            var root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
            if (stream.Position != stream.Length) return Refuse(out problem, "there are bytes after the end record");
            foreach (var record in records.Values)
            {
                if (!s_allowed.Contains(record.RecordType)) return Refuse(out problem, $"it holds a {record.RecordType} record");
            }
            if (root is not ClassRecord saved || saved.TypeName.FullName != SaveFileWriter.RootClass)
                return Refuse(out problem, $"its root is not a {SaveFileWriter.RootClass}");
            return Read(saved, file.Length, out problem);
        }
        // What the decoder and the member getters throw on a bad payload (end of stream, bad text, wrong member type).
        catch (Exception e) when (e is SerializationException or NotSupportedException or InvalidCastException or IOException
                                      or InvalidDataException or ArgumentException or KeyNotFoundException or OverflowException
                                      or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static SavedData? Read(ClassRecord saved, int fileBytes, out string? problem)
    {
        problem = null;
        var data = new SavedData { SkinsData = null };
        if (!saved.HasMember(SaveFileWriter.SkinsMember)) return data;
        var array = saved.GetArrayRecord(SaveFileWriter.SkinsMember);
        if (array is null) return data;
        if (array is not SZArrayRecord<SerializationRecord> elements) return Refuse(out problem, $"{SaveFileWriter.SkinsMember} is not a one-dimensional array of records");
        if (elements.Length > fileBytes / MinElementBytes) return Refuse(out problem, $"{SaveFileWriter.SkinsMember} claims {elements.Length} elements, more than the file can hold");
        var records = elements.GetArray(allowNulls: false);
        var skins = new SavedData.SkinData[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            if (records[i] is not ClassRecord element || element.TypeName.FullName != SaveFileWriter.ElementClass)
                return Refuse(out problem, $"element {i} of {SaveFileWriter.SkinsMember} is not a {SaveFileWriter.ElementClass}");
            var type = element.GetClassRecord(SaveFileWriter.TypeMember);
            if (type is null || type.TypeName.FullName != SaveFileWriter.EnumClass)
                return Refuse(out problem, $"element {i} has no {SaveFileWriter.EnumClass}");
            skins[i] = new SavedData.SkinData
            {
                TransportType = (ETransportType)type.GetInt32(SaveFileWriter.EnumValueMember),
                additionalDetailActives = Flags(element, SaveFileWriter.ActivesMember, fileBytes),
                additionalDetailBoughts = Flags(element, SaveFileWriter.BoughtsMember, fileBytes),
            };
        }
        data.SkinsData = skins;
        return data;
    }

    /// <summary>A Boolean array member; none when it is missing or null.</summary>
    private static bool[]? Flags(ClassRecord element, string member, int fileBytes)
    {
        if (!element.HasMember(member)) return null;
        var array = element.GetArrayRecord(member);
        if (array is null) return null;
        if (array is not SZArrayRecord<bool> flags) throw new InvalidDataException($"{member} is not a Boolean array");
        if (flags.Length > fileBytes) throw new InvalidDataException($"{member} claims {flags.Length} elements, more than the file can hold");
        return flags.GetArray();
    }

    private static SavedData? Refuse(out string? problem, string reason)
    {
        problem = reason;
        return null;
    }
}
