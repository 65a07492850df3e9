/*
 * Keeps the board's cell range in four integers, which BoardManager.Awake reads through rect,
 * using CellRect.STANDARD instead when this component is absent.
 */
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Rules.Levels;

namespace Morvane.Game.Board;

/// <summary>The board's cell rectangle, carried by its "cellGrid" child.</summary>
public sealed class CellGrid : Component
{
    public int originX;
    public int originY;
    public int width;
    public int height;

    /// <summary>
    /// Each read builds a new value from the fields, so changes go through the setter.
    /// </summary>
    public CellRect rect
    {
        get => new(originX, originY, width, height);
        set { originX = value.originX; originY = value.originY; width = value.width; height = value.height; }
    }
}
