/*
 * Pins the byte format of the save from both sides. The writer's output is compared with streams
 * spelled out by hand through the Nrbf helpers, and the reader gets the writer's output, a
 * differently laid out valid file, and many damaged ones. The reader's contract is that bad input
 * gives null data and a problem text, not an exception. TwoSkins supplies fresh sample data to
 * most tests, and Describe turns decoded data into one string for comparison.
 */
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Transports;
using static TerraRace.Game.Tests.Progression.Nrbf;

namespace TerraRace.Game.Tests.Progression;

public class SaveFileFormatTests
{
    /// <summary>
    /// The flag arrays have three entries in the first skin and one in the second. The flipped-byte
    /// test relies on these lengths, so change them together.
    /// </summary>
    private static SavedData TwoSkins() => new()
    {
        SkinsData =
        [
            new() { TransportType = ETransportType.Car, additionalDetailActives = [true, false, true], additionalDetailBoughts = [true, true, false] },
            new() { TransportType = ETransportType.Kayak, additionalDetailActives = [false], additionalDetailBoughts = [true] },
        ],
    };

    [Fact]
    public void Two_skins_are_written_record_by_record_with_the_ids_of_the_layout()
    {
        // Ids run on from root 1, library 2 and array 3. Elements and their enum values take
        // negative ids, flag arrays positive ones. Active flags are referenced before bought
        // flags, so 6 and 10 are active, 7 and 11 bought. The second element names the first one's
        // class by id and so does not repeat the member names.
        byte[] expected =
        [
            .. Head(2),
            // element 0: ClassWithMembersAndTypes -4, its ETransportType -5 (Car), references to 6 and 7
            .. FirstElement(-4), .. FirstEnum(-5, ETransportType.Car), .. Reference(6), .. Reference(7),
            // element 1: ClassWithId -8 after -4, ClassWithId -9 after -5 (Kayak), references to 10 and 11
            .. ClassWithId(-8, -4), .. ClassWithId(-9, -5), .. I32(10), .. Reference(10), .. Reference(11),
            // ArraySinglePrimitive 6, 7, 10, 11: Boolean arrays in the order they were referenced
            .. Booleans(6, true, false, true), .. Booleans(7, true, true, false),
            .. Booleans(10, false), .. Booleans(11, true),
            MessageEnd,
        ];
        Assert.Equal(expected, SaveFileWriter.Encode(TwoSkins()));
    }

    [Fact]
    public void No_skins_are_written_as_an_empty_array_with_no_element_records()
    {
        Assert.Equal([.. Head(0), MessageEnd], SaveFileWriter.Encode(new SavedData()));
        var data = SaveFileReader.Decode(SaveFileWriter.Encode(new SavedData()), out var problem);
        Assert.Null(problem);
        Assert.Empty(data!.SkinsData!);
    }

    [Fact]
    public void What_is_written_reads_back_the_same_including_absent_arrays_and_unknown_types()
    {
        // Adds the cases that are easy to lose on the way: a number with no named transport type,
        // an empty array, and a null array on either side.
        var written = TwoSkins();
        written.SkinsData =
        [
            .. written.SkinsData!,
            new() { TransportType = (ETransportType)42, additionalDetailActives = [], additionalDetailBoughts = null },
            new() { TransportType = ETransportType.Human, additionalDetailActives = null, additionalDetailBoughts = [false, true] },
        ];
        var read = SaveFileReader.Decode(SaveFileWriter.Encode(written), out var problem);
        Assert.Null(problem);
        Assert.Equal(Describe(written), Describe(read!));

        // A null array must come back as null, whereas the empty one in the test above comes back
        // empty; the two states are kept apart.
        var noArray = SaveFileReader.Decode(SaveFileWriter.Encode(new SavedData { SkinsData = null }), out problem);
        Assert.Null(problem);
        Assert.Null(noArray!.SkinsData);
    }

    /// <summary>
    /// Reference 90 is the first skin's active flags and 80 its bought flags. They differ in
    /// content, so a reader that paired arrays by position or by rising id would swap them and
    /// fail.
    /// </summary>
    [Fact]
    public void A_reader_follows_references_by_id_whatever_the_ids_and_the_order_of_the_arrays()
    {
        // Another writer's layout: positive ids, the second element by its own metadata id, the arrays in reverse order.
        byte[] file =
        [
            .. Head(2),
            .. FirstElement(40), .. FirstEnum(41, ETransportType.Ship), .. Reference(90), .. Reference(80),
            .. ClassWithId(50, 40), .. ClassWithId(51, 41), .. I32((int)ETransportType.Train), .. Reference(60), .. Reference(70),
            .. Booleans(90, false, true), .. Booleans(80, true, true), .. Booleans(70, true), .. Booleans(60, true),
            MessageEnd,
        ];
        var data = SaveFileReader.Decode(file, out var problem);
        // Passes the problem as the message, so a failure shows why the reader refused the file.
        Assert.True(problem is null, problem);
        Assert.Equal("Ship a=[False,True] b=[True,True]; Train a=[True] b=[True]", Describe(data!));
    }

