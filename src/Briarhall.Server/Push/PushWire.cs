using System.Text.Json;

namespace Briarhall.Server.Push;

/// <summary>
/// The push messages' forms: how the operator's queued message keeps its data pairs, and the event a
/// device receives ({"message_id", "from", "notification": {"body"}, "data": {...}}).
/// </summary>
public static class PushWire
{
    /// <summary>A queued message as stored: its text alone, or with data pairs a small JSON object.</summary>
    public static string Encode(string body, IReadOnlyList<KeyValuePair<string, string>> data) =>
        data.Count == 0 ? body : JsonSerializer.Serialize(new Stored(body, data.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal)));

    public static (string Body, IReadOnlyList<KeyValuePair<string, string>> Data) Decode(string stored)
    {
        if (stored.StartsWith("{\"body\":", StringComparison.Ordinal))
        {
            try
            {
                if (JsonSerializer.Deserialize<Stored>(stored) is { Body: { } body } s)
                {
                    return (body, s.Data?.ToList() ?? []);
                }
            }
            catch (JsonException)
            {
                // Text that only looks like the stored form is a message of its own.
            }
        }

        return (stored, []);
    }

    /// <summary>The event a device receives for a queued message.</summary>
    public static string Event(long id, string from, string stored)
    {
        var (body, data) = Decode(stored);
        return JsonSerializer.Serialize(new
        {
            message_id = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            from,
            notification = new { body },
            data = data.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal),
        });
    }

    /// <summary>A data pair's key: letters, digits and "_", at most 40.</summary>
    public static bool IsKey(string key) => key.Length is > 0 and <= 40 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private sealed record Stored(
        [property: System.Text.Json.Serialization.JsonPropertyName("body")] string? Body,
        [property: System.Text.Json.Serialization.JsonPropertyName("data")] Dictionary<string, string>? Data);
}
