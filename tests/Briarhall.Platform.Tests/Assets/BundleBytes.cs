/*
 * Makes the bytes that the bundle tests load: whole bundles, and the small PNG and WAV files to
 * put in them. Build lays out a 60-byte header, then the manifest, then the data of the items in
 * the order given, and calls Seal last, since the checksum covers what comes after the header.
 * Sample is the common starting point, with one good picture, one good sound and one picture that
 * does not decode.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Briarhall.Platform.Assets;
using SkiaSharp;

namespace Briarhall.Platform.Tests.Assets;

/// <summary>
/// Builds bundle files by hand from the documented layout, independently of the builder's writer,
/// so that tests can also forge files that are well-sealed but wrong inside.
/// </summary>
internal static class BundleBytes
{
    /// <summary>
    /// Offset and Length replace what the manifest says about the item; its bytes are still laid
    /// down at their regular place.
    /// </summary>
    public sealed record Item(string Name, byte Kind, byte[] Bytes, ulong? Offset = null, ulong? Length = null);

    /// <summary>
    /// The beforeSeal action sees the finished file before the checksum is taken, so its edits end
    /// up under a valid checksum.
    /// </summary>
    public static byte[] Build(IEnumerable<Item> items, Action<byte[]>? beforeSeal = null)
    {
        var list = items.ToList();
        var names = list.Select(i => Encoding.UTF8.GetBytes(i.Name)).ToList();
        // An entry is 19 bytes plus its name in UTF-8: 2 for the name length, 1 for the kind, 8
        // for the offset and 8 for the length. Sample has names of 7, 9 and 6 bytes, so its
        // manifest takes 79 bytes and its data starts at 139.
        var manifestLength = names.Sum(n => 19 + n.Length);
        var total = 60 + manifestLength + list.Sum(i => i.Bytes.Length);
        var file = new byte[total];
        "BHBNDL\r\n"u8.CopyTo(file);
        // The version. The two bytes after it, the flags, stay zero.
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)list.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), (uint)manifestLength);
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(20), (ulong)total);
        var entry = 60;
        var offset = 60 + manifestLength;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(entry), (ushort)names[i].Length);
            file[entry + 2] = item.Kind;
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(entry + 3), item.Offset ?? (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(entry + 11), item.Length ?? (ulong)item.Bytes.Length);
            names[i].CopyTo(file, entry + 19);
            entry += 19 + names[i].Length;
            item.Bytes.CopyTo(file, offset);
            // Moves on by the real number of bytes, never by a forged length, so the items after
            // it keep their places.
            offset += item.Bytes.Length;
        }

        beforeSeal?.Invoke(file);
        Seal(file);
        return file;
    }

    /// <summary>Recomputes the checksum, so a forged change is seen only by the other checks.</summary>
    public static void Seal(byte[] file) => SHA256.HashData(file.AsSpan(60), file.AsSpan(28, 32));

    public static byte[] Png(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] Wav(short[] samples, int rate = 22050)
    {
        var file = new byte[44 + (samples.Length * 2)];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // RIFF counts the bytes after this field, hence the whole file less 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format 1 is plain PCM, and the next field sets one channel. With 16-bit samples this
        // gives 2 bytes per frame and rate * 2 bytes per second below.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], samples[i]);
        }

        return file;
    }

    public static byte[] Sample() => Build(
    [
        new Item("bg_room", (byte)AssetKind.Sprite, Png(4, 3, SKColors.Red)),
        new Item("문소리", (byte)AssetKind.Audio, Wav([0, 16384, -16384, 32767])),
        new Item("broken", (byte)AssetKind.Sprite, "not a picture"u8.ToArray()),
    ]);
}
