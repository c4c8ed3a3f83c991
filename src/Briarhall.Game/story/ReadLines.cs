using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Storage;

namespace Briarhall.Game.Story;

/// <summary>
/// The lines the player has read, per account, language, route and episode, kept in the data
/// folder's <see cref="FileName"/> by the position of each line in its script. An episode whose
/// script has changed since starts over, since its positions no longer name the same lines.
/// A missing, unreadable or malformed file is an empty record; only the most recently read
/// <see cref="MaxEpisodes"/> episodes are kept.
/// </summary>
public sealed class ReadLines
{
    public const string FileName = "read.json";
    public const int MaxEpisodes = 400;

    // A file far larger than the record can grow to is not ours to parse.
    private const long MaxFileBytes = 4 << 20;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly string _path;
    private readonly Dictionary<string, Episode> _episodes = new(StringComparer.Ordinal);
    private long _lastUse;

    public ReadLines(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>The current game's record, read from its data folder on first use.</summary>
    public static ReadLines Current
    {
        get
        {
            var values = GameState.Of<Values>();
            return values.Store ??= new ReadLines(Path.Combine(GameHost.Current.Paths.DataFolder, FileName));
        }
    }

    public bool Changed { get; private set; }

    /// <summary>The read lines of one episode, emptied when its script is not the one they were read in.</summary>
    public ISet<int> Lines(string key, IReadOnlyList<string> script)
    {
        var digest = Digest(string.Join('\n', script));
        if (!_episodes.TryGetValue(key, out var episode) || episode.Script != digest)
        {
            episode = new Episode(digest, "");
            _episodes[key] = episode;
            Changed = true;
        }

        episode.Used = ++_lastUse;
        return episode.Lines();
    }

    /// <summary>Marks a line read; whether it had been read before.</summary>
    public bool See(ISet<int> lines, int line)
    {
        if (!lines.Add(line))
        {
            return true;
        }

        Changed = true;
        return false;
    }

    public void Save()
    {
        if (!Changed)
        {
            return;
        }

        foreach (var old in _episodes.OrderByDescending(e => e.Value.Used).Skip(MaxEpisodes).ToList())
        {
            _episodes.Remove(old.Key);
        }

        var file = new FileForm(1, [.. _episodes.OrderBy(e => e.Value.Used).Select(e => new EpisodeForm(e.Key, e.Value.Script, e.Value.Text()))]);
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(file, Json));
            Changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameHost.Current.Log.Warn("read lines not saved: " + e.Message);
        }
    }

    private void Load()
    {
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists || info.Length > MaxFileBytes)
            {
                return;
            }

            var file = JsonSerializer.Deserialize<FileForm>(File.ReadAllText(_path), Json);
            foreach (var e in file?.Episodes ?? [])
            {
                if (e is { Key: { } key, Script: { } script })
                {
                    _episodes[key] = new Episode(script, e.Lines ?? "") { Used = ++_lastUse };
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _episodes.Clear();
            GameHost.Current.Log.Warn("read lines unreadable, starting empty: " + e.Message);
        }
    }

    /// <summary>The record's name for an episode of the current account and language; the account is a digest of its id, never the id.</summary>
    public static string EpisodeKey(string kind) =>
        string.Join('/', kind, Digest(ServerTool.GetUID()), MainManager.LangNum.ToString(CultureInfo.InvariantCulture), StoryManager.story, StoryManager.ch, StoryManager.ep);

    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];

    // Only an episode being read is parsed: the others stay as the text they were stored as.
    private sealed class Episode(string script, string text)
    {
        private HashSet<int>? _lines;

        public string Script { get; } = script;

        public long Used { get; set; }

        public HashSet<int> Lines() => _lines ??= Ranges.Read(text);

        public string Text() => _lines is { } lines ? Ranges.Write(lines) : text;
    }

    private sealed record FileForm(int Version, List<EpisodeForm>? Episodes);

    private sealed record EpisodeForm(string? Key, string? Script, string? Lines);

    private sealed class Values
    {
        public ReadLines? Store;
    }
}

/// <summary>Sets of line positions written as ranges ("0-12,15,18-20").</summary>
public static class Ranges
{
    // No script is this long; a record claiming more is not believed.
    public const int MaxLine = 1 << 16;

    public static string Write(IEnumerable<int> lines)
    {
        var text = new StringBuilder();
        int? start = null, end = null;
        foreach (var line in lines.Order())
        {
            if (end == line - 1)
            {
                end = line;
                continue;
            }

            Append(text, start, end);
            start = end = line;
        }

        Append(text, start, end);
        return text.ToString();
    }

    /// <summary>The positions written; a part that is not a range of positions is left out.</summary>
    public static HashSet<int> Read(string text)
    {
        var set = new HashSet<int>();
        foreach (var part in text.Split(','))
        {
            var bounds = part.Split('-');
            if (bounds.Length is 1 or 2 && Number(bounds[0]) is { } from && Number(bounds[^1]) is { } to && from <= to)
            {
                for (var line = from; line <= to; line++)
                {
                    set.Add(line);
                }
            }
        }

        return set;
    }

    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < MaxLine ? n : null;

    private static void Append(StringBuilder text, int? start, int? end)
    {
        if (start is not { } s || end is not { } e)
        {
            return;
        }

        if (text.Length > 0)
        {
            text.Append(',');
        }

        text.Append(s.ToString(CultureInfo.InvariantCulture));
        if (e != s)
        {
            text.Append('-').Append(e.ToString(CultureInfo.InvariantCulture));
        }
    }
}
