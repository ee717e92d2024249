/*
 * Turns the save record into bytes of the format that SaveFileReader decodes, without touching the
 * disk. Encode emits the fixed opening and hands a non-null skin array to WriteElements, which
 * numbers the objects and calls WriteArrayReference for each Boolean array. That call writes only
 * a reference and queues the values in a list, which WriteElements drains once the last element is
 * out. The format has no padding or separators, so the order and width of every write are part of
 * the file layout.
 */
using System.Text;

namespace TerraRace.Game.Progression.Save;

/// <summary>
/// Writes <see cref="SavedData"/> as one MS-NRBF stream, record by record: the header, the library, the root with a
/// reference to the element array, the elements inline (the first with full member types, the later ones by
/// metadata id), then the Boolean arrays in the order they were referenced, and the end record.
/// </summary>
public static class SaveFileWriter
{
    internal const string LibraryModule = "TerraRace.Game";
    public const string LibraryName = LibraryModule + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// SaveFileReader looks types and members up by these same strings. A changed class name makes
    /// existing files refused, while a changed SkinsMember makes them read as having no skins.
    /// </summary>
    internal const string RootClass = "SavedData";
    internal const string ElementClass = "SavedData+SkinData";
    internal const string EnumClass = "ETransportType";
    internal const string SkinsMember = "SkinsData";
    internal const string TypeMember = "TransportType";
    internal const string ActivesMember = "additionalDetailActives";
    internal const string BoughtsMember = "additionalDetailBoughts";
    internal const string EnumValueMember = "value__";

    // Record types, binary types and primitive types as numbered in the format.
    private const byte SerializationHeaderRecord = 0, ClassWithId = 1, ClassWithMembersAndTypes = 5, BinaryArray = 7;
    /// <summary>
    /// Typed as byte so that BinaryWriter.Write picks its one-byte overload; an int would take four
    /// bytes and shift all that follows.
    /// </summary>
    private const byte MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitive = 0, BinaryTypeClass = 4, BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    private const byte BinaryArraySingle = 0;

    /// <summary>
    /// Ids are four-byte ints, and WriteElements numbers its objects from ArrayId + 1, so ArrayId
    /// must stay the highest of these.
    /// </summary>
    private const int RootId = 1, LibraryId = 2, ArrayId = 3;

    public static byte[] Encode(SavedData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializationHeaderRecord);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(RootClass);
            w.Write(1);
            w.Write(SkinsMember);
            w.Write(BinaryTypeClass);
            w.Write(ElementClass + "[]");
            w.Write(LibraryId);
            // The first library id completes the member's type, the second belongs to the root
            // class itself.
            w.Write(LibraryId);

            var skins = data.SkinsData;
            // Null becomes a null record and reads back as null; an empty array still gets its own
            // record, with length 0.
            if (skins is null)
            {
                w.Write(ObjectNull);
            }
            else
            {
                w.Write(MemberReference);
                w.Write(ArrayId);
                WriteElements(w, skins);
            }
            w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteElements(BinaryWriter w, SavedData.SkinData[] skins)
    {
        w.Write(BinaryArray);
        w.Write(ArrayId);
        w.Write(BinaryArraySingle);
        w.Write(1); // rank
        w.Write(skins.Length);
        w.Write(BinaryTypeClass);
        w.Write(ElementClass);
        w.Write(LibraryId);

        // Each element uses four numbers: the first gets -4 and -5 for itself and its enum and 6
        // and 7 for its arrays, the second -8, -9, 10 and 11.
        var next = ArrayId + 1;
        int elementMetadata = 0, enumMetadata = 0;
        var arrays = new List<(int Id, bool[] Values)>(2 * skins.Length);
        for (var k = 0; k < skins.Length; k++)
        {
            var skin = skins[k];
            // Negative because elements and enums are values stored in place, which no member
            // reference points to.
            var elementId = -next++;
            var enumId = -next++;
            if (k == 0)
            {
                elementMetadata = elementId;
                enumMetadata = enumId;
                w.Write(ClassWithMembersAndTypes);
                w.Write(elementId);
                w.Write(ElementClass);
                w.Write(3);
                w.Write(TypeMember);
                w.Write(ActivesMember);
                w.Write(BoughtsMember);
                w.Write(BinaryTypeClass);
                w.Write(BinaryTypePrimitiveArray);
                w.Write(BinaryTypePrimitiveArray);
                // Extra type details follow in member order: class name and library for the enum,
                // then one primitive type for each array.
                w.Write(EnumClass);
                w.Write(LibraryId);
                w.Write(PrimitiveBoolean);
                w.Write(PrimitiveBoolean);
                w.Write(LibraryId);

                w.Write(ClassWithMembersAndTypes);
                w.Write(enumId);
                w.Write(EnumClass);
                w.Write(1);
                w.Write(EnumValueMember);
                w.Write(BinaryTypePrimitive);
                w.Write(PrimitiveInt32);
                w.Write(LibraryId);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(elementId);
                // Points back to the first element's record for names and types, so the second
                // element writes -8 and then -4.
                w.Write(elementMetadata);
                w.Write(ClassWithId);
                w.Write(enumId);
                w.Write(enumMetadata);
            }
            // Both branches stop just before the enum's number, so this completes the enum record
            // and the element's two arrays follow.
            w.Write((int)skin.TransportType);
            WriteArrayReference(w, skin.additionalDetailActives, next++, arrays);
            WriteArrayReference(w, skin.additionalDetailBoughts, next++, arrays);
        }

        foreach (var (id, values) in arrays)
        {
            w.Write(ArraySinglePrimitive);
            w.Write(id);
            w.Write(values.Length);
            w.Write(PrimitiveBoolean);
            foreach (var value in values) w.Write(value);
        }
    }

    /// <summary>A reference to a Boolean array written after the elements, or a null record for an absent one.</summary>
    private static void WriteArrayReference(BinaryWriter w, bool[]? values, int id, List<(int, bool[])> arrays)
    {
        // The caller has already spent the id, so a null array leaves a gap in the numbering,
        // which is harmless because ids need only be unique.
        if (values is null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(MemberReference);
        w.Write(id);
        // Every reference written needs its queued array, or it would point to an object the
        // stream does not contain.
        arrays.Add((id, values));
    }
}
