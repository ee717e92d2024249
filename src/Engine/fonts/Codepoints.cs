/*
 * Turns UTF-16 text into codepoint numbers and classifies or formats single ones; Of runs Decode
 * on a temporary buffer and trims the result to length.
 */
using System.Text;

namespace TerraRace.Engine.Fonts;

public static class Codepoints
{
    /// <summary>Decodes a string into Unicode codepoints, reusing <paramref name="buffer"/>; returns the count.</summary>
    public static int Decode(string text, ref int[]? buffer)
    {
        ArgumentNullException.ThrowIfNull(text);
        buffer ??= new int[Math.Max(text.Length, 16)];
        // A codepoint takes one or two chars, so text.Length slots always suffice; entries past
        // the returned count are stale.
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        var n = 0;
        var span = text.AsSpan();
        while (!span.IsEmpty)
        {
            // An unpaired surrogate yields U+FFFD with one char used, so the loop still advances.
            Rune.DecodeFromUtf16(span, out var rune, out var used);
            buffer[n++] = rune.Value;
            span = span[used..];
        }
        return n;
    }

    public static int[] Of(string text)
    {
        int[]? buffer = null;
        var n = Decode(text, ref buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>East Asian wide characters (CJK, Hangul, full-width forms): about one em wide.</summary>
    public static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);

    /// <summary>
    /// Pads to four hex digits: 0x41 gives U+0041, 0x20000 gives U+20000.
    /// </summary>
    public static string Describe(int cp) => $"U+{cp:X4}";
}
