namespace Morvane.Server.Storage;

/// <summary>A player as stored; the token is kept only as its hash.</summary>
public sealed record PlayerRecord(
    int Id,
    string Uid,
    string Nick,
    int Coins,
    int MaxLevel,
    string EndCode,
    int Ban,
    int RebootLevel,
    int LastDaily,
    string TokenHash,
    long TokenSeen);
