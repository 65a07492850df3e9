using Morvane.Engine;

namespace Morvane.Game.Board;

/// <summary>The board's materials by name, in the game's palette. Each cube takes its own copy.</summary>
public static class CubeMaterials
{
    public const string FLOOR_GREY = "floorGrey";
    public const string FLOOR_GREEN = "floorGreen";
    public const string BLOCK = "block";
    public const string LIFT = "lift";
    public const string PLATFORM = "platform";
    public const string GOAL_YELLOW = "goalYellow";
    public const string GOAL_PURPLE = "goalPurple";
    public const string GOAL_GREEN = "goalGreen";
    public const string BOX = "box";
    public const string PLAYER_YELLOW = "playerYellow";
    public const string PLAYER_PURPLE = "playerPurple";
    public const string PLAYER_GREEN = "playerGreen";
    public const string EDGE = "edge";
    public const string LIFT_GLOW = "liftGlow";
    public const string SELECTION = "selection";
    public const string ADD_MARKER = "addCubeMarker";
    public const string REMOVE_MARKER = "removeCubeMarker";
    public const string HINT = "hintMarker";
    public const string HINT_SHELL = "hintShell";

    private static readonly Dictionary<string, Material> materials = Build();

    private static Dictionary<string, Material> Build()
    {
        var d = new Dictionary<string, Material>(StringComparer.Ordinal);
        void Add(string _name, string _hex, float _alpha = 1f, float _emission = 0f) =>
            d[_name] = new Material(_name, Color.FromHex(_hex, _alpha)) { emission = _emission };
        Add(FLOOR_GREY, "#D5DAE4");
        Add(FLOOR_GREEN, "#8FE3B4");
        Add(BLOCK, "#5E6680");
        Add(LIFT, "#F2B950");
        Add(PLATFORM, "#8DA6CC");
        Add(GOAL_YELLOW, "#FFD23F", 1f, 0.35f);
        Add(GOAL_PURPLE, "#B58CFF", 1f, 0.35f);
        Add(GOAL_GREEN, "#5BD88F", 1f, 0.35f);
        Add(BOX, "#52D4E6");
        Add(PLAYER_YELLOW, "#FFC21A");
        Add(PLAYER_PURPLE, "#8C5CF6");
        Add(PLAYER_GREEN, "#25B466");
        Add(EDGE, "#1F2440", 0.45f);
        Add(LIFT_GLOW, "#FFE7A8", 0.8f, 1f);
        Add(SELECTION, "#FFFFFF");
        Add(ADD_MARKER, "#52D4E6", 0.4f);
        Add(REMOVE_MARKER, "#FF5C7A");
        Add(HINT, "#FFC21A");
        Add(HINT_SHELL, "#FFE7A8", 0.35f, 1f);
        Add(Square.GLOW_MATERIAL, "#8FE3B4", 1f, 1f);
        return d;
    }

    /// <summary>The shared material of that name, or null.</summary>
    public static Material? Get(string _name) => materials.TryGetValue(_name, out var m) ? m : null;

    /// <summary>A fresh copy of the named material (a cube's own).</summary>
    public static Material Copy(string _name) =>
        materials.TryGetValue(_name, out var m) ? new Material(m) : new Material(_name, Color.white);
}
