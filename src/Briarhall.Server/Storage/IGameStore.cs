namespace Briarhall.Server.Storage;

/// <summary>
/// Everything the game server keeps. Every write that touches coins is one transaction, so a
/// store shared by several server instances stays consistent.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>True when the database answers.</summary>
    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>Loads the content builder's seed; sections equal to the last loaded ones are skipped.</summary>
    Task<SeedReport> LoadSeedAsync(Seed.SeedData seed, CancellationToken ct = default);

    // Accounts and coins.
    Task<Account?> FindAccountAsync(AccountKey key);

    /// <summary>Creates the account; null when it exists already.</summary>
    Task<Account?> CreateAccountAsync(AccountKey key, UserNames names, string version, int coins, int slots);

    Task<Account?> UpdateVersionAsync(AccountKey key, string version);

    Task<int?> GetCoinsAsync(AccountKey key);

    /// <summary>Takes the amount when the balance covers it, in one step; false takes nothing.</summary>
    Task<bool> SpendAsync(AccountKey key, int amount);

    /// <summary>Operator grant (or, with a negative amount, removal down to 0); the new balance.</summary>
    Task<int?> GrantCoinsAsync(AccountKey key, int amount);

    /// <summary>Gives back one unused spend of the price, when a paid record was refused before it could use it.</summary>
    Task<bool> RefundUnusedSpendAsync(AccountKey key, int price);

    /// <summary>Gives back every spend older than the refund time that no record used; the number given back.</summary>
    Task<int> RefundStaleSpendsAsync();

    /// <summary>Unused spends of the account (not yet used nor given back).</summary>
    Task<int> CountOpenSpendsAsync(AccountKey key);

    Task<(PaidResult Result, Account? Account)> ChangeNameAsync(AccountKey key, string firstName, string lastName, int price);

    Task<bool> SetPushTokenAsync(AccountKey key, string token);

    // Carrying an account to another device.

    /// <summary>Keeps the code's hash as the account's one transfer code (voiding an earlier one); false when there is no account.</summary>
    Task<bool> SetTransferCodeAsync(AccountKey key, string codeHash, long expiresMs);

    /// <summary>
    /// Gives the account of a live code to <paramref name="to"/>, whose id has no account, in one
    /// transaction: the account with everything it owns takes the new id, the code is used up and the
    /// old id is remembered as moved.
    /// </summary>
    Task<(TransferResult Result, Account? Account)> UseTransferCodeAsync(AccountKey to, string codeHash);

    /// <summary>True when the id's account went to another device (and the id has signed up for none since).</summary>
    Task<bool> IsMovedAsync(AccountKey key);

    /// <summary>Wrong codes tried by <paramref name="who"/> (a device or an address) since the time given.</summary>
    Task<int> CountTransferRefusalsAsync(string who, long sinceMs);

    Task AddTransferRefusalAsync(string who);

    // Blocked and admin lists.
    Task<bool> IsListedAsync(string list, string uid);

    Task<IReadOnlyList<string>> GetListAsync(string list);

    Task<bool> AddToListAsync(string list, string uid);

    Task<bool> RemoveFromListAsync(string list, string uid);

    // Content.
    /// <summary>The script of (lang, story, episode); the lowest character number when none is given.</summary>
    Task<ScriptRow?> FindScriptAsync(string lang, string story, int episode, int? character, bool includeTest);

    Task<PreviewRow?> FindPreviewAsync(string lang, string story, int episode, int? character, bool includeTest);

    Task<bool> EpisodeExistsAsync(string story, int character, int episode, bool includeTest);

    Task<IReadOnlyList<CatalogueRow>> GetCatalogueAsync(int ch, string category, bool includeTest);

    Task<CatalogueRow?> FindCatalogueItemAsync(int ch, string category, string item, bool includeTest);

    Task<string?> GetNoticeAsync(string mode);

    Task SetNoticeAsync(string mode, string text);

    Task<IReadOnlyList<NewsRow>> GetNewsAsync();

    Task SetNewsAsync(IReadOnlyList<NewsRow> news);

    // Progress.
    Task<bool> IsEpisodeOpenAsync(AccountKey key, string lang, string story, int ch, int ep);

    Task<PaidResult> OpenEpisodeAsync(AccountKey key, string lang, string story, int ch, int ep, int price);

    /// <summary>
    /// The main-route episodes the account has opened in the language, by character and episode, each
    /// with its title (an admin's test variant wins, as for its script); once any is open the prologue
    /// comes first. Episodes whose script is gone are left out; null when the account is unknown.
    /// </summary>
    Task<IReadOnlyList<OpenedEpisode>?> ListOpenedEpisodesAsync(AccountKey key, string lang, bool includeTest);

    Task<int?> GetSlotCountAsync(AccountKey key);

    /// <summary>Raises the owned slot count by one up to the maximum, paid by an earlier spend.</summary>
    Task<(PaidResult Result, int Slots)> AddSlotAsync(AccountKey key, int maxSlots, int price);

    Task<IReadOnlyList<SavedStory>> ListSavesAsync(AccountKey key, string lang);

    Task<SavedStory?> GetSaveAsync(AccountKey key, string lang, int slot);

    /// <summary>Stores into an empty slot the account owns (the first two always); false when the slot is filled or not owned, or the account is unknown.</summary>
    Task<bool> InsertSaveAsync(AccountKey key, string lang, SavedStory save);

    /// <summary>Replaces a filled slot; false when the slot is empty or the account is unknown.</summary>
    Task<bool> UpdateSaveAsync(AccountKey key, string lang, SavedStory save);

    Task<bool> AddGalleryAsync(AccountKey key, string kind, string name);

    Task<IReadOnlyList<string>> GetGalleryAsync(AccountKey key, string kind);

    // Wardrobe and rewards.
    Task<IReadOnlyList<string>> GetOwnedItemsAsync(AccountKey key, int ch, string category);

    Task<PaidResult> BuyItemAsync(AccountKey key, int ch, string category, string item, int price);

    Task<IReadOnlyList<string>?> GetClaimedRewardsAsync(AccountKey key);

    /// <summary>Grants the reward's coins once per account and reward id.</summary>
    Task<bool> ClaimRewardAsync(AccountKey key, string reward, int coins);

    // Push messages queued by the operator.
    Task<long> QueuePushAsync(string? targetUid, string message);

    Task<IReadOnlyList<PushMessage>> GetQueuedPushesAsync();

    /// <summary>Marks a queued message sent; false when it was sent already (by another server instance).</summary>
    Task<bool> MarkPushSentAsync(long id);

    /// <summary>Queues a message marked sent again (its device went away as it was handed over).</summary>
    Task UnmarkPushSentAsync(long id);

    /// <summary>The text of a queued message; null when there is none of that id.</summary>
    Task<string?> GetPushMessageAsync(long id);

    // Push registration tokens.

    /// <summary>
    /// Stores a new token and drops the one it replaces (when that is stored); changes nothing when
    /// its client address would then hold more than <paramref name="perAddress"/> tokens that have not lapsed.
    /// </summary>
    Task<PushTokenAdded> AddPushTokenAsync(PushToken token, PushTokenKey? replaces, int perAddress);

    /// <summary>A stream opens on the token: it now lives its full life. When that ends; null for a token unknown or lapsed.</summary>
    Task<long?> OpenPushTokenAsync(PushTokenKey id);

    /// <summary>Drops lapsed tokens, at most <paramref name="most"/>; how many went.</summary>
    Task<int> DropLapsedPushTokensAsync(int most);

    Task<long> CountPushTokensAsync();
}
