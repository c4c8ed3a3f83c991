/*
 * Pins down how asset bundles and their pictures behave: loading by name, sharing decoded assets,
 * giving pixels up and decoding them again, and refusing damaged files. BundleBytes builds the
 * files in memory; its sample holds a picture, a sound and an entry that does not decode. The
 * format tests damage such a file, often through Patch or Forge, and expect AssetBundle.Load to
 * throw. A bad container therefore fails as a whole, while a bad asset inside a well-formed one
 * gives null when asked for. The reload tests drop a sprite's pixels and then read Pixels, which
 * forces a new decode.
 */
using System.Buffers.Binary;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Tests.Assets;

public sealed class AssetBundleTests
{
    [Fact]
    public void LoadsNamedPicturesAndSounds()
    {
        var bundle = AssetBundle.Load("m-1-background", BundleBytes.Sample());

        Assert.Equal("m-1-background", bundle.Name);
        // The undecodable entry is listed too: names come from the manifest, and loading the
        // bundle does not reject an asset for its content.
        Assert.Equal(["bg_room", "문소리", "broken"], bundle.AssetNames);
        var sprite = bundle.LoadSprite("bg_room");
        Assert.NotNull(sprite);
        Assert.Equal((4, 3), (sprite.Width, sprite.Height));
        Assert.Equal([255, 0, 0, 255], sprite.Pixels[..4]);
        var clip = bundle.LoadAudioClip("문소리");
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        // Samples are 16-bit values divided by 32768, so 16384 gives 0.5 and the largest, 32767,
        // stays just under 1.
        Assert.Equal([0f, 0.5f, -0.5f, 32767 / 32768f], clip.ReadAll());
    }

    [Fact]
    public void SharesWhatIsHeldAndLetsGoWhatNoOneHolds()
    {
        var bundle = AssetBundle.Load("b", BundleBytes.Sample());

        // Once nothing holds them (an episode off the stage), they are not kept decoded; asked again, they decode anew.
        DropAndCollect(bundle);
        Assert.False(bundle.IsDecoded("bg_room"));
        Assert.False(bundle.IsDecoded("문소리"));
        Assert.Equal([255, 0, 0, 255], bundle.LoadSprite("bg_room")!.Pixels[..4]);
        Assert.True(bundle.IsDecoded("bg_room"));
    }

