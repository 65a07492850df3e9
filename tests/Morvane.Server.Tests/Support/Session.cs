namespace Morvane.Server.Tests.Support;

/// <summary>Who a test client is logged in as.</summary>
public sealed record Session(int Id, string Token, string Uid);
