/*
 * Runs the audio engine without opening a device and judges it by the mixer's counters or by a WAV
 * file read back. Advance turns frame time into mixed samples, so 60 calls of 1/60 s stand for one
 * second of sound. The engine or writer is disposed before its file is read, so that the file is
 * complete.
 */
using TerraRace.Engine.Audio;
using TerraRace.Engine.Diagnostics;

namespace TerraRace.Engine.Tests.Audio;

public sealed class AudioEngineTests : IDisposable
{
    private readonly TempFolder _folder = new("audio-engine");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_dump_holds_the_frames_time_to_the_sample_and_the_silence_while_held()
    {
        var path = _folder.Combine("dump.wav");
        var log = new Log((Stream?)null, null, capture: true);
        // One second at 301 Hz holds a whole number of periods, so the loop has no seam. Half a
        // second holds 150.5, which is what makes a tone that ran on through the hold come out
        // inverted.
        var tone = Enumerable.Range(0, Mixer.SampleRate).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 301f * i / Mixer.SampleRate)).ToArray();
        using (var audio = new AudioEngine(new AudioVolumes(), log))
        {
            audio.DumpTo(path);
            audio.Mixer.Play(tone, AudioBus.Effects, loop: true);
            for (var frame = 0; frame < 60; frame++) audio.Advance(1f / 60f, paused: false);
            for (var frame = 0; frame < 30; frame++) audio.Advance(1f / 60f, paused: true);
            for (var frame = 0; frame < 30; frame++) audio.Advance(1f / 60f, paused: false);
            // The dump is still open here, and a second one must be refused.
            Assert.Throws<InvalidOperationException>(() => audio.DumpTo(path));
        }

        var heard = Recording.Read(path);

        Assert.Equal(Mixer.SampleRate, heard.Rate);
        // 1/60 is not exact as a float, so the total may fall one sample short of two seconds.
        Assert.InRange(heard.Frames, 2 * Mixer.SampleRate - 1, 2 * Mixer.SampleRate);
        Assert.True(Listen.Rms(heard.Left.AsSpan(0, Mixer.SampleRate)) > 0.2f);
        Assert.Equal(0f, Listen.Peak(heard.Left.AsSpan(Mixer.SampleRate, Mixer.SampleRate / 2)));
        Assert.True(Listen.Rms(heard.Left.AsSpan(Mixer.SampleRate * 3 / 2 + 100, 10000)) > 0.2f);
        // Held, the tone stood still: after the hold it goes on where it stopped (played on, it would be half a period on, upside down).
        var centre = MathF.Cos(MathF.PI / 4f);
        for (var k = 0; k < 1000; k++) Assert.InRange(heard.Left[Mixer.SampleRate * 3 / 2 + k] - tone[k] * centre, -1e-3f, 1e-3f);
    }

    [Fact]
    public void Without_a_device_the_mixer_runs_on_in_frame_time()
    {
        var log = new Log((Stream?)null, null, capture: true);
        using var audio = new AudioEngine(new AudioVolumes(), log);
        // Half a second of sound against one second of frames, so it must have finished.
        var shot = audio.Mixer.Play(new float[Mixer.SampleRate / 2], AudioBus.Effects);

        for (var frame = 0; frame < 60; frame++) audio.Advance(1f / 60f, paused: false);

        Assert.True(shot.Finished);
        Assert.InRange(audio.Mixer.FramesMixed, Mixer.SampleRate - 1, Mixer.SampleRate);
        Assert.False(audio.DeviceOpen);
    }

    [Fact]
    public void A_wav_file_carries_its_samples_clamped_to_full_scale()
    {
        var path = _folder.Combine("w.wav");
        // Samples are interleaved left and right, so six values make three frames. The last pair,
        // 2 and -3, is out of range and must come back as 1 and -1.
        using (var wav = new WavWriter(path)) wav.Write([0f, 0.5f, -0.5f, 1f, 2f, -3f]);

        var heard = Recording.Read(path);

        Assert.Equal(3, heard.Frames);
        Assert.Equal([0f, -0.5f, 1f], heard.Left, new ToleranceComparer(1e-4f));
        Assert.Equal([0.5f, 1f, -1f], heard.Right, new ToleranceComparer(1e-4f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
