/*
 * Picks the format by leading bytes, not the file extension, and works out the playing time
 * without decoding any audio. TryRead loads the whole file into memory and hands the array to one
 * of two parsers that share no state: ReadWav divides the data chunk's size, ReadOgg the last
 * page's sample count. A false result puts the reason in problem, and the other outputs count only
 * when the result is true.
 */
using System.Buffers.Binary;

namespace Varkel.Engine.Audio;

/// <summary>Reads the length, rate and channels of a WAV or Ogg Vorbis file from its headers.</summary>
internal static class AudioFileInfo
{
    public static bool TryRead(string file, out float length, out int sampleRate, out int channels, out string problem)
    {
        length = 0f;
        sampleRate = 0;
        channels = 0;
        problem = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return false;
        }
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(bytes, out length, out sampleRate, out channels, out problem);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return ReadOgg(bytes, out length, out sampleRate, out channels, out problem);
        problem = "not a WAV or Ogg Vorbis file";
        return false;
    }

    private static bool ReadWav(byte[] b, out float length, out int sampleRate, out int channels, out string problem)
    {
        length = 0f;
        sampleRate = 0;
        channels = 0;
        int blockAlign = 0;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (size < 0)
                break;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Measuring the data needs the rate and block size from an earlier format chunk,
                // so data that comes first ends in failure.
                if (sampleRate <= 0 || blockAlign <= 0)
                    break;
                // A declared size beyond the end of the file is cut to the bytes present.
                int dataSize = Math.Min(size, b.Length - body);
                // Integer division drops a partial last block: 176,402 bytes in 4-byte blocks give
                // 44,100 frames, 1 second at 44,100 Hz.
                length = (float)(dataSize / blockAlign) / sampleRate;
                problem = "";
                return true;
            }
            // Chunks are padded to even length and the size omits the pad byte: a body at 20 of
            // size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        problem = "a WAV file without a format and a data chunk";
        return false;
    }

    private static bool ReadOgg(byte[] b, out float length, out int sampleRate, out int channels, out string problem)
    {
        length = 0f;
        sampleRate = 0;
        channels = 0;
        // The first page carries the Vorbis identification header: packet type 1, "vorbis", version, channels, rate.
        if (b.Length < 28)
        {
            problem = "a truncated Ogg file";
            return false;
        }
        int segments = b[26];
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            problem = "an Ogg file that is not Vorbis";
            return false;
        }
        channels = b[packet + 11];
        sampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(packet + 12, 4));
        // The last page's granule position is the total number of samples per channel.
        long granule = -1;
        // Searching backwards finds the last page first; starting 27 bytes from the end keeps the
        // granule read in bounds.
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] == (byte)'O' && b.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6, 8));
                break;
            }
        }
        // The granule is still -1 when no page was found, and a zero rate would break the division
        // below.
        if (sampleRate <= 0 || granule < 0)
        {
            problem = "an Ogg file without a length";
            return false;
        }
        length = (float)((double)granule / sampleRate);
        problem = "";
        return true;
    }
}
