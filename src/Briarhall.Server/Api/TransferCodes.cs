using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Briarhall.Server.Hosting;
using Briarhall.Server.Push;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>
/// getuser.php's transfer modes: a one-time code, made on the device that has the account, with which
/// another device takes the account over. The code is shown once and kept only by its hash; wrong
/// codes are counted per device and per client address, and past a few an hour nothing is looked up.
/// </summary>
internal static partial class TransferCodes
{
    /// <summary>Letters and digits no one reads as another (no 0/O, 1/I/L).</summary>
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public const int Length = 12;

    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(1);

    /// <summary>Wrong codes a device, or an address, may try in an hour.</summary>
    public const int TriesPerHour = 5;

    public static string Make() => new(RandomNumberGenerator.GetItems<char>(Alphabet, Length));

    /// <summary>The code as typed, without case, spaces or dashes; null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null || typed.Length > 64)
        {
            return null;
        }

        var code = new string(typed.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(Alphabet.Contains) ? code : null;
    }

    public static string Hash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(code)));

    public static async Task<IResult> MakeAsync(AccountKey key, IGameStore store, TimeProvider clock, ILogger log)
    {
        var code = Make();
        var expires = clock.GetUtcNow().Add(Lifetime).ToUnixTimeMilliseconds();
        if (!await store.SetTransferCodeAsync(key, Hash(code), expires))
        {
            return Answer.Fail;
        }

        LogMade(log, LogMask.Secret(key.Uid));
        return Answer.Text(code);
    }

    public static async Task<IResult> UseAsync(HttpContext http, ApiRequest r, AccountKey key, IGameStore store, TimeProvider clock, ILogger log)
    {
        var device = "device:" + key.Uid;
        var address = "address:" + PushLimits.Address(http);
        var since = clock.GetUtcNow().AddHours(-1).ToUnixTimeMilliseconds();
        if (await store.CountTransferRefusalsAsync(device, since) >= TriesPerHour || await store.CountTransferRefusalsAsync(address, since) >= TriesPerHour)
        {
            LogTooMany(log, LogMask.Secret(key.Uid), PushLimits.Address(http));
            return Answer.Text(ServerWords.TooMany);
        }

        TransferResult result;
        Account? account;
        try
        {
            (result, account) = Normalize(r["code"]) is { } code ? await store.UseTransferCodeAsync(key, Hash(code)) : (TransferResult.NoCode, null);
        }
        catch (DbException e)
        {
            // Nothing moved (the transaction is undone): the device signed up meanwhile, or the database failed.
            LogFailed(log, e.GetType().Name, LogMask.Secret(key.Uid));
            return Answer.Fail;
        }

        if (result == TransferResult.Moved && account is not null)
        {
            LogMoved(log, account.Id, LogMask.Secret(key.Uid));
            return UserDocument.For(account);
        }

        // A device that has an account of its own tried nothing wrong: it is not counted.
        if (result == TransferResult.NoCode)
        {
            await store.AddTransferRefusalAsync(device);
            await store.AddTransferRefusalAsync(address);
        }

        LogRefused(log, result.ToString(), LogMask.Secret(key.Uid), PushLimits.Address(http));
        return Answer.Fail;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "transfer code made for uid={Uid}")]
    private static partial void LogMade(ILogger log, string uid);

    [LoggerMessage(Level = LogLevel.Information, Message = "transfer: account {Account} moved to uid={Uid}")]
    private static partial void LogMoved(ILogger log, long account, string uid);

    [LoggerMessage(Level = LogLevel.Warning, Message = "transfer refused ({Why}) for uid={Uid} from {Address}")]
    private static partial void LogRefused(ILogger log, string why, string uid, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "transfer not made ({Error}) for uid={Uid}")]
    private static partial void LogFailed(ILogger log, string error, string uid);

    [LoggerMessage(Level = LogLevel.Warning, Message = "transfer refused (too many wrong codes) for uid={Uid} from {Address}")]
    private static partial void LogTooMany(ILogger log, string uid, string address);
}
