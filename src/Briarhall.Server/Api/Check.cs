using System.Globalization;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Api;

/// <summary>
/// Bounds for every value a call carries. Each check answers null for a value that is missing,
/// too long or of the wrong form; the caller then answers "fail" and changes nothing.
/// </summary>
internal static class Check
{
    public const int MaxSlotPosition = 14;
    public const int MaxEpisode = 9999;
    public const int MaxCharacter = 99;
    public const int MaxCoinAmount = 1_000_000;
    public const int MaxLocation = 1_000_000;

    /// <summary>Story kinds the game knows.</summary>
    public static readonly IReadOnlySet<string> Stories = new HashSet<string>(StringComparer.Ordinal) { "prologue", "main", "side" };

    /// <summary>An account id: 1 to 128 visible ASCII characters.</summary>
    public static string? Uid(string? value) => value is { Length: > 0 and <= 128 } && value.All(c => c is > ' ' and <= '~') ? value : null;

    public static AccountKey? Key(ApiRequest r, ServerSettings settings)
    {
        var uid = Uid(r["uid"]);
        var service = r["service"] is { Length: > 0 } s ? Word(s, 32) : settings.Service;
        return uid is null || service is null ? null : new AccountKey(service, uid);
    }

    /// <summary>A word of ASCII letters, digits, "_" and "-".</summary>
    public static string? Word(string? value, int maxLength) =>
        value is { Length: > 0 } && value.Length <= maxLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-') ? value : null;

    /// <summary>A whole number written in plain decimal digits, within the bounds.</summary>
    public static int? Number(string? value, int min, int max)
    {
        if (value is not { Length: > 0 and <= 9 } || !value.All(char.IsAsciiDigit))
        {
            return null;
        }

        var n = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture);
        return n >= min && n <= max ? n : null;
    }

    public static string? Story(string? value) => value is not null && Stories.Contains(value) ? value : null;

    /// <summary>A player's name: 1 to 40 characters, no control characters (a lone space is a name).</summary>
    public static string? Name(string? value) => Text(value, 40) is { Length: > 0 } name ? name : null;

    /// <summary>Free text of at most the given length without control characters; missing text is empty.</summary>
    public static string? Text(string? value, int maxLength)
    {
        value ??= "";
        return value.Length <= maxLength && !value.Any(char.IsControl) ? value : null;
    }

    /// <summary>Free text that may hold line breaks (the script line on screen), without other control characters.</summary>
    public static string? Lines(string? value, int maxLength)
    {
        value ??= "";
        return value.Length <= maxLength && !value.Any(c => char.IsControl(c) && c is not '\n' and not '\r') ? value : null;
    }

    /// <summary>A picture or item name that becomes part of an asset address: no path separators.</summary>
    public static string? AssetName(string? value) =>
        value is { Length: > 0 and <= 100 } && !value.Any(c => char.IsControl(c) || c is '/' or '\\' or '?' or '#' or '%') && value is not "." and not ".."
            ? value
            : null;

    public static string? Version(string? value) => value is { Length: > 0 and <= 32 } && value.All(c => c is > ' ' and <= '~') ? value : null;

    /// <summary>A push token: visible ASCII, at most 4096 characters.</summary>
    public static string? Token(string? value) => value is { Length: > 0 and <= 4096 } && value.All(c => c is > ' ' and <= '~') ? value : null;
}
