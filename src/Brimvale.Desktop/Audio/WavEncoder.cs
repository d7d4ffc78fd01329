/*
 * Builds the file image in one array sized up front, writing the header fields at fixed offsets
 * and then the samples, all numbers little-endian as RIFF requires; RaylibAudioBackend.Load passes
 * the result to raylib.
 */
using System.Buffers.Binary;

namespace Brimvale.Desktop.Audio;

/// <summary>Wraps mono 16-bit PCM in a RIFF/WAVE file image, the form the audio device loads from memory.</summary>
internal static class WavEncoder
{
    internal const int HeaderSize = 44;

    internal static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        // Only the rate is checked; empty samples give a bare 44-byte header with a data size of
        // 0.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataSize = samples.Length * blockAlign;
        var bytes = new byte[HeaderSize + dataSize];
        var s = bytes.AsSpan();

        "RIFF"u8.CopyTo(s);
        // Leaves out the tag and this field, 8 bytes: 100 samples make 200 data bytes, so 236 here
        // in a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 22050 Hz at 2 bytes a sample gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], bitsPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);

        var data = s[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        return bytes;
    }
}