    /// <summary>
    /// Each row is a name for the failure message and a file that must be refused. Several claim a
    /// huge count with few bytes behind it, so a count has to be held against the file before
    /// memory is reserved. In the library row the length comes seven bits per byte, lowest first: 4
    /// shifted left by 28 is 1,073,741,824 bytes, with only a few left in the file.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "an unknown record type", [.. Preamble(), .. Root(), 0x42, MessageEnd] },
        { "a record type the save does not use (a string member)", [.. Head(1),
            5, .. I32(-4), .. Str("SavedData+SkinData"), .. I32(4),
            .. Str("TransportType"), .. Str("additionalDetailActives"), .. Str("additionalDetailBoughts"), .. Str("Name"),
            4, 7, 7, 1, .. Str("ETransportType"), .. I32(2), 1, 1, .. I32(2),
            .. FirstEnum(-5, ETransportType.Car), .. Reference(6), .. Reference(7), 6, .. I32(8), .. Str("hi"),
            .. Booleans(6, true), .. Booleans(7, true), MessageEnd] },
        { "a root that is not SavedData", [.. Preamble(), .. Root("Other"), .. Reference(3), .. ElementArray(0), MessageEnd] },
        { "skins that are the root itself (a cycle)", [.. Preamble(), .. Root(), .. Reference(1), MessageEnd] },
        { "a reference to an id that is not there", [.. Head(1), .. FirstElement(-4), .. FirstEnum(-5, ETransportType.Car), .. Reference(6), .. Reference(77),
            .. Booleans(6, true), MessageEnd] },
        { "a Boolean member holding an integer array", [.. Head(1), .. FirstElement(-4), .. FirstEnum(-5, ETransportType.Car), .. Reference(6), .. Reference(7),
            .. Booleans(6, true), 15, .. I32(7), .. I32(1), 8, .. I32(1), MessageEnd] },
        { "an element array claiming two billion elements", [.. Head(2_000_000_000), MessageEnd] },
        { "an element array of two billion nulls in one record", [.. Head(2_000_000_000), 14, .. I32(2_000_000_000), MessageEnd] },
        { "a Boolean array claiming two billion entries", [.. Head(1), .. FirstElement(-4), .. FirstEnum(-5, ETransportType.Car), .. Reference(6), .. Reference(7),
            15, .. I32(6), .. I32(2_000_000_000), 1, 1, 0, MessageEnd] },
        { "a class claiming two billion members", [.. Preamble(), 5, .. I32(1), .. Str("SavedData"), .. I32(2_000_000_000), .. Str("SkinsData"), MessageEnd] },
        { "a library name claiming a gigabyte", [0, .. I32(1), .. I32(-1), .. I32(1), .. I32(0), 12, .. I32(2), 0x80, 0x80, 0x80, 0x80, 0x04, 65, 66, MessageEnd] },
        { "bytes after the end", [.. SaveFileWriter.Encode(new SavedData()), 0] },
        { "nothing at all", [] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_malformed_file_is_no_data_without_an_exception_and_without_allocating_more_than_the_file_allows(string what, byte[] file)
    {
        // The counter covers this thread alone, so tests running in parallel do not disturb it,
        // and it includes memory already collected again.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var data = SaveFileReader.Decode(file, out var problem);
        // Taken before the asserts, because building their messages allocates as well.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(data is null, what);
        Assert.False(string.IsNullOrEmpty(problem), what);
        Assert.True(allocated < 64 * 1024, $"{what}: {allocated} bytes allocated for a {file.Length}-byte file");
    }

    [Fact]
    public void A_file_cut_short_at_any_length_is_no_data()
    {
        var file = SaveFileWriter.Encode(TwoSkins());
        // Starts at the empty file and stops one byte short of the whole, where just the closing
        // MessageEnd is missing. Even that cut must be refused.
        for (var length = 0; length < file.Length; length++)
        {
            var data = SaveFileReader.Decode(file[..length], out var problem);
            Assert.True(data is null && problem is not null, $"cut at {length} of {file.Length} bytes: {problem}");
        }
    }

    [Fact]
    public void A_flipped_byte_anywhere_never_throws_and_never_makes_up_entries()
    {
        var file = SaveFileWriter.Encode(TwoSkins());
        var refused = 0;
        for (var offset = 0; offset < file.Length; offset++)
        {
            var damaged = (byte[])file.Clone();
            // XOR with 0xFF turns over all eight bits, so the byte is sure to change, for example
            // 1 to 254. Working on a clone keeps the damage to one byte per round.
            damaged[offset] ^= 0xFF;
            var data = SaveFileReader.Decode(damaged, out var problem);
            if (data is null)
            {
                Assert.NotNull(problem);
                refused++;
                continue;
            }
            // What still decodes was a value (a library name, a transport type, a flag, an id nobody refers to).
            Assert.Equal(2, data.SkinsData!.Length);
            // The flags may have changed, but their number may not: three for the first skin and
            // one for the second, as in TwoSkins.
            Assert.Equal([3, 1], data.SkinsData.Select(s => s.additionalDetailBoughts!.Length));
        }
        // Keeps the loop from passing with a reader that lets nearly everything through, since the
        // checks above look at counts and not at values.
        Assert.True(refused > file.Length / 2, $"only {refused} of {file.Length} damaged files were refused");
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_before_decoding()
    {
        // A valid save padded with zeros to one byte over the cap. The bytes after its end would
        // be refused anyway, so the wording of the problem is what shows that the size check came
        // first.
        var file = new byte[SaveFileReader.MaxFileBytes + 1];
        SaveFileWriter.Encode(TwoSkins()).CopyTo(file, 0);
        Assert.Null(SaveFileReader.Decode(file, out var problem));
        Assert.Contains("more than", problem);
    }

    /// <summary>
    /// Also used by SaveManagerTests. A transport type without a name prints as its number, and a
    /// null SkinsData makes this throw, so callers check for that case separately.
    /// </summary>
    internal static string Describe(SavedData data) => string.Join("; ", data.SkinsData!.Select(s =>
        $"{s.TransportType} a={Flags(s.additionalDetailActives)} b={Flags(s.additionalDetailBoughts)}"));

    /// <summary>
    /// Null prints as null and an empty array as [], so a comparison of two descriptions tells them
    /// apart.
    /// </summary>
    private static string Flags(bool[]? values) => values is null ? "null" : $"[{string.Join(",", values)}]";
}
