using System.Text;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>Spells out MS-NRBF fields for hand-written expected streams: little-endian integers, length-prefixed UTF-8.</summary>
internal static class Nrbf
{
    public static byte[] I32(int value) => BitConverter.GetBytes(value);

    public static byte[] Str(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        // One length byte is enough for the names in these streams.
        Assert.True(utf8.Length < 128);
        return [(byte)utf8.Length, .. utf8];
    }

    public const string Library = "TerraRace.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The header and the library.</summary>
    public static byte[] Preamble() =>
    [
        // SerializationHeaderRecord: RootId 1, HeaderId -1, version 1.0
        0, .. I32(1), .. I32(-1), .. I32(1), .. I32(0),
        // BinaryLibrary 2
        12, .. I32(2), .. Str(Library),
    ];

    /// <summary>ClassWithMembersAndTypes 1: one member "SkinsData" of class "SavedData+SkinData[]" in library 2, ready for its value.</summary>
    public static byte[] Root(string name = "SavedData") =>
        [5, .. I32(1), .. Str(name), .. I32(1), .. Str("SkinsData"), 4, .. Str("SavedData+SkinData[]"), .. I32(2), .. I32(2)];

    /// <summary>BinaryArray 3: Single, rank 1, n elements of class "SavedData+SkinData" in library 2.</summary>
    public static byte[] ElementArray(int n) => [7, .. I32(3), 0, .. I32(1), .. I32(n), 4, .. Str("SavedData+SkinData"), .. I32(2)];

    /// <summary>The records up to and including the element array, for an array of <paramref name="n"/> elements.</summary>
    public static byte[] Head(int n) => [.. Preamble(), .. Root(), .. Reference(3), .. ElementArray(n)];

    /// <summary>ClassWithMembersAndTypes of the first element, ready for its member values.</summary>
    public static byte[] FirstElement(int id) =>
    [
        5, .. I32(id), .. Str("SavedData+SkinData"), .. I32(3),
        .. Str("TransportType"), .. Str("additionalDetailActives"), .. Str("additionalDetailBoughts"),
        4, 7, 7, // Class, PrimitiveArray, PrimitiveArray
        .. Str("ETransportType"), .. I32(2), 1, 1, // ClassTypeInfo, Boolean, Boolean
        .. I32(2),
    ];

    /// <summary>ClassWithMembersAndTypes of the first "ETransportType" with its value.</summary>
    public static byte[] FirstEnum(int id, ETransportType value) =>
        [5, .. I32(id), .. Str("ETransportType"), .. I32(1), .. Str("value__"), 0, 8, .. I32(2), .. I32((int)value)];

    public static byte[] Reference(int id) => [9, .. I32(id)];

    public static byte[] ClassWithId(int id, int metadata) => [1, .. I32(id), .. I32(metadata)];

    public static byte[] Booleans(int id, params bool[] values) => [15, .. I32(id), .. I32(values.Length), 1, .. values.Select(v => v ? (byte)1 : (byte)0)];

    public const byte MessageEnd = 11;
}
