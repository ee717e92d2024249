/*
 * Checks that file reading keeps to a byte limit, refuses what is not a regular file and decodes
 * only valid UTF-8. Going over the limit or failing to decode gives null, while a pipe raises an
 * IOException. The tests write real files into a temporary folder that is disposed after each
 * test, and they need a system with named pipes and /dev/zero.
 */
using TerraRace.Engine.Storage;

namespace TerraRace.Engine.Tests.Core;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TerraRace.Tests.TempFolder _folder = new("bounded");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(5000, false)]
    public void A_file_is_read_whole_up_to_its_bound_and_refused_past_it(int length, bool read)
    {
        var path = _folder.Combine("f.json");
        // The cast wraps after 255, so the longer files repeat the same 256 values.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        // The limit is inclusive: 100 bytes are read, 101 give null and not the first 100.
        var got = BoundedFile.ReadBytes(path, 100);

        if (read) Assert.Equal(bytes, got);
        else Assert.Null(got);
    }

    [Fact]
    public void A_named_pipe_is_refused_without_being_opened()
    {
        var path = _folder.Combine("pipe.json");
        TerraRace.Tests.OddPaths.MakeFifo(path);

        // Opening it would wait for a writer for good.
        var e = Assert.Throws<IOException>(() => BoundedFile.ReadRegularBytes(path, 100));
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        // An ordinary file must still come through the same method, so the refusal depends on the
        // kind of file.
        File.WriteAllText(_folder.Combine("plain.json"), "{}");
        Assert.Equal("{}"u8.ToArray(), BoundedFile.ReadRegularBytes(_folder.Combine("plain.json"), 100));
    }

    [Fact]
    public void A_file_longer_than_its_stated_length_is_refused_after_one_byte_past_the_bound() =>
        // /dev/zero states a length of 0 and never ends.
        Assert.Null(BoundedFile.ReadBytes("/dev/zero", 1 << 16));

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { (byte)'"', 0xE7, 0xAD, 0x89, (byte)'"' }, "\"等\"")]
    [InlineData(new byte[] { (byte)'"', 0xFF, (byte)'"' }, null)]
    [InlineData(new byte[] { (byte)'"', 0xED, 0xA0, 0x80, (byte)'"' }, null)] // a surrogate written as UTF-8
    [InlineData(new byte[] { (byte)'"', 0xE7, 0xAD }, null)] // cut inside a character
    public void Only_valid_utf8_decodes_and_a_byte_order_mark_is_left_out(byte[] bytes, string? text) =>
        Assert.Equal(text, BoundedFile.DecodeUtf8(bytes));
}
