/*
 * Turns an AVI container into a table of absolute frame offsets and sizes, without decoding any
 * picture. TryRead walks the top-level chunks of the first RIFF, collecting stream headers and the
 * places of the movi list and idx1, and only then picks the first video and first audio stream.
 * One index reader, OpenDML or idx1, fills each stream's Chunks, which are checked against the
 * file's length before they are copied into the result. All reading goes through Reader, which
 * takes absolute offsets and reports failure by its return value, so a truncated file ends in a
 * problem text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Varkel.Engine.Video;

/// <summary>
/// What an AVI (RIFF) file holds, read from its headers and its index: the Motion-JPEG video stream's
/// size, rate and frames (where each frame's bytes lie), and an optional PCM sound stream. Reads the
/// classic idx1 index and the OpenDML one (indx super index over ix## chunks, used past 1 GiB, where
/// the file goes on in further RIFF AVIX parts); when a file has both, the OpenDML one covers them all.
/// Never throws on a bad file: <see cref="TryRead"/> says what is wrong with it.
/// </summary>
internal sealed class AviFile
{
    /// <summary>
    /// Sizes up to this bound fit an int, so the casts made after the check lose nothing.
    /// </summary>
    private const uint MaxSaneChunk = 1u << 30;

    public int Width;
    public int Height;
    public double FrameRate;

    /// <summary>From the video stream header: the clip's length in frames.</summary>
    public int FrameCount;

    /// <summary>Absolute file offset and size of each frame's JPEG bytes (size 0: show the frame before).</summary>
    public long[] FrameOffsets = Array.Empty<long>();
    public int[] FrameSizes = Array.Empty<int>();

    /// <summary>
    /// Null when the clip has no audio stream or its format is not one TryAudio accepts.
    /// </summary>
    public AviAudio? Audio;

    /// <summary>
    /// Raw header fields of one strl list, plus the chunks an index later assigns to that stream.
    /// Fields keep their defaults when a header is missing or too short, and TryRead rejects the
    /// video stream on those defaults.
    /// </summary>
    private sealed class StreamInfo
    {
        public string Type = "";
        public string Handler = "";
        public uint Scale;
        public uint Rate;
        public uint Length;
        public string Compression = "";
        public int Width;
        public int Height;
        public int FormatTag;
        public int Channels;
        public int SampleRate;
        public int BlockAlign;
        public int BitsPerSample;
        /// <summary>
        /// Places of the ix## chunks; a non-empty list on the video stream makes TryRead choose the
        /// OpenDML index over idx1.
        /// </summary>
        public List<(long Offset, uint Size)> SuperIndex = new();
        public readonly List<(long Offset, int Size)> Chunks = new();
    }

    public static bool TryRead(string fullPath, out AviFile? file, out string problem)
    {
        file = null;
        try
        {
            // The stream closes on return: the result holds only offsets, so whoever wants the
            // frame bytes opens the file again.
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            return TryRead(stream, out file, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Needs a seekable stream and leaves it open. Reads use absolute offsets, so the position on
    /// entry does not matter, and it is not restored.
    /// </summary>
    public static bool TryRead(Stream stream, out AviFile? file, out string problem)
    {
        file = null;
        var reader = new Reader(stream);
        var streams = new List<StreamInfo>();
        long moviStart = -1;
        long idx1Offset = -1;
        uint idx1Size = 0;

        if (!reader.TryChunkHeader(0, out string riff, out uint riffSize) || riff != "RIFF" || reader.FourCC(8) != "AVI ")
        {
            problem = "not an AVI file (no RIFF AVI header)";
            return false;
        }
        // A RIFF size larger than the file is cut to the file's length, so a truncated file is
        // still walked as far as it goes and gets a more exact problem text later.
        long end = Math.Min(stream.Length, 8 + (long)riffSize);
        long pos = 12;
        while (pos + 8 <= end)
        {
            if (!reader.TryChunkHeader(pos, out string id, out uint size))
                break;
            long body = pos + 8;
            if (id == "LIST")
            {
                string kind = reader.FourCC(body);
                if (kind == "hdrl")
                    ReadHeaderList(reader, body + 4, body + size, streams);
                else if (kind == "movi")
                    moviStart = body;
            }
            else if (id == "idx1")
            {
                idx1Offset = body;
                idx1Size = size;
            }
            // RIFF pads chunks to an even length without counting the pad byte in the size: a body
            // of 5 bytes advances by 8 + 5 + 1 = 14. Without the pad, every later header would be
            // read one byte off.
            pos = body + size + (size & 1);
        }

        StreamInfo? video = null;
        StreamInfo? audio = null;
        int videoNumber = -1, audioNumber = -1;
        for (int i = 0; i < streams.Count; i++)
        {
            // The first stream of each type wins. Its position in the list is kept because idx1
            // names chunks by stream number.
            if (streams[i].Type == "vids" && video is null)
            {
                video = streams[i];
                videoNumber = i;
            }
            else if (streams[i].Type == "auds" && audio is null)
            {
                audio = streams[i];
                audioNumber = i;
            }
        }
        if (video is null)
        {
            problem = streams.Count == 0 ? "no stream headers (truncated or not an AVI video)" : "no video stream";
            return false;
        }
        // Either the format's compression or the header's handler may identify Motion-JPEG, so a
        // file with only one of them set correctly is accepted.
        if (!IsMotionJpeg(video.Compression) && !IsMotionJpeg(video.Handler))
        {
            problem = $"the video is '{Printable(video.Compression)}', not Motion-JPEG (MJPG)";
            return false;
        }
        // A negative height is allowed, since bitmap headers use the sign for row order; the
        // result stores its absolute value.
        if (video.Width <= 0 || video.Height == 0 || video.Width > 8192 || Math.Abs(video.Height) > 8192)
        {
            problem = $"impossible picture size {video.Width} x {video.Height}";
            return false;
        }
        if (video.Scale == 0 || video.Rate == 0)
        {
            problem = "the video stream has no frame rate";
            return false;
        }
        if (video.Length == 0)
        {
            problem = "the video has no frames";
            return false;
        }
        // Required even when the OpenDML index is used, although only idx1 offsets are based on
        // it.
        if (moviStart < 0)
        {
            problem = "no movi list (truncated)";
            return false;
        }

        bool indexed;
        if (video.SuperIndex.Count > 0)
        {
            // Both streams must read cleanly when both have a super index. An audio stream without
            // one gets no chunks on this path, as idx1 is not consulted.
            if (!ReadOpenDmlIndex(reader, video, out problem) || (audio is not null && audio.SuperIndex.Count > 0 && !ReadOpenDmlIndex(reader, audio, out problem)))
                return false;
            indexed = true;
        }
        else if (idx1Offset >= 0)
        {
            if (!ReadIdx1(reader, idx1Offset, idx1Size, moviStart, videoNumber, video, audioNumber, audio, out problem))
                return false;
            indexed = true;
        }
        else
        {
            indexed = false;
        }
        if (!indexed)
        {
            problem = "no index (idx1 or OpenDML indx); the file is truncated or was not finished";
            return false;
        }
        // Extra entries are tolerated and ignored; too few are fatal. Passing this check also
        // proves that Length fits an int, because Count is one, so the indexing below cannot run
        // past the list.
        if (video.Chunks.Count < video.Length)
        {
            problem = $"the index is truncated: it lists {video.Chunks.Count} of {video.Length} frames";
            return false;
        }
        for (int i = 0; i < video.Length; i++)
        {
            var (offset, size) = video.Chunks[i];
            if (offset < 0 || offset + size > stream.Length)
            {
                problem = $"frame {i} lies past the end of the file (truncated)";
                return false;
            }
        }

        file = new AviFile
        {
            Width = video.Width,
            Height = Math.Abs(video.Height),
            FrameRate = (double)video.Rate / video.Scale,
            FrameCount = (int)Math.Min(video.Length, int.MaxValue),
        };
        file.FrameOffsets = new long[file.FrameCount];
        file.FrameSizes = new int[file.FrameCount];
        for (int i = 0; i < file.FrameCount; i++)
        {
            file.FrameOffsets[i] = video.Chunks[i].Offset;
            file.FrameSizes[i] = video.Chunks[i].Size;
        }
        // An unsupported sound format returns true with Audio left null; only chunks outside the
        // file make the whole read fail.
        if (audio is not null && !TryAudio(audio, stream.Length, out file.Audio, out problem))
            return false;
        problem = "";
        return true;
    }

    private static bool TryAudio(StreamInfo audio, long fileLength, out AviAudio? result, out string problem)
    {
        result = null;
        problem = "";
        // Only plain 16-bit PCM is played; any other sound track leaves the clip silent rather than unplayable.
        if (audio.FormatTag != 1 || audio.BitsPerSample != 16 || audio.Channels is < 1 or > 2 || audio.SampleRate <= 0)
            return true;
        // A missing block size is derived from 16-bit samples: 2 channels take 4 bytes per sample
        // frame.
        int block = audio.BlockAlign > 0 ? audio.BlockAlign : audio.Channels * 2;
        long bytes = 0;
        foreach (var (offset, size) in audio.Chunks)
        {
            if (offset < 0 || offset + size > fileLength)
            {
                problem = "the sound track lies past the end of the file (truncated)";
                return false;
            }
            bytes += size;
        }
        // Whole sample frames only, as the division drops a partial block: 176400 bytes in blocks
        // of 4 make 44100 frames.
        result = new AviAudio(audio.SampleRate, audio.Channels, block, bytes / block, audio.Chunks.ToArray());
        return true;
    }

    /// <summary>
    /// MJPG and JPEG match in any letter case, while AVRn must match exactly.
    /// </summary>
    private static bool IsMotionJpeg(string fourcc) =>
        fourcc.Equals("MJPG", StringComparison.OrdinalIgnoreCase) || fourcc.Equals("AVRn", StringComparison.Ordinal)
        || fourcc.Equals("JPEG", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Makes a code read from the file fit for a message: control characters become '?', and an
    /// empty code becomes "none".
    /// </summary>
    private static string Printable(string fourcc)
    {
        var sb = new StringBuilder(4);
        foreach (char c in fourcc)
            sb.Append(c is >= ' ' and <= '~' ? c : '?');
        return sb.Length == 0 ? "none" : sb.ToString();
    }

    private static void ReadHeaderList(Reader reader, long pos, long end, List<StreamInfo> streams)
    {
        while (pos + 8 <= end)
        {
            if (!reader.TryChunkHeader(pos, out string id, out uint size))
                return;
            long body = pos + 8;
            // Every strl list is added, whatever its type, because a stream's place in this list
            // is its number in idx1 chunk ids. Skipping an unknown type would shift the streams
            // after it.
            if (id == "LIST" && reader.FourCC(body) == "strl")
                streams.Add(ReadStreamList(reader, body + 4, Math.Min(end, body + size)));
            pos = body + size + (size & 1);
        }
    }

    /// <summary>
    /// Depends on chunk order: strf is read by the type that strh has set, so a strf that comes
    /// before its strh is ignored. Unknown or undersized chunks are passed over.
    /// </summary>
    private static StreamInfo ReadStreamList(Reader reader, long pos, long end)
    {
        var s = new StreamInfo();
        Span<byte> b = stackalloc byte[64];
        while (pos + 8 <= end)
        {
            if (!reader.TryChunkHeader(pos, out string id, out uint size))
                break;
            long body = pos + 8;
            // Only the first 48 bytes are needed, so longer headers are accepted and the rest is
            // skipped by size.
            if (id == "strh" && size >= 48 && reader.Read(body, b[..48]))
            {
                s.Type = Encoding.ASCII.GetString(b[..4]);
                s.Handler = Encoding.ASCII.GetString(b.Slice(4, 4));
                s.Scale = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(20, 4));
                s.Rate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(24, 4));
                s.Length = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(32, 4));
            }
            else if (id == "strf" && s.Type == "vids" && size >= 40 && reader.Read(body, b[..40]))
            {
                s.Width = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(4, 4));
                s.Height = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(8, 4));
                s.Compression = Encoding.ASCII.GetString(b.Slice(16, 4));
            }
            else if (id == "strf" && s.Type == "auds" && size >= 16 && reader.Read(body, b[..16]))
            {
                s.FormatTag = BinaryPrimitives.ReadUInt16LittleEndian(b[..2]);
                s.Channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(2, 2));
                s.SampleRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(4, 4));
                s.BlockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(12, 2));
                s.BitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(14, 2));
            }
            else if (id == "indx" && size >= 24 && reader.Read(body, b[..24]))
            {
                int longsPerEntry = BinaryPrimitives.ReadUInt16LittleEndian(b[..2]);
                byte indexType = b[3];
                uint entries = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(4, 4));
                // A super index (index of indexes) of 16-byte entries: offset, size and duration of each ix## chunk.
                if (indexType == 0 && longsPerEntry == 4 && entries <= (size - 24) / 16)
                {
                    for (uint e = 0; e < entries; e++)
                    {
                        if (!reader.Read(body + 24 + e * 16, b[..16]))
                            break;
                        s.SuperIndex.Add(((long)BinaryPrimitives.ReadUInt64LittleEndian(b[..8]), BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(8, 4))));
                    }
                }
            }
            pos = body + size + (size & 1);
        }
        return s;
    }

    /// <summary>
    /// Appends the chunks of each ix## index in super-index order, which becomes the frame order.
    /// Any damaged index fails the whole stream, since a gap would shift every later frame.
    /// </summary>
    private static bool ReadOpenDmlIndex(Reader reader, StreamInfo s, out string problem)
    {
        Span<byte> b = stackalloc byte[32];
        foreach (var (ixOffset, _) in s.SuperIndex)
        {
            // Each entry points at a standard index chunk: ix## header, then base offset and 8-byte entries.
            if (!reader.TryChunkHeader(ixOffset, out string id, out uint size) || !id.StartsWith("ix", StringComparison.Ordinal) || size < 24
                || !reader.Read(ixOffset + 8, b[..24]))
            {
                problem = "the OpenDML index points past the end of the file or at no index chunk (truncated index)";
                return false;
            }
            int longsPerEntry = BinaryPrimitives.ReadUInt16LittleEndian(b[..2]);
            byte indexType = b[3];
            uint entries = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(4, 4));
            long baseOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(b.Slice(12, 8));
            // The entry limit ties the table to the chunk's declared size and keeps entries * 8
            // within a uint.
            if (indexType != 1 || longsPerEntry != 2 || entries > (size - 24) / 8)
            {
                problem = "the OpenDML index is damaged (truncated index)";
                return false;
            }
            byte[] table = new byte[entries * 8];
            // The table starts at 32: 8 bytes of chunk header and 24 of index header.
            if (!reader.Read(ixOffset + 32, table))
            {
                problem = "the OpenDML index is cut short (truncated index)";
                return false;
            }
            for (int e = 0; e < entries; e++)
            {
                uint offset = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(e * 8, 4));
                // The top bit of the size marks a frame that is not a key frame; every JPEG frame stands alone.
                uint chunkSize = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(e * 8 + 4, 4)) & 0x7FFFFFFFu;
                if (chunkSize > MaxSaneChunk)
                {
                    problem = "the OpenDML index lists an impossible chunk size";
                    return false;
                }
                // Stored without adding 8, because OpenDML offsets point at the data itself; idx1
                // offsets point at the chunk header.
                s.Chunks.Add((baseOffset + offset, (int)chunkSize));
            }
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Reads the whole index in one go and sorts its entries into the two streams by chunk id,
    /// keeping file order. Entries of other streams or kinds are skipped.
    /// </summary>
    private static bool ReadIdx1(Reader reader, long offset, uint size, long moviStart, int videoNumber, StreamInfo video,
        int audioNumber, StreamInfo? audio, out string problem)
    {
        // An index that starts past the end of the file counts as 0 available bytes instead of a
        // negative number.
        long available = Math.Min(size, Math.Max(0, reader.Length - offset));
        if (available < size)
        {
            problem = $"the idx1 index is truncated ({available} of {size} bytes)";
            return false;
        }
        // A trailing partial entry is dropped: 40 bytes hold 2 entries.
        int count = (int)(size / 16);
        byte[] table = new byte[count * 16];
        if (!reader.Read(offset, table))
        {
            problem = "the idx1 index cannot be read (truncated index)";
            return false;
        }
        // Ids start with the stream number in two digits, so stream 0 owns "00dc" and stream 1
        // "01wb". Without audio the number is -1, and the null check below keeps its id unused.
        string videoId = videoNumber.ToString("00"), audioId = audioNumber.ToString("00");
        // Offsets count from the "movi" fourcc in most files and from the file's start in a few; the first
        // entry tells which (it must land on a chunk header with its own id).
        long originFix = moviStart;
        if (count > 0)
        {
            string firstId = Encoding.ASCII.GetString(table, 0, 4);
            uint first = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(8, 4));
            // The file-start origin is taken only when the movi-based one fails and this one
            // matches; if neither matches, offsets stay relative to movi.
            if (reader.FourCC(moviStart + first) != firstId && reader.FourCC(first) == firstId)
                originFix = 0;
        }
        for (int e = 0; e < count; e++)
        {
            var entry = table.AsSpan(e * 16, 16);
            string id = Encoding.ASCII.GetString(entry[..4]);
            long chunk = originFix + BinaryPrimitives.ReadUInt32LittleEndian(entry.Slice(8, 4));
            uint chunkSize = BinaryPrimitives.ReadUInt32LittleEndian(entry.Slice(12, 4));
            if (chunkSize > MaxSaneChunk)
            {
                problem = "the idx1 index lists an impossible chunk size";
                return false;
            }
            // Both frame suffixes, "dc" and "db", are accepted. The 8 added skips the chunk
            // header: with movi at 2000 and an offset of 4, the chunk is at 2004 and its data at
            // 2012.
            if (id.StartsWith(videoId, StringComparison.Ordinal) && (id.EndsWith("dc", StringComparison.Ordinal) || id.EndsWith("db", StringComparison.Ordinal)))
                video.Chunks.Add((chunk + 8, (int)chunkSize));
            else if (audio is not null && id.StartsWith(audioId, StringComparison.Ordinal) && id.EndsWith("wb", StringComparison.Ordinal))
                audio.Chunks.Add((chunk + 8, (int)chunkSize));
        }
        problem = "";
        return true;
    }

    /// <summary>Positioned reads that report a short read instead of throwing.</summary>
    private sealed class Reader
    {
        private readonly Stream stream;
        /// <summary>
        /// Shared by TryChunkHeader and FourCC, which overwrite it on each call. Together with the
        /// stream position this means one Reader cannot serve concurrent calls.
        /// </summary>
        private readonly byte[] header = new byte[8];

        public Reader(Stream stream)
        {
            this.stream = stream;
            Length = stream.Length;
        }

        public long Length { get; }

        public bool Read(long offset, Span<byte> into)
        {
            // Ranges outside the file are refused before seeking, so the stream position stays
            // untouched in that case.
            if (offset < 0 || offset + into.Length > Length)
                return false;
            stream.Position = offset;
            int done = 0;
            while (done < into.Length)
            {
                // A stream may return fewer bytes than asked for, so reading goes on until the
                // span is full; zero means the data ended early.
                int n = stream.Read(into[done..]);
                if (n <= 0)
                    return false;
                done += n;
            }
            return true;
        }

        public bool TryChunkHeader(long offset, out string id, out uint size)
        {
            id = "";
            size = 0;
            if (!Read(offset, header))
                return false;
            id = Encoding.ASCII.GetString(header, 0, 4);
            size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4, 4));
            return true;
        }

        /// <summary>
        /// Gives an empty string when the four bytes cannot be read, so comparisons with a real
        /// code simply fail.
        /// </summary>
        public string FourCC(long offset) => Read(offset, header.AsSpan(0, 4)) ? Encoding.ASCII.GetString(header, 0, 4) : "";
    }
}
