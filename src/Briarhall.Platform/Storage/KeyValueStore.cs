/*
 * Holds settings in a dictionary that is filled once, when the store is constructed, and answers
 * reads from memory afterwards. A setter changes the dictionary first and then writes all of it
 * out through AtomicFile, so the file follows memory and later edits to it by others are not seen.
 * Each entry remembers whether it was text or a number, and the two getters convert between them.
 */
using System.Globalization;
using System.Text.Json;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Storage;

/// <summary>
/// The persistent preferences: text and float values by key, kept in one JSON file that is rewritten
/// atomically on every change. An unreadable file is logged and treated as empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    public KeyValueStore(string path, DebugLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A stored number comes back as invariant text, so 0.5 reads as "0.5" whatever the system's
    /// language; the fallback serves a missing key.
    /// </summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) ? e.Text ?? e.Number?.ToString(CultureInfo.InvariantCulture) ?? fallback : fallback;

    public float GetFloat(string key, float fallback = 0)
    {
        if (!_values.TryGetValue(key, out var e))
        {
            return fallback;
        }

        if (e.Number is { } n)
        {
            return n;
        }

        // Text such as "0.5" still reads as 0.5; text that is no number gives the fallback.
        return float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : fallback;
    }

    public void SetString(string key, string value)
    {
        _values[key] = new Entry(value, null);
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = new Entry(null, value);
        Save();
    }

    public void DeleteKey(string key)
    {
        // Deleting an absent key leaves the disk untouched.
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Assigning by index lets the last of duplicate names win. Other kinds keep their
                // raw JSON as text: true becomes "true" and is saved as a string from then on.
                _values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.Number => new Entry(null, p.Value.GetSingle()),
                    JsonValueKind.String => new Entry(p.Value.GetString(), null),
                    _ => new Entry(p.Value.GetRawText(), null),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // Drops entries read before the failure, so a load is all or nothing.
            _values.Clear();
            _log.Warn("prefs unreadable, starting empty: " + e.Message);
        }
    }

    private void Save()
    {
        using var buffer = new MemoryStream();
        // This inner scope must close before the buffer is read, since disposing the writer
        // flushes its last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                if (e.Number is { } n)
                {
                    writer.WriteNumber(key, n);
                }
                else
                {
                    writer.WriteString(key, e.Text);
                }
            }

            writer.WriteEndObject();
        }

        try
        {
            AtomicFile.WriteAllText(_path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (IOException e)
        {
            // The new value stays in memory, and the next change writes the whole set again.
            _log.Warn("prefs not saved: " + e.Message);
        }
    }

    /// <summary>
    /// Setters and Load fill one side and leave the other null; Save and the getters tell the kind
    /// by that.
    /// </summary>
    private readonly record struct Entry(string? Text, float? Number);
}
