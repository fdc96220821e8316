/*
 * Builds the whole file in memory, a 44-byte header followed by two bytes per sample, and only
 * then touches the disk. The target's folder must exist.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files, through a temporary file and a rename.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make 244 bytes, stored as
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);    // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);    // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        // Clamping keeps loud samples from wrapping round in the cast; 0.5 becomes 16384.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        // Moving only after a complete write means a failed write leaves the previous file intact.
        File.Move(tmp, path, overwrite: true);
    }
}
