/*
 * A goal square coloured yellow, with InitAtStart on; SquareGoal supplies the rest.
 */
namespace Morvane.Game.Board;

public class SquareGoalYellow : SquareGoal
{
    public SquareGoalYellow() { color = CubeTileColor.YELLOW; }
    protected override bool InitAtStart => true;
}
