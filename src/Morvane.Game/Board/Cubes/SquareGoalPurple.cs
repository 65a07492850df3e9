/*
 * A goal square coloured purple, with InitAtStart on; SquareGoal supplies the rest.
 */
namespace Morvane.Game.Board;

public class SquareGoalPurple : SquareGoal
{
    public SquareGoalPurple() { color = CubeTileColor.PURPLE; }
    protected override bool InitAtStart => true;
}
