namespace Morvane.Server.Storage;

/// <summary>Booster uses counted for one level of one player.</summary>
public sealed record LevelCounts(int AddCube, int RemoveCube, int SolvedMap, int Hint);
