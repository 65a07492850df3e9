namespace Morvane.Server.Content;

/// <summary>Levels that share difficulty, booster price and completion reward, as the login answer lists them.</summary>
public sealed record LevelGroup(IReadOnlyList<int> Ids, int Difficulty, int Boosters, int Coins);
