/*
 * Checks how PcmStream cuts a clip's sample data into chunks, with and without looping, and how
 * Pcm16 doubles mono samples into stereo. Clip builds a WAV-like stream in memory whose samples
 * are their own positions, and Samples turns the bytes read back into numbers, so a skipped or
 * repeated frame shows at once.
 */
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Tests;

public class PcmStreamTests
{
    /// <summary>A stereo 16-bit clip whose samples count up 0, 1, 2, ... behind a header of 44 bytes.</summary>
    private static (MemoryStream Stream, WavInfo Info) Clip(int frames)
    {
        var bytes = new byte[44 + frames * 4];
        // Frame i holds the samples 2i and 2i + 1, four bytes in all; the header bytes stay zero
        // because the layout comes from WavInfo, not from parsing the stream.
        for (int i = 0; i < frames * 2; i++) BitConverter.GetBytes((short)i).CopyTo(bytes, 44 + i * 2);
        var info = new WavInfo(WavInfo.Pcm, 2, 44100, 44100 * 4, 4, 16, 44, frames * 4);
        return (new MemoryStream(bytes), info);
    }

    /// <summary>
    /// Converts only the first given number of bytes, since a chunk may be filled only in part.
    /// </summary>
    private static short[] Samples(byte[] buffer, int bytes)
    {
        var samples = new short[bytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(buffer, i * 2);
        return samples;
    }

    [Fact]
    public void A_looping_clip_wraps_from_its_last_frame_to_its_first_within_one_chunk()
    {
        var (stream, info) = Clip(frames: 5);
        using var pcm = new PcmStream(stream, info) { Loop = true };
        var chunk = new byte[3 * 4];
        Assert.Equal(12, pcm.Read(chunk));
        Assert.Equal(new short[] { 0, 1, 2, 3, 4, 5 }, Samples(chunk, 12));
        Assert.Equal(12, pcm.Read(chunk));
        // The clip has ten samples; the first chunk took 0 to 5, so this one takes the last two
        // frames and then frame 0 again.
        Assert.Equal(new short[] { 6, 7, 8, 9, 0, 1 }, Samples(chunk, 12));
        Assert.False(pcm.AtEnd);
    }

    [Fact]
    public void A_clip_that_does_not_loop_hands_out_its_rest_then_nothing()
    {
        var (stream, info) = Clip(frames: 5);
        using var pcm = new PcmStream(stream, info);
        var chunk = new byte[3 * 4];
        pcm.Read(chunk);
        // Five frames are 20 bytes; after the first 12 only 8 remain, fewer than the chunk could
        // hold.
        Assert.Equal(8, pcm.Read(chunk));
        Assert.True(pcm.AtEnd);
        Assert.Equal(0, pcm.Read(chunk));
    }

    [Fact]
    public void Chunks_hold_whole_frames_only()
    {
        var (stream, info) = Clip(frames: 8);
        using var pcm = new PcmStream(stream, info) { Loop = true };
        Assert.Equal(8, pcm.Read(new byte[10]));   // two frames of four bytes; the odd two bytes stay free
    }

    [Fact]
    public void A_truncated_file_ends_the_reading_instead_of_spinning()
    {
        var (stream, info) = Clip(frames: 2);
        // The info promises 400 bytes where the stream holds 8. Even with Loop set, Read must
        // return those 8 rather than keep trying to fill the 64.
        using var pcm = new PcmStream(stream, info with { DataLength = 400 }) { Loop = true };
        Assert.Equal(8, pcm.Read(new byte[64]));
    }

    [Fact]
    public void A_mono_clip_is_played_as_two_equal_channels_at_its_own_level()
    {
        // The two extremes would show any scaling or clipping of the level.
        short[] mono = [1, -2, 300, short.MinValue, short.MaxValue];
        var bytes = new byte[2 * mono.Length];
        for (int i = 0; i < mono.Length; i++) BitConverter.GetBytes(mono[i]).CopyTo(bytes, 2 * i);

        var stereo = Pcm16.MonoToStereo(bytes);

        Assert.Equal(new short[] { 1, 1, -2, -2, 300, 300, short.MinValue, short.MinValue, short.MaxValue, short.MaxValue }, Samples(stereo, stereo.Length));
        // A chunk read from a stream: only what was read is doubled, into the start of the longer buffer.
        var chunk = new byte[4 * mono.Length];
        // Two mono samples, 4 bytes, become 8; the fifth sample checked below is still 0, so
        // nothing was written past them.
        Assert.Equal(8, Pcm16.MonoToStereo(bytes.AsSpan(0, 4), chunk));
        Assert.Equal(new short[] { 1, 1, -2, -2, 0 }, Samples(chunk, 10));
    }
}
