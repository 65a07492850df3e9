namespace Morvane.Game.Boosters;

/// <summary>Where the hint's search stands, as the panel shows it.</summary>
public enum HintState { NONE, LOOKING, FOUND, DEAD, TOO_LONG }
