namespace Briarhall.Server.Storage;

/// <summary>An account is one player of one game service.</summary>
public readonly record struct AccountKey(string Service, string Uid);

public sealed record UserNames(string FirstName, string LastName, string HomeName, string GroupName);

public sealed class Account
{
    public long Id { get; init; }
    public string Service { get; init; } = "";
    public string Uid { get; init; } = "";
    public string FirstName { get; init; } = "";
    public string LastName { get; init; } = "";
    public string HomeName { get; init; } = "";
    public string GroupName { get; init; } = "";
    public string Version { get; init; } = "";
    public int Coins { get; init; }
    public int Slots { get; init; }
    public string? PushToken { get; init; }
    public long CreatedMs { get; init; }
}

/// <summary>The two languages whose story progress is kept apart.</summary>
public static class Lang
{
    public const string Ko = "ko";
    public const string Jp = "jp";

    public static bool IsKnown(string value) => value is Ko or Jp;
}

/// <summary>The two gallery lists.</summary>
public static class GalleryKind
{
    public const string Illustration = "illust";
    public const string Preview = "preview";
}

/// <summary>The operator's two account lists.</summary>
public static class AccountList
{
    public const string Blocked = "blocked";
    public const string Admins = "admins";

    public static bool IsKnown(string value) => value is Blocked or Admins;
}

public sealed record ScriptRow(string Lang, string Story, int Character, int Episode, string Title, string Content, bool Test);

public sealed record PreviewRow(string Lang, string Story, int Character, int Episode, string Title, string Preview, bool Test);

/// <summary>An episode the player may read again, titled in the language asked.</summary>
public sealed record OpenedEpisode(string Story, int Ch, int Ep, string Title);

public sealed record CatalogueRow(int Ch, string Category, string Item, int Price, bool IsStory, int Order, bool Test);

public sealed record NoticeRow(string Mode, string Text);

public sealed record NewsRow(int Order, string Title, string Banner, string Link);

/// <summary>One saved story in one save slot.</summary>
public sealed class SavedStory
{
    public int Slot { get; init; }
    public string Story { get; init; } = "";
    public string Ch { get; init; } = "";
    public string Ep { get; init; } = "";
    public int Location { get; init; }
    public string ChName { get; init; } = "";
    public string CurPlace { get; init; } = "";
    public string CurScript { get; init; } = "";
    public string CurBg { get; init; } = "";
    public string CurSound { get; init; } = "";
    public string CurSub { get; init; } = "";
    public string CurCh { get; init; } = "";
    public string CurClothes { get; init; } = "";
    public string CurClothes2 { get; init; } = "";
    public string CurClothes3 { get; init; } = "";
    public long SavedMs { get; init; }
}

public sealed record PushMessage(long Id, string? TargetUid, string Message, long QueuedMs);

/// <summary>A push registration token as the store finds it: its key and the hash of its secret part.</summary>
public readonly record struct PushTokenKey(string Key, string SecretHash);

public enum PushTokenAdded
{
    /// <summary>The client address holds its share: nothing changed.</summary>
    AddressFull,

    Added,

    /// <summary>Added, and the token it replaces is gone.</summary>
    Replaced,
}

/// <summary>A push registration token as stored: the client address it was handed to, when it lapses unless a stream opens, and its full life.</summary>
public sealed record PushToken(PushTokenKey Id, string Address, long ExpiresMs, long LifetimeMs);

/// <summary>What became of a record that has to be paid for with an earlier spend.</summary>
public enum PaidResult
{
    /// <summary>Recorded; the spend is used up.</summary>
    Done,

    /// <summary>No account, or no unused spend of the price: nothing changed.</summary>
    NoSpend,

    /// <summary>The record itself was refused; its spend was given back.</summary>
    Refused,
}

/// <summary>What a seed load changed, section by section.</summary>
public sealed record SeedReport(IReadOnlyList<string> Applied, IReadOnlyList<string> Unchanged);

/// <summary>What became of a transfer code.</summary>
public enum TransferResult
{
    Moved,

    /// <summary>No live code of that hash (never made, used, voided or lapsed).</summary>
    NoCode,

    /// <summary>The device taking over already has an account of its own (or is the account's own).</summary>
    HasAccount,
}
