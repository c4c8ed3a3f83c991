using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Briarhall.Platform.Audio;

namespace Briarhall.Platform.Assets;

/// <summary>
/// A downloaded bundle of named pictures and sounds (format: docs/bundle-format.md), opened from memory.
/// Everything is checked when the bundle is opened, so a damaged file is refused whole. The bundle keeps
/// its bytes; a decoded picture or sound is shared while something holds it and decoded again after it
/// was dropped, so an episode that is no longer on stage does not keep its pictures and sounds decoded.
/// </summary>
public sealed class AssetBundle
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    private readonly Dictionary<string, Entry> _entries;
    private readonly string[] _names;
    private readonly Dictionary<string, WeakReference<Sprite>> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeakReference<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    private AssetBundle(string name, byte[] data, Dictionary<string, Entry> entries, string[] names)
    {
        Name = name;
        _data = data;
        _entries = entries;
        _names = names;
    }

    public string Name { get; }

    /// <summary>Every asset name, in the order of the bundle's manifest.</summary>
    public IReadOnlyCollection<string> AssetNames => _names;

    /// <summary>Opens a bundle. The bytes are kept (not copied); the caller must not change them afterwards.</summary>
    /// <exception cref="AssetBundleFormatException">The bytes are truncated, damaged or not a bundle.</exception>
    public static AssetBundle Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var (entries, names) = Validate(name, data);
        return new AssetBundle(name, data, entries, names);
    }

    public bool Contains(string assetName) => _entries.ContainsKey(assetName);

    /// <summary>The asset's kind, or null when the bundle has no such asset.</summary>
    public AssetKind? KindOf(string assetName) => _entries.TryGetValue(assetName, out var e) ? e.Kind : null;

    /// <summary>The asset's encoded bytes as stored (a PNG, a WAV …), or null when absent.</summary>
    public ReadOnlyMemory<byte>? GetBytes(string assetName) =>
        _entries.TryGetValue(assetName, out var e) ? _data.AsMemory(e.Offset, e.Length) : null;

    /// <summary>The named picture; null when absent, not a picture or undecodable. Shared while held.</summary>
    public Sprite? LoadSprite(string assetName)
    {
        if (!_entries.TryGetValue(assetName, out var entry) || entry.Kind != AssetKind.Sprite)
        {
            return null;
        }

        // Its pixels are decoded from the bundle's own bytes, so they can be given up and made again.
        return Shared(_sprites, assetName, () => Sprite.DecodeReloadable(assetName, _data.AsMemory(entry.Offset, entry.Length)));
    }

    /// <summary>The named sound; null when absent, not a sound or undecodable. Shared while held.</summary>
    public AudioClip? LoadAudioClip(string assetName)
    {
        if (!_entries.TryGetValue(assetName, out var entry) || entry.Kind != AssetKind.Audio)
        {
            return null;
        }

        return Shared(_clips, assetName, () => AudioClip.Decode(assetName, _data.AsSpan(entry.Offset, entry.Length).ToArray()));
    }

    /// <summary>Whether the named picture or sound is decoded and still held by someone.</summary>
    public bool IsDecoded(string assetName)
    {
        lock (_gate)
        {
            return (_sprites.TryGetValue(assetName, out var s) && s.TryGetTarget(out _))
                || (_clips.TryGetValue(assetName, out var c) && c.TryGetTarget(out _));
        }
    }

    // A damaged asset is decoded again on every ask; it fails fast and the bundle was checked whole.
    private T? Shared<T>(Dictionary<string, WeakReference<T>> decoded, string assetName, Func<T?> decode)
        where T : class
    {
        lock (_gate)
        {
            if (decoded.TryGetValue(assetName, out var weak) && weak.TryGetTarget(out var held))
            {
                return held;
            }

            var made = decode();
            if (made is not null)
            {
                if (weak is null)
                {
                    decoded[assetName] = new WeakReference<T>(made);
                }
                else
                {
                    weak.SetTarget(made);
                }
            }

            return made;
        }
    }

    public override string ToString() => $"{Name} ({_names.Length} assets)";

    private static (Dictionary<string, Entry> Entries, string[] Names) Validate(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length == 0)
        {
            throw Fail(name, "the file is empty");
        }

        if (span.Length < AssetBundleLayout.HeaderSize)
        {
            throw Fail(name, $"the file is truncated ({span.Length} bytes, shorter than the {AssetBundleLayout.HeaderSize}-byte header)");
        }

        if (!span[..8].SequenceEqual(AssetBundleLayout.Magic))
        {
            throw Fail(name, "this is not a bundle (wrong magic)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[8..]);
        if (version != AssetBundleLayout.Version)
        {
            throw Fail(name, $"format version {version} is not supported (this reader reads version {AssetBundleLayout.Version})");
        }

        var flags = BinaryPrimitives.ReadUInt16LittleEndian(span[10..]);
        if (flags != 0)
        {
            throw Fail(name, $"unknown flags 0x{flags:x4}");
        }

        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        var manifestLength = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        var fileLength = BinaryPrimitives.ReadUInt64LittleEndian(span[20..]);
        if (fileLength != (ulong)span.Length)
        {
            throw Fail(name, fileLength > (ulong)span.Length
                ? $"the file is truncated ({span.Length} of {fileLength} bytes)"
                : $"the file has {(ulong)span.Length - fileLength} bytes of trailing data");
        }

        if (count > AssetBundleLayout.MaxEntries)
        {
            throw Fail(name, $"the manifest claims {count} entries");
        }

        if (manifestLength > (ulong)(span.Length - AssetBundleLayout.HeaderSize))
        {
            throw Fail(name, $"the manifest length {manifestLength} runs past the end of the file");
        }

        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(span[AssetBundleLayout.HeaderSize..], hash);
        if (!CryptographicOperations.FixedTimeEquals(hash, span.Slice(AssetBundleLayout.ChecksumOffset, 32)))
        {
            throw Fail(name, "the checksum does not match (the file is damaged)");
        }

        var dataStart = (ulong)AssetBundleLayout.HeaderSize + manifestLength;
        var manifest = span.Slice(AssetBundleLayout.HeaderSize, (int)manifestLength);
        var entries = new Dictionary<string, Entry>((int)count, StringComparer.Ordinal);
        var names = new string[count];
        var pos = 0;
        for (var i = 0; i < count; i++)
        {
            if (manifest.Length - pos < AssetBundleLayout.EntryFixedSize)
            {
                throw Fail(name, $"manifest entry {i} runs past the manifest");
            }

            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(manifest[pos..]);
            var kind = manifest[pos + 2];
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(manifest[(pos + 3)..]);
            var length = BinaryPrimitives.ReadUInt64LittleEndian(manifest[(pos + 11)..]);
            pos += AssetBundleLayout.EntryFixedSize;
            if (nameLength == 0 || nameLength > AssetBundleLayout.MaxNameBytes || nameLength > manifest.Length - pos)
            {
                throw Fail(name, $"manifest entry {i} has a bad name length {nameLength}");
            }

            string assetName;
            try
            {
                assetName = StrictUtf8.GetString(manifest.Slice(pos, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw Fail(name, $"manifest entry {i} has a name that is not UTF-8");
            }

            pos += nameLength;
            if (kind is not ((byte)AssetKind.Sprite or (byte)AssetKind.Audio))
            {
                throw Fail(name, $"asset \"{assetName}\" has an unknown kind {kind}");
            }

            if (offset < dataStart || length > fileLength || offset > fileLength - length)
            {
                throw Fail(name, $"asset \"{assetName}\" lies outside the data area (offset {offset}, length {length})");
            }

            if (!entries.TryAdd(assetName, new Entry((AssetKind)kind, (int)offset, (int)length)))
            {
                throw Fail(name, $"asset \"{assetName}\" appears twice");
            }

            names[i] = assetName;
        }

        if (pos != manifest.Length)
        {
            throw Fail(name, $"the manifest has {manifest.Length - pos} unused bytes");
        }

        var byOffset = entries.Values.Where(e => e.Length > 0).OrderBy(e => e.Offset).ToArray();
        for (var i = 1; i < byOffset.Length; i++)
        {
            if (byOffset[i].Offset < byOffset[i - 1].Offset + byOffset[i - 1].Length)
            {
                throw Fail(name, "two assets overlap");
            }
        }

        return (entries, names);
    }

    private static AssetBundleFormatException Fail(string name, string reason) => new($"Asset bundle \"{name}\": {reason}.");

    private readonly record struct Entry(AssetKind Kind, int Offset, int Length);
}
