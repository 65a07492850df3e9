namespace Morvane.Rules.Model;

/// <summary>Mechanisms a position may be told to refuse, to measure how much a board needs each one.</summary>
[Flags]
public enum Forbid : byte
{
    NONE = 0,
    /// <summary>Purple cubes step but never shove a stack.</summary>
    PUSH = 1,
    /// <summary>Platforms stay where they were laid out.</summary>
    SLIDE = 2,
    /// <summary>Lifts stay at their floor.</summary>
    LIFT = 4,
    /// <summary>A green cube on a green floor reveals nothing.</summary>
    REVEAL = 8,
}
