using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Morvane.Game.Online;

/// <summary>Hides session tokens in text that goes to the debug log.</summary>
public static partial class SessionMask
{
    public const string MASK = "****";
    private const string KEY = "hash_session";

    // A "hash_session" key and whatever value follows it, also when the body is cut short or is not JSON at all.
    [GeneratedRegex("(\"hash_session\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*(?:\"|$)|[^,}\\]\\s]+)", RegexOptions.CultureInvariant)]
    private static partial Regex KeyValue();

    /// <summary>The body with the value of every "hash_session" key masked, and every occurrence of the given
    /// live token as well.</summary>
    public static string Mask(string? _body, string? _liveToken = null)
    {
        if (string.IsNullOrEmpty(_body)) return _body ?? "";
        string text = _body;
        if (text[0] == '{' || text.Contains('\\'))
            text = MaskEscapedKeys(text);
        text = KeyValue().Replace(text, _m => _m.Groups[1].Value + "\"" + MASK + "\"");
        if (!string.IsNullOrEmpty(_liveToken) && _liveToken.Length >= 4)
            text = text.Replace(_liveToken, MASK, StringComparison.Ordinal);
        return text;
    }

    /// <summary>A JSON-aware pass: finds "hash_session" keys however they are spelled (escapes included) at any depth.</summary>
    private static string MaskEscapedKeys(string _text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(_text);
        var ranges = new List<(int start, int end)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals(KEY)) continue;
                if (!reader.Read()) break;
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    if (!reader.TrySkip()) { ranges.Add((start, bytes.Length)); break; }
                }
                ranges.Add((start, (int)reader.BytesConsumed));
            }
        }
        catch (JsonException) { /* cut short or not JSON: the pattern pass covers the rest */ }
        if (ranges.Count == 0) return _text;
        var sb = new StringBuilder(_text.Length);
        int at = 0;
        foreach (var (start, end) in ranges)
        {
            if (start < at) continue;
            sb.Append(Encoding.UTF8.GetString(bytes, at, start - at));
            sb.Append('"').Append(MASK).Append('"');
            at = end;
        }
        sb.Append(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        return sb.ToString();
    }
}
