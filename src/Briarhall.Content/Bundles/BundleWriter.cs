/*
 * Builds a bundle in memory from the assets gathered through Add, which AddSprite and AddAudio
 * call with a fixed kind. ToArray sizes the manifest first, because the data offsets depend on it,
 * then fills one array with header, manifest and asset bytes and stores a SHA-256 checksum last.
 * Callers add their assets and then call ToArray, which leaves the collection unchanged and can be
 * called again.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Briarhall.Platform.Assets;

namespace Briarhall.Content.Bundles;

/// <summary>
/// Collects named pictures and sounds and writes one bundle file (docs/bundle-format.md).
/// Entries are written in ordinal name order, so the same assets always give the same bytes.
/// </summary>
public sealed class BundleWriter
{
    private readonly SortedDictionary<string, (AssetKind Kind, byte[] Bytes)> _assets = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    public void AddSprite(string name, byte[] encodedPicture) => Add(name, AssetKind.Sprite, encodedPicture);

    public void AddAudio(string name, byte[] encodedSound) => Add(name, AssetKind.Audio, encodedSound);

    /// <summary>
    /// Throws on an empty name, null bytes, a name too long in UTF-8 bytes, or a repeated name. The
    /// array is kept by reference, so changes made to it before ToArray end up in the bundle.
    /// </summary>
    public void Add(string name, AssetKind kind, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bytes);
        if (Encoding.UTF8.GetByteCount(name) > AssetBundleLayout.MaxNameBytes)
        {
            throw new ArgumentException($"asset name too long: {name}", nameof(name));
        }

        if (!_assets.TryAdd(name, (kind, bytes)))
        {
            throw new ArgumentException($"asset added twice: {name}", nameof(name));
        }
    }

    public byte[] ToArray()
    {
        var names = _assets.Keys.Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
        var manifestLength = names.Sum(n => AssetBundleLayout.EntryFixedSize + n.Length);
        // Asset lengths are summed as long so that they can't wrap before the size check, which in
        // turn lets offset stay an int.
        long total = AssetBundleLayout.HeaderSize + manifestLength + _assets.Values.Sum(a => (long)a.Bytes.Length);
        if (total > int.MaxValue)
        {
            throw new InvalidOperationException("bundle larger than 2 GB");
        }

        var file = new byte[total];
        var span = file.AsSpan();
        AssetBundleLayout.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[8..], AssetBundleLayout.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[10..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)_assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)manifestLength);
        BinaryPrimitives.WriteUInt64LittleEndian(span[20..], (ulong)total);

        var entry = AssetBundleLayout.HeaderSize;
        var offset = AssetBundleLayout.HeaderSize + manifestLength;
        var i = 0;
        foreach (var (kind, bytes) in _assets.Values)
        {
            // Keys and Values of a sorted dictionary enumerate in the same order, so names[i]
            // belongs to this asset.
            var name = names[i++];
            BinaryPrimitives.WriteUInt16LittleEndian(span[entry..], (ushort)name.Length);
            span[entry + 2] = (byte)kind;
            BinaryPrimitives.WriteUInt64LittleEndian(span[(entry + 3)..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(entry + 11)..], (ulong)bytes.Length);
            name.CopyTo(span[(entry + AssetBundleLayout.EntryFixedSize)..]);
            entry += AssetBundleLayout.EntryFixedSize + name.Length;
            bytes.CopyTo(span[offset..]);
            offset += bytes.Length;
        }

        // The hash covers manifest and data, so it has to run after the loop has filled both.
        SHA256.HashData(span[AssetBundleLayout.HeaderSize..], span.Slice(AssetBundleLayout.ChecksumOffset, 32));
        return file;
    }
}
