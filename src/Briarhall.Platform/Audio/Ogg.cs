using System.Buffers.Binary;

namespace Briarhall.Platform.Audio;

/// <summary>
/// The Ogg container (one logical stream): pages of up to 255 lacing segments, each page with a
/// CRC-32 over its bytes. The reader checks every page and joins segments into packets; the writer
/// is what the content builder packs compressed sounds with.
/// </summary>
public static class Ogg
{
    public const int HeaderSize = 27;

    private const byte Continued = 1;
    private const byte BeginningOfStream = 2;
    private const byte EndOfStream = 4;

    private static readonly uint[] CrcTable = MakeTable();

    /// <summary>One packet and the granule position of the page on which it ends (-1 when that page ends no packet).</summary>
    public readonly record struct Packet(byte[] Data, long Granule);

    /// <summary>
    /// The packets of the first logical stream, in order. Throws <see cref="InvalidDataException"/>
    /// on a bad capture pattern, a CRC mismatch, a page cut short, a lost page or a packet left open.
    /// </summary>
    public static List<Packet> ReadPackets(ReadOnlySpan<byte> data)
    {
        var packets = new List<Packet>();
        var pending = new List<byte>();
        var pos = 0;
        uint? serial = null;
        uint sequence = 0;
        var open = false;
        while (pos < data.Length)
        {
            if (data.Length - pos < HeaderSize || !data.Slice(pos, 4).SequenceEqual("OggS"u8) || data[pos + 4] != 0)
            {
                throw new InvalidDataException($"no Ogg page at byte {pos}");
            }

            var flags = data[pos + 5];
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data[(pos + 6)..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 14)..]);
            var pageSequence = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 18)..]);
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 22)..]);
            var segments = data[pos + 26];
            if (data.Length - pos < HeaderSize + segments)
            {
                throw new InvalidDataException($"Ogg page at byte {pos} is cut short");
            }

            var lacing = data.Slice(pos + HeaderSize, segments);
            var bodyLength = 0;
            foreach (var l in lacing)
            {
                bodyLength += l;
            }

            var pageLength = HeaderSize + segments + bodyLength;
            if (data.Length - pos < pageLength)
            {
                throw new InvalidDataException($"Ogg page at byte {pos} is cut short");
            }

            var page = data.Slice(pos, pageLength);
            pos += pageLength;
            if (Crc(page, skipCrcField: true) != crc)
            {
                throw new InvalidDataException($"Ogg page {pageSequence} fails its checksum");
            }

            serial ??= pageSerial;
            if (pageSerial != serial)
            {
                // Only the first logical stream is played.
                continue;
            }

            if (pageSequence != sequence++)
            {
                throw new InvalidDataException($"Ogg page {pageSequence} is out of sequence");
            }

            if (((flags & Continued) != 0) != open)
            {
                throw new InvalidDataException($"Ogg page {pageSequence} does not continue the packet before it");
            }

            var body = page[(HeaderSize + segments)..];
            var at = 0;
            var firstEnded = packets.Count;
            foreach (var l in lacing)
            {
                pending.AddRange(body.Slice(at, l));
                at += l;
                open = l == 255;
                if (!open)
                {
                    packets.Add(new Packet([.. pending], -1));
                    pending.Clear();
                }
            }

            if (packets.Count > firstEnded)
            {
                packets[^1] = packets[^1] with { Granule = granule };
            }

            if ((flags & EndOfStream) != 0)
            {
                break;
            }
        }

        if (open)
        {
            throw new InvalidDataException("the Ogg stream ends inside a packet");
        }

        return packets;
    }

    /// <summary>Writes pages for one logical stream; each call to <see cref="Page"/> makes one page of whole packets.</summary>
    public sealed class Writer(uint serial)
    {
        private readonly MemoryStream _out = new();
        private uint _sequence;

        /// <summary>A page ending the given packets (each under 64 kB, at most 255 segments in all) at a granule position.</summary>
        public void Page(IReadOnlyList<byte[]> packets, long granule, bool last = false)
        {
            var lacing = new List<byte>();
            foreach (var p in packets)
            {
                for (var left = p.Length; ; left -= 255)
                {
                    lacing.Add((byte)Math.Min(left, 255));
                    if (left < 255)
                    {
                        break;
                    }
                }
            }

            if (lacing.Count > 255)
            {
                throw new ArgumentException("too many segments for one Ogg page", nameof(packets));
            }

            var header = new byte[HeaderSize + lacing.Count];
            "OggS"u8.CopyTo(header);
            header[5] = (byte)((_sequence == 0 ? BeginningOfStream : 0) | (last ? EndOfStream : 0));
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(18), _sequence++);
            header[26] = (byte)lacing.Count;
            lacing.CopyTo(header, HeaderSize);
            var page = new MemoryStream();
            page.Write(header);
            foreach (var p in packets)
            {
                page.Write(p);
            }

            var bytes = page.ToArray();
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), Crc(bytes, skipCrcField: false));
            _out.Write(bytes);
        }

        public byte[] ToArray() => _out.ToArray();
    }

    /// <summary>Segments a packet of this many bytes takes in a page.</summary>
    public static int Segments(int packetLength) => (packetLength / 255) + 1;

    private static uint Crc(ReadOnlySpan<byte> page, bool skipCrcField)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = skipCrcField && i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }

        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++)
            {
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            }

            table[i] = r;
        }

        return table;
    }
}
