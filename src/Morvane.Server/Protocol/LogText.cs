using System.Text;
using System.Text.RegularExpressions;

namespace Morvane.Server.Protocol;

/// <summary>Makes outside text safe for one log line: no line breaks or control characters, no session tokens, bounded length.</summary>
public static partial class LogText
{
    public const int MaxLength = 2000;

    [GeneratedRegex("[0-9A-Fa-f]{32,}")]
    private static partial Regex TokenLike();

    /// <summary>Marks that reorder what a terminal shows, so a line could read other than it is.</summary>
    public static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    public static string Clean(string? text, string? secret = null)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!string.IsNullOrEmpty(secret))
            text = text.Replace(secret, "****", StringComparison.Ordinal);
        text = TokenLike().Replace(text, "****");
        var builder = new StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (var c in text)
        {
            if (builder.Length >= MaxLength)
            {
                builder.Append('…');
                break;
            }
            builder.Append(char.IsControl(c) || c is '\u2028' or '\u2029' || IsBidiControl(c) ? ' ' : c);
        }
        return builder.ToString();
    }
}
