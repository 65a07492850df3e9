using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvane.Rules.Levels;

/// <summary>The board's cell rectangle (see the board geometry): origin x ≤ 0, origin y, width, height.</summary>
public sealed record CellRect(int originX, int originY, int width, int height)
{
    /// <summary>The rectangle every numbered level shares.</summary>
    public static readonly CellRect STANDARD = new(-30, -26, 60, 40);

    /// <summary>The daily level's rectangle; daily boards must lie inside it.</summary>
    public static readonly CellRect DAILY = new(-32, -32, 64, 64);

    [JsonIgnore] public int yMax => Math.Max(originY, originY + height);
}
