namespace Briarhall.Platform.Assets;

/// <summary>The fixed numbers of the bundle file format (docs/bundle-format.md), shared by the reader and the builder's writer.</summary>
public static class AssetBundleLayout
{
    /// <summary>"BHBNDL" followed by CR LF: a file mangled by text-mode line-ending conversion fails the magic test.</summary>
    public static ReadOnlySpan<byte> Magic => "BHBNDL\r\n"u8;

    public const ushort Version = 1;

    /// <summary>Magic (8), version (2), flags (2), entry count (4), manifest length (4), file length (8), SHA-256 (32).</summary>
    public const int HeaderSize = 60;

    public const int ChecksumOffset = 28;

    public const int MaxEntries = 65_536;

    public const int MaxNameBytes = 1_024;

    /// <summary>Name length (2), kind (1), offset (8), length (8), before the name's bytes.</summary>
    public const int EntryFixedSize = 19;
}

/// <summary>What an entry of a bundle holds.</summary>
public enum AssetKind : byte
{
    /// <summary>An encoded picture (PNG or JPEG).</summary>
    Sprite = 1,

    /// <summary>An encoded sound (RIFF WAVE or Ogg Vorbis).</summary>
    Audio = 2,
}
