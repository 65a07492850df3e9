namespace Morvane.Engine;

/// <summary>Objects the engine keeps out of the visible hierarchy (name lookups skip them).</summary>
[Flags]
public enum HideFlags
{
    NONE = 0,
    HIDE_IN_HIERARCHY = 1,
    DONT_SAVE = 2,
}
