using System.Globalization;
using System.Text;

namespace Morvane.Server.Protocol;

/// <summary>The client's nick format (4 to 20 text units, ending in an ASCII letter or digit) plus no invisible, control or broken characters.</summary>
public static class NickRules
{
    public const int MinLength = 4;
    public const int MaxLength = 20;

    public static bool IsValid(string? nick)
    {
        if (nick is null || nick.Length is < MinLength or > MaxLength || !char.IsAsciiLetterOrDigit(nick[^1]))
            return false;
        var rest = nick.AsSpan();
        while (!rest.IsEmpty)
        {
            // U+FFFD is what broken text turns into on its way here.
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done || rune == Rune.ReplacementChar)
                return false;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                    return false;
            }
            rest = rest[used..];
        }
        return true;
    }
}
