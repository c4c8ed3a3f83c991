namespace Briarhall.Platform.Assets;

/// <summary>The bytes given to <see cref="AssetBundle.Load"/> are not a whole, undamaged bundle.</summary>
public sealed class AssetBundleFormatException : Exception
{
    public AssetBundleFormatException()
    {
    }

    public AssetBundleFormatException(string message)
        : base(message)
    {
    }

    public AssetBundleFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
