namespace Briarhall.Game.Core;

/// <summary>What the debug log may show of a credential (the account id, a push token).</summary>
public static class Secrets
{
    /// <summary>The first 8 characters and "…"; a shorter text shows nothing of itself.</summary>
    public static string Short(string secret) => secret.Length > 8 ? secret[..8] + "…" : "…";
}
