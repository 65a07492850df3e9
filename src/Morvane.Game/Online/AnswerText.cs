using System.Globalization;
using System.Text.Json;

namespace Morvane.Game.Online;

/// <summary>
/// Tolerant reading of the server's JSON answers: every value is taken as text, so a number and a string holding
/// the number serve alike. Nothing here throws; a value that is missing or cannot be read comes back as false/null.
/// </summary>
public static class AnswerText
{
    /// <summary>Parses a body that begins with "{" as a JSON object. Null for anything else (truncated, an array, …).</summary>
    public static JsonDocument? ParseObject(string? _body)
    {
        if (string.IsNullOrEmpty(_body) || _body[0] != '{') return null;
        try
        {
            var doc = JsonDocument.Parse(_body, new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            return null;
        }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The element under a key of an object, or null when the element is not an object or lacks it.</summary>
    public static JsonElement? Get(JsonElement _obj, string _key)
    {
        if (_obj.ValueKind != JsonValueKind.Object) return null;
        return _obj.TryGetProperty(_key, out var v) ? v : null;
    }

    /// <summary>A value taken as text: strings as they are, numbers and booleans as written; null for a missing key,
    /// JSON null, an object or an array.</summary>
    public static string? Text(JsonElement _obj, string _key)
    {
        var v = Get(_obj, _key);
        return v.HasValue ? AsText(v.Value) : null;
    }

    public static string? AsText(JsonElement _v) => _v.ValueKind switch
    {
        JsonValueKind.String => _v.GetString(),
        JsonValueKind.Number => _v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    /// <summary>A value taken as text and parsed as a decimal int32 (blanks around it allowed).</summary>
    public static bool TryInt(JsonElement _obj, string _key, out int _value)
    {
        _value = 0;
        var t = Text(_obj, _key);
        return t != null && TryParseInt(t, out _value);
    }

    public static bool TryParseInt(string _text, out int _value) =>
        int.TryParse(_text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _value);

    /// <summary>The "response" word of an answer object, or null when it has none.</summary>
    public static string? Response(JsonDocument _doc) => Text(_doc.RootElement, "response");
}
