using System.Text.Json;

namespace Briarhall.Platform.Json;

/// <summary>An answer was not of the form its reader expects; the reading task stops there.</summary>
public sealed class AnswerFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A read-only JSON tree whose every value is readable as text: a string's characters, a number's
/// decimal text as written, "true"/"false", and "" for null.
/// </summary>
public sealed class JsonTree
{
    private readonly JsonElement _element;

    private JsonTree(JsonElement element) => _element = element;

    public static JsonTree Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
            return new JsonTree(doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new AnswerFormatException("not JSON: " + e.Message, e);
        }
    }

    public JsonValueKind Kind => _element.ValueKind;

    public bool IsArray => _element.ValueKind == JsonValueKind.Array;

    public bool IsObject => _element.ValueKind == JsonValueKind.Object;

    /// <summary>The member of an object; fails when this is not an object or has no such member.</summary>
    public JsonTree this[string name] =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v)
            ? new JsonTree(v)
            : throw new AnswerFormatException("no member \"" + name + "\"");

    /// <summary>The item of an array; fails when this is not an array or the index is outside it.</summary>
    public JsonTree this[int index] =>
        _element.ValueKind == JsonValueKind.Array && index >= 0 && index < _element.GetArrayLength()
            ? new JsonTree(_element[index])
            : throw new AnswerFormatException("no row " + index);

    public bool Has(string name) => _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out _);

    public int Count => _element.ValueKind switch
    {
        JsonValueKind.Array => _element.GetArrayLength(),
        JsonValueKind.Object => _element.EnumerateObject().Count(),
        _ => 0,
    };

    public IEnumerable<JsonTree> Items =>
        _element.ValueKind == JsonValueKind.Array
            ? _element.EnumerateArray().Select(e => new JsonTree(e)).ToArray()
            : throw new AnswerFormatException("not an array");

    /// <summary>The value as text.</summary>
    public string Text => _element.ValueKind switch
    {
        JsonValueKind.String => _element.GetString() ?? "",
        JsonValueKind.Number => _element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => _element.GetRawText(),
    };

    public override string ToString() => Text;
}
