namespace Briarhall.Platform.Models;

/// <summary>A model or motion file that cannot be read: damaged, truncated or inconsistent.</summary>
public sealed class ModelFormatException : FormatException
{
    public ModelFormatException(string message)
        : base(message)
    {
    }

    public ModelFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ModelFormatException()
    {
    }
}
