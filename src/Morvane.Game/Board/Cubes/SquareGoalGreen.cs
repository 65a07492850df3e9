/*
 * A goal square coloured green, with InitAtStart on; SquareGoal supplies the rest.
 */
namespace Morvane.Game.Board;

public class SquareGoalGreen : SquareGoal
{
    public SquareGoalGreen() { color = CubeTileColor.GREEN; }
    protected override bool InitAtStart => true;
}
