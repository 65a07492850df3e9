namespace Morvane.Game.Online;

/// <summary>
/// What the game takes from a server's answers: numbers in the ranges a real game can reach and texts short
/// enough to show. A value outside is a malformed answer, refused whole, so a hostile or broken server can neither
/// wrap the balance round nor bloat the save file.
/// </summary>
public static class AnswerLimits
{
    public const int MAX_COINS = 10_000_000;
    public const int MAX_PRICE = 100_000;
    public const int MAX_REWARD = 100_000;
    /// <summary>Booster counters of one level (uses, previews).</summary>
    public const int MAX_COUNT = 100_000;
    public const int MAX_NICK = 32;
    public const int MAX_END_CODE = 64;

    public static bool IsCoins(int _value) => _value is >= 0 and <= MAX_COINS;
    public static bool IsPrice(int _value) => _value is >= 0 and <= MAX_PRICE;
    public static bool IsReward(int _value) => _value is >= 0 and <= MAX_REWARD;
    public static bool IsCount(int _value) => _value is >= 0 and <= MAX_COUNT;
    public static bool IsNick(string? _text) => _text is not null && _text.Length <= MAX_NICK;
    public static bool IsEndCode(string? _text) => _text is not null && _text.Length <= MAX_END_CODE;

    /// <summary>A raw answer cut for a log line.</summary>
    public static string Excerpt(string _text, int _max = 200) => _text.Length <= _max ? _text : _text[.._max] + "…";
}
