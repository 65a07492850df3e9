namespace Morvane.Server.Protocol;

/// <summary>The "response" words of refused requests; the client treats any of them as "not OK".</summary>
public static class Refusals
{
    public const string Maintenance = "MAINTENANCE";
    public const string BadRequest = "BAD_REQUEST";
    public const string SessionInvalid = "SESSION_INVALID";
    public const string SessionExpired = "SESSION_EXPIRED";
    public const string Banned = "BANNED";
    public const string BadLevel = "BAD_LEVEL";
    public const string LevelLocked = "LEVEL_LOCKED";
    public const string NoDaily = "NO_DAILY";
    public const string BadBooster = "BAD_BOOSTER";
    public const string NotStarted = "NOT_STARTED";
    public const string AlreadyUsed = "ALREADY_USED";
    public const string NotEnoughCoins = "NOT_ENOUGH_COINS";
    public const string NickInvalid = "NICK_INVALID";
    public const string TooManyRequests = "TOO_MANY_REQUESTS";
    public const string Error = "ERROR";

    // A completion is paid only for a line of play the server replayed to the end of the level.
    public const string LineMissing = "LINE_MISSING";
    public const string LineMalformed = "LINE_MALFORMED";
    public const string LineTooLong = "LINE_TOO_LONG";
    public const string LineNotSolved = "LINE_NOT_SOLVED";
    public const string LineRefused = "LINE_REFUSED";
    public const string LineBooster = "LINE_BOOSTER";
    public const string LineMoves = "LINE_MOVES";
    public const string LineTooFast = "LINE_TOO_FAST";
}
