/*
 * Writes packets into Ogg pages and reads them back, with sizes chosen around the 255-byte limit
 * of a segment.
 */
using Briarhall.Platform.Audio;

namespace Briarhall.Platform.Tests.Audio;

public sealed class OggTests
{
    [Fact]
    public void PacketsOfEveryLacingShapeComeBackWithTheirPagesGranules()
    {
        // 255 and 510 bytes end with a zero-length segment; 0 bytes is a packet of one empty segment.
        int[][] pages = [[0, 1, 254], [255, 256, 510], [1000]];
        var writer = new Ogg.Writer(7);
        var granule = 0;
        foreach (var lengths in pages)
        {
            writer.Page([.. lengths.Select(n => Enumerable.Range(0, n).Select(i => (byte)(i * 31)).ToArray())], granule += 100, last: lengths.Length == 1);
        }

        var packets = Ogg.ReadPackets(writer.ToArray());

        Assert.Equal(pages.SelectMany(p => p), packets.Select(p => p.Data.Length));
        // A page's granule belongs to the last packet that ends on it; the packets before it
        // report -1.
        Assert.Equal([-1, -1, 100, -1, -1, 200, 300], packets.Select(p => p.Granule));
        Assert.Equal(Enumerable.Range(0, 510).Select(i => (byte)(i * 31)), packets[5].Data);
    }

    [Fact]
    public void TooManySegmentsForOnePageAreRefusedWhenWriting()
    {
        var writer = new Ogg.Writer(1);
        // 65025 bytes fill 255 segments and need an empty one to end the packet, which makes 256,
        // one more than a page can list.
        Assert.Throws<ArgumentException>(() => writer.Page([new byte[255 * 255]], 0));
    }
}
