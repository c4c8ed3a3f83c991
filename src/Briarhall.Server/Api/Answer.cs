using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Briarhall.Story;

namespace Briarhall.Server.Api;

/// <summary>The answer forms the game client reads: status words, bare numbers and row documents.</summary>
internal static class Answer
{
    public const string TextType = "text/plain; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    // The answers are read by the game, never embedded in a page, so non-ASCII text stays readable.
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IResult Fail { get; } = Results.Text(ServerWords.Fail, TextType);

    public static IResult Ok { get; } = Results.Text(ServerWords.Ok, TextType);

    public static IResult Text(string text) => Results.Text(text, TextType);

    public static IResult Number(long value) => Results.Text(value.ToString(CultureInfo.InvariantCulture), TextType);

    public static IResult Flag(bool value) => Results.Text(value ? ServerWords.True : ServerWords.False, TextType);

    /// <summary>A row document: an object whose "data" member holds the rows.</summary>
    public static IResult Rows<T>(IEnumerable<T> rows) => Document("data", rows);

    public static IResult Document<T>(string member, IEnumerable<T> rows) =>
        Results.Text(JsonSerializer.Serialize(new Dictionary<string, object> { [member] = rows.ToList() }, JsonOptions), JsonType);

    public static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);
}
