/*
 * Builds WAV, Ogg Vorbis and MP3 files in memory, so the audio tests can choose the exact format
 * and length a reader should report. Wav writes real samples of a sine wave. The Ogg and MP3
 * builders fill in only the header fields that carry format and length and leave the audio data
 * zero, so their output suits header tests and not decoding.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Small audio files written for tests: real PCM WAV, and Ogg and MP3 files with valid headers.</summary>
internal static class TestAudioFiles
{
    public static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk = false, bool openSize = false)
    {
        // Bytes per frame over all channels: 2 channels at 24 bits give 6.
        int block = channels * bits / 8;
        int dataSize = frames * block;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is unknown yet, so 0 holds its place until the end of the method. The u8
        // literals go out as raw bytes; a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Format tag 3 is IEEE float, used for 32 bits; 1 is integer PCM.
        w.Write("fmt "u8); w.Write(16); w.Write((short)(bits == 32 ? 3 : 1)); w.Write((short)channels);
        w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]); } // odd size, padded
        w.Write("data"u8); w.Write(openSize ? -1 : dataSize);
        // i counts samples across channels, so the two channels of a stereo frame hold
        // neighbouring points of the wave, not equal ones.
        for (int i = 0; i < frames * channels; i++)
        {
            double s = Math.Sin(i * 2 * Math.PI * 440 / rate) * 0.5;
            switch (bits)
            {
                // 8-bit WAV samples are unsigned with silence at 128; the wider formats are
                // signed.
                case 8: w.Write((byte)(128 + s * 127)); break;
                case 16: w.Write((short)(s * short.MaxValue)); break;
                case 24: int v = (int)(s * 8388607); w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16)); break;
                default: w.Write((float)s); break;
            }
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] OggVorbis(int channels, int rate, long granule)
    {
        using var ms = new MemoryStream();
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(ms, 0, id);
        // Carries half the final position, so a reader that stops at this page reports half the
        // length.
        Page(ms, granule / 2, new byte[50]);
        Page(ms, granule, new byte[50]);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes a page with one segment. The body length goes into a single byte, and 255 would mean
    /// the packet continues, so bodies must stay below 255 bytes.
    /// </summary>
    private static void Page(Stream s, long granule, byte[] body)
    {
        var h = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(h, 0);
        BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
        h[26] = 1;
        h[27] = (byte)body.Length;
        s.Write(h);
        s.Write(body);
    }

    /// <summary>MPEG-1 layer III frames at 128 kbit/s, 44.1 kHz, stereo; with a frame-count header when <paramref name="xingFrames"/> is set.</summary>
    public static byte[] Mp3(int frames, int? xingFrames = null)
    {
        const int frameBytes = 417; // 144 * 128000 / 44100
        using var ms = new MemoryStream();
        // A tag of 10 header bytes and 10 body bytes, so the first MPEG frame starts at byte 20
        // and a reader must skip to it.
        ms.Write("ID3"u8); ms.Write(new byte[] { 3, 0, 0, 0, 0, 0, 10 }); ms.Write(new byte[10]);
        for (int f = 0; f < frames; f++)
        {
            var frame = new byte[frameBytes];
            frame[0] = 0xFF; frame[1] = 0xFB; frame[2] = 0x90; frame[3] = 0x00;
            if (f == 0 && xingFrames is { } n)
            {
                // The Xing block follows the 4-byte frame header and the 32 bytes of side
                // information of a stereo MPEG-1 frame. Flag 1 says that a frame count follows; n
                // need not match the frames written.
                Encoding.ASCII.GetBytes("Xing").CopyTo(frame, 4 + 32);
                BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4 + 32 + 4), 1);
                BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4 + 32 + 8), n);
            }
            ms.Write(frame);
        }
        return ms.ToArray();
    }
}
