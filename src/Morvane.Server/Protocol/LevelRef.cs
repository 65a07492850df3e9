namespace Morvane.Server.Protocol;

/// <summary>A level a request names, resolved on the server: its storage key, prices and reward. DailyId is 0 for numbered levels.</summary>
internal readonly record struct LevelRef(int Key, int Level, int BoosterPrice, int Reward, int DailyId);
