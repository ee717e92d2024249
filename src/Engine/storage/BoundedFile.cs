using System.Text;

namespace TerraRace.Engine.Storage;

/// <summary>Reads a file that may be anything (edited by hand, damaged, huge) without trusting its size or its bytes.</summary>
public static class BoundedFile
{
    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The bytes of <paramref name="path"/>, or none when it holds more than <paramref name="maxBytes"/>. The length is
    /// looked at first, and at most one byte past the bound is read, so a file that grows meanwhile is refused as well.
    /// Throws what opening and reading the file throw (IOException, UnauthorizedAccessException).
    /// </summary>
    public static byte[]? ReadBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var length = stream.CanSeek ? stream.Length : maxBytes;
        if (length > maxBytes) return null;
        var buffer = new byte[(int)Math.Min(length, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        return total > maxBytes ? null : buffer[..total];
    }

    /// <summary>
    /// Like <see cref="ReadBytes"/>, for a file that must be a plain file: a named pipe, a socket or a device in its
    /// place is refused without being opened (opening a pipe waits for a writer, for good).
    /// </summary>
    public static byte[]? ReadRegularBytes(string path, int maxBytes)
    {
        AtomicFile.RefuseSpecialFile(path);
        return ReadBytes(path, maxBytes);
    }

    /// <summary>The UTF-8 text of <paramref name="bytes"/> (a leading byte order mark left out), or none when they are not valid UTF-8.</summary>
    public static string? DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            return s_strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>A bound as messages give it: "4 MB", "256 KB", "100 bytes".</summary>
    public static string Describe(int bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";
}