    // In a method of its own, so that no local of the caller's keeps the decoded assets reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropAndCollect(AssetBundle bundle)
    {
        // The assets are loaded one call deeper, so their references are gone when Touch returns
        // and the collection can take them.
        Touch(bundle);
        GC.Collect();
        // Objects with finalizers survive the first collection until those have run; the second
        // collection then takes them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Inlined, this body would leave its temporaries in the caller's frame, where they could keep
    /// the assets alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Touch(AssetBundle bundle)
    {
        // The first result is still held as an argument while the second load runs, so the bundle
        // must hand out the same instance.
        Assert.Same(bundle.LoadSprite("bg_room"), bundle.LoadSprite("bg_room"));
        Assert.Same(bundle.LoadAudioClip("문소리"), bundle.LoadAudioClip("문소리"));
        Assert.True(bundle.IsDecoded("bg_room"));
    }

    [Fact]
    public void APictureGivesItsPixelsUpAndDecodesThemAgainFromTheBundle()
    {
        var sprite = AssetBundle.Load("b", BundleBytes.Sample()).LoadSprite("bg_room")!;
        // A sprite from a bundle can let its pixels go because the encoded bytes remain there to
        // decode again.
        Assert.True(sprite.CanReleasePixels);

        // A backend takes the array (to premultiply it in place for its texture); the sprite no longer holds it.
        var taken = sprite.TakePixels()!;
        // Spoils the taken array: if the sprite still used it, the first byte read below would be
        // 7 and not 255.
        taken[0] = 7;
        Assert.False(sprite.PixelsResident);
        Assert.Equal([255, 0, 0, 255], sprite.Pixels[..4]);
        // Reading Pixels after they were taken caused one decode. Reloads counts these, and the
        // release further down brings it to 2.
        Assert.Equal(1, sprite.Reloads);

        sprite.ReleasePixels();
        Assert.False(sprite.PixelsResident);
        Assert.Equal(255, sprite.Pixels[0]);
        Assert.Equal(2, sprite.Reloads);
    }

    [Fact]
    public void APictureWithNoSourceKeepsItsPixels()
    {
        // A solid picture has no encoded source, so its pixels could not be made again. TakePixels
        // therefore gives null, and ReleasePixels leaves them in place.
        var solid = Sprite.Solid("s", 2, 2, 1, 2, 3);

        Assert.Null(solid.TakePixels());
        solid.ReleasePixels();
        Assert.True(solid.PixelsResident);
        Assert.Equal([1, 2, 3, 255], solid.Pixels[..4]);
    }

    [Fact]
    public void ASourceThatNoLongerDecodesGivesATransparentPictureOfItsSize()
    {
        // Unpremultiplied RGBA keeps the colour bytes as they are written here, two opaque red
        // pixels in one row.
        var info = new SkiaSharp.SKImageInfo(2, 1, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        var png = SkiaSharp.SKImage.FromPixels(info, SkiaSharp.SKData.CreateCopy(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 })).Encode().ToArray();
        var sprite = Sprite.DecodeReloadable("p", png)!;
        Assert.Equal(255, sprite.Pixels[0]);
        sprite.ReleasePixels();
        // Wiping the encoded bytes reaches the sprite because it decodes from this very array, not
        // from a copy. It has to follow ReleasePixels, or the resident pixels would be returned
        // without a decode.
        Array.Clear(png);

        // The size is kept when the decode fails: 2 x 1 pixels of 4 bytes make 8 zero bytes, which
        // is fully transparent.
        Assert.Equal(new byte[8], sprite.Pixels);
    }

    [Fact]
    public void AResourcePictureIsDecodedAgainFromItsFileAndAGoneOrChangedFileGivesATransparentOne()
    {
        // Makes a picture w pixels wide and one high, so that a test can change the colour and the
        // size separately.
        static byte[] Png(int w, byte red)
        {
            var info = new SkiaSharp.SKImageInfo(w, 1, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
            var px = Enumerable.Range(0, w).SelectMany(_ => new byte[] { red, 0, 0, 255 }).ToArray();
            return SkiaSharp.SKImage.FromPixels(info, SkiaSharp.SKData.CreateCopy(px)).Encode().ToArray();
        }

        var folder = Directory.CreateTempSubdirectory("res");
        try
        {
            var file = Path.Combine(folder.FullName, "ui", "p.png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Png(2, 200));
            // Declared inside the try, so the log is disposed before the finally block deletes the
            // folder it was given.
            using var log = new DebugLog(folder.FullName, false);
            // The resource name has neither root folder nor extension: ui/p stands for ui/p.png
            // under the store's folder.
            var sprite = new ResourceStore(folder.FullName, log).LoadSprite("ui/p")!;

            sprite.ReleasePixels();
            // Same size, new colour: the new content is accepted, which shows that the file itself
            // is read again.
            File.WriteAllBytes(file, Png(2, 100));
            Assert.Equal([100, 0, 0, 255], sprite.Pixels[..4]);

            // The order matters, since the file has to exist for the overwrite and is gone after
            // the delete. The wider picture would decode to 12 bytes, but the sprite keeps its 2 x
            // 1 size and gives 8 zero bytes instead.
            foreach (var change in new Action[] { () => File.WriteAllBytes(file, Png(3, 50)), () => File.Delete(file) })
            {
                // Each round must drop the pixels first; otherwise the second would get the
                // transparent ones left by the first and never touch the file.
                sprite.ReleasePixels();
                change();
                Assert.Equal(new byte[8], sprite.Pixels);
            }
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>
    /// The cases are an absent name, a name differing in case, a sound asked for as a picture, and
    /// an entry whose bytes do not decode.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("BG_ROOM")]
    [InlineData("문소리")]
    [InlineData("broken")]
    public void SpriteIsNullWhenAbsentOfAnotherKindOrUndecodable(string name)
    {
        var bundle = AssetBundle.Load("b", BundleBytes.Sample());

        Assert.Null(bundle.LoadSprite(name));
        // Asked twice, so that a failed load is known to give null again and not something left
        // from the first try.
        Assert.Null(bundle.LoadSprite(name));
    }

    [Fact]
    public void AudioIsNullForPicturesAndAbsentNames()
    {
        var bundle = AssetBundle.Load("b", BundleBytes.Sample());

        Assert.Null(bundle.LoadAudioClip("bg_room"));
        Assert.Null(bundle.LoadAudioClip("nothing"));
        // Contains goes by the manifest, so an entry that cannot be decoded still counts as
        // present.
        Assert.True(bundle.Contains("broken"));
        Assert.False(bundle.Contains("nothing"));
    }

    [Fact]
    public void EmptyBundleIsValid()
    {
        var bundle = AssetBundle.Load("empty", BundleBytes.Build([]));

        Assert.Empty(bundle.AssetNames);
        Assert.Null(bundle.LoadSprite("x"));
    }

    /// <summary>
    /// Offsets used below: version at 8, flags at 10, entry count at 12, manifest length at 16,
    /// file length at 20, and the manifest from 60. An entry takes 19 bytes plus its name. Two
    /// one-letter entries thus end at 60 + 40 = 100, where the data starts; placing the second
    /// asset at 101 overlaps the first, which covers 100 and 101. An offset of ulong.MaxValue - 2
    /// plus 8 wraps round to 5, so a plain sum would look in range. Each case is a function and
    /// builds its own array.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damaged => new()
    {
        { "empty file", () => [], "empty" },
        { "shorter than the header", () => BundleBytes.Sample()[..59], "truncated" },
        { "truncated data", () => BundleBytes.Sample()[..^10], "truncated" },
        { "trailing data", () => [.. BundleBytes.Sample(), 0], "trailing" },
        { "wrong magic", () => Patch(BundleBytes.Sample(), f => f[0] = (byte)'X', seal: false), "magic" },
        { "another file type", () => BundleBytes.Wav([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]), "magic" },
        { "newer version", () => Patch(BundleBytes.Sample(), f => f[8] = 2, seal: false), "version 2" },
        { "version zero", () => Patch(BundleBytes.Sample(), f => f[8] = 0, seal: false), "version 0" },
        { "unknown flags", () => Patch(BundleBytes.Sample(), f => f[10] = 1, seal: false), "flags" },
        { "flipped data byte", () => Patch(BundleBytes.Sample(), f => f[^3] ^= 0x40, seal: false), "checksum" },
        { "flipped manifest byte", () => Patch(BundleBytes.Sample(), f => f[70] ^= 0x01, seal: false), "checksum" },
        { "flipped checksum byte", () => Patch(BundleBytes.Sample(), f => f[30] ^= 0x01, seal: false), "checksum" },
        { "huge entry count", () => Patch(BundleBytes.Sample(), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(12), uint.MaxValue)), "entries" },
        { "more entries than the manifest holds", () => Patch(BundleBytes.Sample(), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(12), 4)), "runs past the manifest" },
        { "huge manifest length", () => Patch(BundleBytes.Sample(), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(16), uint.MaxValue)), "manifest length" },
        { "huge file length", () => Patch(BundleBytes.Sample(), f => BinaryPrimitives.WriteUInt64LittleEndian(f.AsSpan(20), ulong.MaxValue)), "truncated" },
        { "huge asset length", () => Forge(length: ulong.MaxValue), "outside the data area" },
        { "offset plus length overflows", () => Forge(offset: ulong.MaxValue - 2, length: 8), "outside the data area" },
        { "asset in the manifest", () => Forge(offset: 60), "outside the data area" },
        { "asset past the end", () => Forge(offset: 200), "outside the data area" },
        { "huge name length", () => Patch(BundleBytes.Sample(), f => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(60), ushort.MaxValue)), "name length" },
        { "empty name", () => BundleBytes.Build([new("", 1, [1])]), "name length" },
        { "name not UTF-8", () => BundleBytes.Build([new("ab", 1, [1])], f => f[60 + 19] = 0xFF), "UTF-8" },
        { "unknown kind", () => BundleBytes.Build([new("a", 9, [1])]), "unknown kind" },
        { "duplicate name", () => BundleBytes.Build([new("a", 1, [1]), new("a", 1, [2])]), "twice" },
        { "overlapping assets", () => BundleBytes.Build([new("a", 1, [1, 2]), new("b", 1, [3, 4], Offset: 60 + 40 + 1)]), "overlap" },
        { "manifest with spare bytes", () => Patch(BundleBytes.Build([new("a", 1, [0, 1, 2, 3], Offset: 81, Length: 3)]), f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(16), 21)), "unused" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesAreRefusedWhole(string what, Func<byte[]> make, string reason)
    {
        // The bundle's name and a word for the cause must both be in the message, so a case cannot
        // pass by failing for another reason.
        var e = Assert.Throws<AssetBundleFormatException>(() => AssetBundle.Load("s-1-5-subimg", make()));

        Assert.Contains("s-1-5-subimg", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void EveryTruncationIsRefused()
    {
        var whole = BundleBytes.Sample();
        // Runs from the empty file to one byte short; the whole length is left out because that
        // file is valid.
        for (var n = 0; n < whole.Length; n++)
        {
            Assert.Throws<AssetBundleFormatException>(() => AssetBundle.Load("b", whole[..n]));
        }
    }

    [Fact]
    public void EveryFlippedBitAfterTheMagicIsRefused()
    {
        var whole = BundleBytes.Sample();
        // Starts after the eight magic bytes. One bit is flipped in each later byte, in header,
        // manifest and data alike.
        for (var i = 8; i < whole.Length; i++)
        {
            // A fresh copy each round keeps the damage to a single byte.
            var copy = (byte[])whole.Clone();
            copy[i] ^= 0x10;
            Assert.Throws<AssetBundleFormatException>(() => AssetBundle.Load("b", copy));
        }
    }

    /// <summary>
    /// Changes the array in place and returns it. Pass seal: false when the damage should meet a
    /// check that needs no valid checksum, or the checksum check itself.
    /// </summary>
    private static byte[] Patch(byte[] file, Action<byte[]> change, bool seal = true)
    {
        change(file);
        if (seal)
        {
            // Without a new seal the changed bytes would be refused for their checksum, and the
            // check under test would not be reached.
            BundleBytes.Seal(file);
        }

        return file;
    }

    // One sprite "a" of 4 bytes whose manifest position is forged.
    private static byte[] Forge(ulong? offset = null, ulong? length = null) =>
        BundleBytes.Build([new("a", 1, [1, 2, 3, 4], offset, length)]);
}
