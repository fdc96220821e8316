/*
 * Works out channel count, sample rate and length from a file's own bytes without decoding any
 * audio. The entry method loads up to the first 256 KiB, picks a format from the leading bytes or
 * the .mp3 extension, and hands that buffer, the file length and the open stream to one parser.
 * WAV walks its chunks on the stream; Ogg reads its first page from the buffer and its length from
 * the file's tail; MP3 searches the buffer for a frame header. The parsers hold no shared state
 * besides constant bitrate tables, and each may move the stream position.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the sample format and length of .wav, .ogg (Vorbis, Opus) and .mp3 files from their headers.</summary>
internal static class AudioFileInfo
{
    /// <summary>
    /// Samples counts per channel, so Samples / Frequency is the duration in seconds: 88200 at
    /// 44100 Hz is 2 s, in mono as in stereo.
    /// </summary>
    public readonly record struct Info(int Channels, int Frequency, long Samples);

    /// <summary>The file's format and length; throws <see cref="InvalidDataException"/> for files it cannot read.</summary>
    public static Info Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = fs.Length;
        // The buffer is never longer than the file, so a short or empty file still reads fully;
        // the parsers check head.Length before they index into it.
        var head = new byte[(int)Math.Min(length, 256 * 1024)];
        fs.ReadExactly(head);
        if (head.AsSpan().StartsWith("RIFF"u8)) return Wav(head, length, fs);
        if (head.AsSpan().StartsWith("OggS"u8)) return Ogg(head, length, fs);
        // 0xFF followed by a byte with its top three bits set is the 11-bit MPEG frame sync, which
        // catches MP3 data with neither tag nor extension.
        if (Path.GetExtension(path).Equals(".mp3", StringComparison.OrdinalIgnoreCase) || head.AsSpan().StartsWith("ID3"u8) || (head.Length > 1 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0))
            return Mp3(head, length, fs);
        throw new InvalidDataException($"'{Path.GetFileName(path)}' is not a WAV, Ogg or MP3 file.");
    }

    private static Info Wav(byte[] head, long fileLength, FileStream fs)
    {
        if (head.Length < 12 || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("A RIFF file that is not WAVE.");
        int channels = 0, rate = 0, blockAlign = 0;
        long pos = 12;
        var buf = new byte[8];
        while (pos + 8 <= fileLength)
        {
            // Seeking on each round is needed because reading a chunk header or format body moves
            // the stream, and chunks may lie beyond the buffered head.
            fs.Position = pos;
            fs.ReadExactly(buf);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(4));
            var id = buf.AsSpan(0, 4);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("The WAV format chunk is too short.");
                var fmt = new byte[16];
                fs.ReadExactly(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The rate was cast from unsigned to int, so a value above int.MaxValue is
                // negative here and is refused along with zero.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException("The WAV data comes before a valid format chunk.");
                long available = fileLength - pos - 8;
                long dataSize = Math.Min(size, available); // streamed files may leave the size open
                // A block holds one sample of every channel: 176400 data bytes with a block of 4
                // give 44100 samples. A partial last block is dropped.
                return new Info(channels, rate, dataSize / blockAlign);
            }
            // Chunk bodies are padded to an even length, and the size field leaves the pad byte
            // out: a body of 5 bytes advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("The WAV file has no data chunk.");
    }

    private static Info Ogg(byte[] head, long fileLength, FileStream fs)
    {
        // first page: 27-byte header, segment table, then the first packet
        if (head.Length < 28) throw new InvalidDataException("The Ogg file is too short.");
        int segments = head[26];
        int packet = 27 + segments;
        // 19 bytes from the packet's start cover the fixed fields read below for either codec, so
        // those slices stay in range.
        if (head.Length < packet + 19) throw new InvalidDataException("The Ogg file is too short.");
        var p = head.AsSpan(packet);
        int channels, rate, preSkip = 0;
        if (p.Length >= 16 && p[0] == 1 && p.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            channels = p[11];
            rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(p.Slice(12));
        }
        else if (p.StartsWith("OpusHead"u8))
        {
            channels = p[9];
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(p.Slice(10));
            rate = 48000; // Opus positions count 48 kHz samples
        }
        else throw new InvalidDataException("The Ogg stream is neither Vorbis nor Opus.");
        // the last page's granule position is the stream's length in samples
        int tailLen = (int)Math.Min(fileLength, 64 * 1024);
        var tail = new byte[tailLen];
        fs.Position = fileLength - tailLen;
        fs.ReadExactly(tail);
        // Scanning backwards finds the last page first. Starting 27 bytes before the end leaves
        // room for a whole page header, so the granule read at i + 6 stays inside the tail.
        for (int i = tailLen - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A granule of -1 marks a page on which no packet ends; an earlier page then gives the
            // length.
            if (granule < 0) continue;
            if (channels <= 0 || rate <= 0) break;
            // Opus counts its start-up samples in the granule: 48312 with a pre-skip of 312 gives
            // 48000, one second. Vorbis leaves preSkip at 0.
            return new Info(channels, rate, Math.Max(0, granule - preSkip));
        }
        throw new InvalidDataException("The Ogg file has no final page.");
    }

    /// <summary>
    /// Kilobits per second, indexed by the header's four-bit bitrate field. Entries 0 and 15 only
    /// fill the table, since Mp3 skips headers with those indices.
    /// </summary>
    private static readonly int[] Mpeg1Layer3 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    private static readonly int[] Mpeg1Layer2 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0 };
    private static readonly int[] Mpeg1Layer1 = { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0 };
    private static readonly int[] Mpeg2Layer1 = { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0 };
    private static readonly int[] Mpeg2Layer23 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };

    private static Info Mp3(byte[] head, long fileLength, FileStream fs)
    {
        int start = 0;
        if (head.AsSpan().StartsWith("ID3"u8) && head.Length >= 10)
            start = 10 + ((head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F));
        for (int i = start; i + 4 <= head.Length; i++)
        {
            if (head[i] != 0xFF || (head[i + 1] & 0xE0) != 0xE0) continue;
            int version = (head[i + 1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
            int layer = (head[i + 1] >> 1) & 3;   // 1: III, 2: II, 3: I
            int bitrateIndex = head[i + 2] >> 4;
            int rateIndex = (head[i + 2] >> 2) & 3;
            int padding = (head[i + 2] >> 1) & 1;
            int mode = head[i + 3] >> 6;
            // These are reserved or unusable field values, so the match is not a usable header and
            // the search moves on one byte. It also keeps rateIndex inside the three-entry array
            // below.
            if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) continue;
            // MPEG 2 halves and 2.5 quarters the MPEG 1 rates: index 0 gives 44100, 22050 or
            // 11025.
            int rate = new[] { 44100, 48000, 32000 }[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
            bool v1 = version == 3;
            int kbps = layer switch
            {
                3 => v1 ? Mpeg1Layer1[bitrateIndex] : Mpeg2Layer1[bitrateIndex],
                2 => v1 ? Mpeg1Layer2[bitrateIndex] : Mpeg2Layer23[bitrateIndex],
                _ => v1 ? Mpeg1Layer3[bitrateIndex] : Mpeg2Layer23[bitrateIndex],
            };
            int samplesPerFrame = layer == 3 ? 384 : layer == 2 || v1 ? 1152 : 576;
            int channels = mode == 3 ? 1 : 2;
            int frameBytes = layer == 3 ? (12 * kbps * 1000 / rate + padding) * 4 : samplesPerFrame / 8 * kbps * 1000 / rate + padding;
            if (frameBytes <= 4) continue;
            // a VBR header in the first frame gives the frame count
            int side = layer == 1 ? (v1 ? (channels == 1 ? 17 : 32) : (channels == 1 ? 9 : 17)) : 0;
            int x = i + 4 + side;
            if (x + 12 <= head.Length && (head.AsSpan(x, 4).SequenceEqual("Xing"u8) || head.AsSpan(x, 4).SequenceEqual("Info"u8)))
            {
                uint flags = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(x + 4));
                // Flag bit 0 says that a frame count is present. Without it the code goes on to
                // the estimates below. 1000 frames of 1152 samples give 1152000.
                if ((flags & 1) != 0) return new Info(channels, rate, (long)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(x + 8)) * samplesPerFrame);
            }
            // The VBRI mark sits 32 bytes after the frame header whatever the channel mode, with
            // its frame count 14 bytes further in.
            int vbri = i + 4 + 32;
            if (vbri + 18 <= head.Length && head.AsSpan(vbri, 4).SequenceEqual("VBRI"u8))
                return new Info(channels, rate, (long)BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(vbri + 14)) * samplesPerFrame);
            long audioBytes = fileLength - i;
            if (fileLength >= 128)
            {
                var tag = new byte[3];
                fs.Position = fileLength - 128;
                fs.ReadExactly(tag);
                // A 128-byte ID3v1 tag at the end is not audio and would lengthen the estimate.
                if (tag.AsSpan().SequenceEqual("TAG"u8)) audioBytes -= 128;
            }
            // constant bit rate: bytes over bytes per second
            return new Info(channels, rate, (long)(audioBytes * 8.0 / (kbps * 1000.0) * rate));
        }
        throw new InvalidDataException("No MPEG audio frame was found.");
    }
}
