/*
 * Keeps one shared Material per name in a table filled once by the static initialiser. Get hands
 * out the shared instance itself, so a change made to it reaches everyone holding it, while Copy
 * makes a new Material that one cube can recolour alone. An unknown name gives null from Get but a
 * plain white material from Copy, so a mistyped name shows as a white cube, not as an error.
 */
using Morvane.Engine;
using Morvane.Game.Shell.Ui;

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
    public const string HINT_GLOW = "hintGlow";

    private static readonly Dictionary<string, Material> materials = Build();

    private static Dictionary<string, Material> Build()
    {
        var d = new Dictionary<string, Material>(StringComparer.Ordinal);
        // Writes through the indexer, so a name added twice keeps the later material without an
        // exception. Emission stays 0 unless given.
        void Add(string _name, Color _colour, float _emission = 0f) =>
            d[_name] = new Material(_name, _colour) { emission = _emission };
        Add(FLOOR_GREY, Palette.FLOOR_GREY);
        Add(FLOOR_GREEN, Palette.FLOOR_GREEN);
        Add(BLOCK, Palette.BLOCK);
        Add(LIFT, Palette.LIFT);
        Add(PLATFORM, Palette.PLATFORM);
        Add(GOAL_YELLOW, Palette.GOAL_YELLOW, 0.35f);
        Add(GOAL_PURPLE, Palette.GOAL_PURPLE, 0.35f);
        Add(GOAL_GREEN, Palette.GOAL_GREEN, 0.35f);
        Add(BOX, Palette.BOX);
        Add(PLAYER_YELLOW, Palette.CUBE_YELLOW);
        Add(PLAYER_PURPLE, Palette.CUBE_PURPLE);
        Add(PLAYER_GREEN, Palette.CUBE_GREEN);
        Add(EDGE, Palette.EDGE);
        // An alpha below 1 also decides how the cube is drawn: CubeTemplates.Mesh marks a renderer
        // transparent when its material's alpha is under 1, even if the caller passed false.
        Add(LIFT_GLOW, Palette.LIFT_GLOW.WithAlpha(0.8f), 1f);
        Add(SELECTION, Color.white);
        Add(ADD_MARKER, Palette.BOX.WithAlpha(0.4f));
        Add(REMOVE_MARKER, Palette.WARNING);
        Add(HINT, Palette.PRIMARY);
        Add(HINT_GLOW, Palette.PRIMARY.WithAlpha(0.85f), 1f);
        // The key is Square's own constant, so the name has to be changed there.
        Add(Square.GLOW_MATERIAL, Palette.FLOOR_GREEN, 1f);
        return d;
    }

    /// <summary>The shared material of that name, or null.</summary>
    public static Material? Get(string _name) => materials.TryGetValue(_name, out var m) ? m : null;

    /// <summary>A fresh copy of the named material (a cube's own).</summary>
    public static Material Copy(string _name) =>
        materials.TryGetValue(_name, out var m) ? new Material(m) : new Material(_name, Color.white);
}
