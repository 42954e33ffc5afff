using System.Buffers.Binary;

namespace SkyMech.Engine;

/// <summary>
/// Reads SQLite's write-ahead log the way SQLite does on open, to tell a damaged log from a normal one: SQLite
/// quietly stops at the first frame whose checksum fails, so committed changes after it vanish without a word.
/// </summary>
internal static class WalJournal
{
    private const int HeaderSize = 32;
    private const int FrameHeaderSize = 24;

    /// <summary>What is wrong with the log at <paramref name="path"/>, or null when it is absent, empty or sound.</summary>
    public static string? FindDamage(string path)
    {
        byte[] log;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
            {
                return null;
            }

            log = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (log.Length < HeaderSize)
        {
            return $"{log.Length} bytes, shorter than its header";
        }

        uint magic = ReadBig(log, 0);
        if (magic is not (0x377f0682 or 0x377f0683))
        {
            return "no journal header";
        }

        bool bigEndianWords = (magic & 1) == 1;
        int pageSize = (int)ReadBig(log, 8);
        pageSize = pageSize == 1 ? 65536 : pageSize;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0)
        {
            return $"page size {pageSize} in its header";
        }

        uint s0 = 0, s1 = 0;
        Checksum(log.AsSpan(0, 24), bigEndianWords, ref s0, ref s1);
        if (s0 != ReadBig(log, 24) || s1 != ReadBig(log, 28))
        {
            return "header checksum";
        }

        uint salt1 = ReadBig(log, 16), salt2 = ReadBig(log, 20);
        int frameSize = FrameHeaderSize + pageSize;
        int frame = 0;
        for (int at = HeaderSize; at + frameSize <= log.Length; at += frameSize, frame++)
        {
            // Frames of an earlier generation of the log carry other salts: the live log ends there.
            if (ReadBig(log, at + 8) != salt1 || ReadBig(log, at + 12) != salt2)
            {
                return null;
            }

            Checksum(log.AsSpan(at, 8), bigEndianWords, ref s0, ref s1);
            Checksum(log.AsSpan(at + FrameHeaderSize, pageSize), bigEndianWords, ref s0, ref s1);
            if (s0 != ReadBig(log, at + 16) || s1 != ReadBig(log, at + 20))
            {
                return $"checksum of frame {frame + 1}";
            }
        }

        return null;
    }

    private static uint ReadBig(byte[] bytes, int at) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));

    // SQLite's log checksum: a Fibonacci-weighted sum over pairs of 32-bit words.
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndianWords, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndianWords ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndianWords ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
