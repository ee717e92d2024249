/*
 * Streams float samples to disk as 16-bit WAV data whose length is unknown until the end. The
 * constructor writes a header with zero sizes to reserve its 44 bytes, Write appends samples
 * behind it and counts their bytes, and Dispose rewrites the header from that count. After
 * Dispose, Write throws.
 */
using System.Buffers.Binary;

namespace TerraRace.Engine.Audio;

/// <summary>Writes interleaved stereo floats as a 16-bit PCM WAV file; the header's sizes are filled in when it is closed.</summary>
public sealed class WavWriter : IDisposable
{
    public const int Channels = 2;
    private const int HeaderBytes = 44;

    private readonly FileStream _file;
    private byte[] _scratch = new byte[8192];
    private long _dataBytes;
    private bool _closed;

    public WavWriter(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        WriteHeader();
    }

    /// <summary>
    /// Two bytes a sample and two channels make four bytes a frame, so 400 data bytes are 100
    /// frames.
    /// </summary>
    public long FramesWritten => _dataBytes / (2 * Channels);

    public void Write(ReadOnlySpan<float> stereo)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var bytes = stereo.Length * 2;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        for (var i = 0; i < stereo.Length; i++)
        {
            // Clamping first keeps the cast in range: 1.5 becomes 1 and is stored as 32767, -1 as
            // -32767.
            var s = (short)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(_scratch.AsSpan(2 * i), s);
        }
        _file.Write(_scratch, 0, bytes);
        _dataBytes += bytes;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Capped so that adding the other 36 header bytes below cannot wrap the 32-bit size.
        var data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.SampleRate * Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Position = 0;
        _file.Write(h);
        // Back to the end, so the first Write lands after the header instead of over it.
        _file.Position = _file.Length;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WriteHeader();
        _file.Dispose();
    }
}
