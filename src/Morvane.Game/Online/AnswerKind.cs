namespace Morvane.Game.Online;

/// <summary>How a server exchange ended, numbered as the error reports number them.</summary>
public enum AnswerKind
{
    OK = 0,
    /// <summary>Connection or data-processing error.</summary>
    CONNECTION = 1,
    /// <summary>The server answered with an HTTP error status.</summary>
    PROTOCOL = 2,
    /// <summary>JSON whose "response" is not "OK", or an "OK" lacking a value the game reads.</summary>
    REFUSED = 3,
    /// <summary>The body is not a JSON object.</summary>
    NOT_JSON = 4,
}
