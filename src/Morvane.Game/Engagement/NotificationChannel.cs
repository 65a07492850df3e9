namespace Morvane.Game.Engagement;

/// <summary>A reminder channel: its id, and a name that is also its description.</summary>
public sealed record NotificationChannel(string id, string name, string description);
