using Morvane.Rules.Levels;

namespace Morvane.Rules.Model;

/// <summary>One square of the grid (not a block): its designed cell and floor and its ranges.</summary>
public sealed record SquareInfo(int index, SquareType type, int row, int column, int floor, bool hidden,
    int liftDown, int liftUp, int upRow, int downRow, int leftColumn, int rightColumn, int x, int z)
{
    public bool IsGoal => type is SquareType.GOAL_YELLOW or SquareType.GOAL_PURPLE or SquareType.GOAL_GREEN;
    public bool IsGreenFloor => type == SquareType.FLOOR_GREEN;
}
