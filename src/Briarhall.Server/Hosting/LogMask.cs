namespace Briarhall.Server.Hosting;

/// <summary>Shortens secrets for the logs: an account id proves who a player is, a push token reaches the device.</summary>
public static class LogMask
{
    public static string Secret(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "-";
        }

        var shown = Math.Min(4, value.Length / 4);
        return value[..shown] + "…(" + value.Length + ")";
    }
}
