namespace Morvane.Game.State;

/// <summary>One level's catalogue record: difficulty, booster prices, completion reward and solved position.</summary>
public sealed class LevelData
{
    public int id;
    public int difficulty;
    /// <summary>Daily level only: the whole board as an entire-map text.</summary>
    public string map = "";
    /// <summary>The solved position as a partial-map text.</summary>
    public string solvedMap = "";
    public int coinsAddCube;
    public int coinsRemoveCube;
    public int coinsSolvedMap;
    /// <summary>Price of the hint, paid once per level start; the catalogue's booster price like the others.</summary>
    public int coinsHint;
    public int coinsComplete;
    /// <summary>Daily level only: the board's proven minimum, 0 when the server did not say.</summary>
    public int minMoves;
}
