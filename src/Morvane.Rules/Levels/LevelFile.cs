using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

/// <summary>
/// One numbered level as stored in content/levels/NNN.json: the cell rectangle, the orbit centre, the squares and
/// then the pieces in board order, the tutorial texts, the round banner, the solved position and the proven minimum.
/// Positions are the map texts' whole numbers: a cube at X, F, Z sits at board-local (X + 0.5, F, Z + 0.5).
/// </summary>
public sealed class LevelFile
{
    public int level { get; set; }
    public CellRect cells { get; set; } = CellRect.STANDARD;
    /// <summary>Board-local point the camera orbits.</summary>
    public float[] center { get; set; } = { 0, 0, 0 };
    public List<SquareEntry> squares { get; set; } = new();
    public List<PieceEntry> pieces { get; set; } = new();
    /// <summary>Texts the tutorial shows on this level. The key is the text's number, "0" to "9": the tutorial
    /// shows text 0 when the level starts and moves on by its script; other keys are left out (logged).</summary>
    public List<TutorialText> tutorial { get; set; } = new();
    /// <summary>Shown when a round of ten begins (levels 1, 11, 21, …): it slides in over text 0 at the start.</summary>
    public LocalizedText? banner { get; set; }
    /// <summary>The solved position as a partial-map text.</summary>
    public string solved { get; set; } = "";
    /// <summary>The proven minimum number of counted moves.</summary>
    public int minMoves { get; set; }

    /// <summary>Reads a level file; a malformed one is rejected whole with the reason.</summary>
    public static LevelFile Parse(string _json)
    {
        LevelFile? f;
        try { f = JsonSerializer.Deserialize(_json, LevelJson.Default.LevelFile); }
        catch (JsonException e) { throw new LevelFormatException($"not a level file: {e.Message}"); }
        if (f == null) throw new LevelFormatException("empty level file");
        f.Check();
        return f;
    }

    public string ToJson() => JsonSerializer.Serialize(this, LevelJson.Default.LevelFile);

    private void Check()
    {
        if (cells.width <= 0 || cells.height <= 0) throw new LevelFormatException("cell rectangle has no area");
        if (cells.originX > 0) throw new LevelFormatException("cell rectangle origin x must not be positive");
        if (center is not { Length: 3 }) throw new LevelFormatException("center needs three coordinates");
        squares ??= new();
        pieces ??= new();
        tutorial ??= new();
        solved ??= "";
        foreach (var s in squares)
        {
            if (s.kind == SquareKind.LIFT && s.lift != null && !(s.lift.down <= s.lift.middle && s.lift.middle <= s.lift.up))
                throw new LevelFormatException($"lift at {s.x},{s.f},{s.z}: floors must satisfy down ≤ middle ≤ up");
        }
    }
}
