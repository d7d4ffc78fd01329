/*
 * Checks two conversions made on the way to the sound device: the bytes WavEncoder produces for a
 * block of samples, read back field by field at fixed header offsets, and the pan value
 * RaylibAudioBackend.DevicePan computes.
 */
using System.Buffers.Binary;
using System.Text;
using Brimvale.Desktop.Audio;

namespace Brimvale.Tests.Audio;

public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void The_wave_image_is_a_mono_16_bit_pcm_file_holding_the_samples_little_endian()
    {
        // Zero, both neighbours of zero and both ends of the range, so swapped bytes or a lost
        // sign would show: 1 must be stored as 01 00.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue];
        var wav = WavEncoder.Encode(samples, 22050).AsSpan();

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav[..4]));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav[8..16]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[20..]));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));   // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav[28..])); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav[36..40]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav[(44 + 2 * i)..]));
    }

    /// <summary>
    /// The expected value is (1 - pan) / 2 with pan first held to -1..1: -3 gives the same 1 as -1,
    /// and NaN falls back to the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Engine_pan_maps_onto_the_device_range_with_its_left_weighting(float pan, float device)
    {
        Assert.Equal(device, RaylibAudioBackend.DevicePan(pan));
    }
}
