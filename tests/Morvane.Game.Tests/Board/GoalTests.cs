/*
 * Plays pieces into goals and checks the counts, the exit animation, the snapshot and the moment
 * the level completes. A test selects a piece, sends a swipe and advances the scene's clock, then
 * reads the static BoardManager, LevelManager and MovesManager. Arrival and exit are separate
 * steps: counting and completion happen on arrival, while the cube spins for about two seconds
 * more with the board locked. Run times follow from that, about 0.2 s to see an arrival and 2.2 s
 * before the next piece is selected.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Board.Support;
using Morvane.Rules.Levels;

namespace Morvane.Game.Tests.Board;

/// <summary>Goals swallowing their colour, the counters, and the level's completion.</summary>
public class GoalTests
{
    // Goals at X 1 (yellow) and X 1, Z 1 (purple) are one right / one up from players at X 0.
    private static TestLevel OneYellow() =>
        new TestLevel().Floor(0, 0, 0).Square(SquareKind.GOAL_YELLOW, 1, 0, 0).Yellow(0, 1, 0);

    [Fact]
    public void The_last_cube_into_its_goal_completes_the_level_at_once_counted_but_not_saved()
    {
        using var b = new BoardScene(OneYellow(), 5);
        var yellow = b.Nth<PieceYellow>(0);
        var goal = b.Nth<SquareGoal>(0);
        b.Select(yellow);
        // Taken after selecting and before the swipe, so any save made by the finishing move would
        // show as a difference.
        string saved = BoardManager.autoCopyMap;
        MouseManager.SendSwipe(SwipeDirection.DownRight);
        b.h.RunFor(0.14f);

        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal(LevelStateTypes.FINISH, LevelManager.state);
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(saved, BoardManager.autoCopyMap);
        Assert.Equal(saved, Player.GetAutoCopyMap(5));
        // The goal counts up to its capacity while the board's total counts down, here from 1 to
        // 0.
        Assert.Equal((1, 1, 0), (goal.capacity, goal.numPiecesExit, BoardManager.numPiecesToExit));
        Assert.True(yellow.eliminated);
        Assert.Null(BoardManager.currPiece);
        Assert.Equal(1, b.SoundsPlaying("goal"));
        Assert.True(goal.psArrive!.isPlaying);

        // The exit keeps the board locked for its two seconds of spin.
        Assert.Equal(1, BoardManager.pendingAnimations);
        // The swallowed cube stays in the goal's tower until its spin ends, although it is already
        // marked as eliminated.
        Assert.Equal(new Piece[] { yellow }, goal.myTower);
        b.h.RunFor(1.0f);
        Assert.NotEqual(Quaternion.Identity, yellow.sceneObject.localRotation);
        Assert.Equal(1, BoardManager.pendingAnimations);
        b.h.RunFor(1.0f);
        Assert.Equal(Vector3.Zero, yellow.sceneObject.localScale);
        Assert.Equal(0, BoardManager.pendingAnimations);
        Assert.False(yellow.animating);
        Assert.Empty(goal.myTower);
        Assert.True(goal.psDisappear!.isPlaying);
        Assert.False(goal.psArrive.isPlaying);
        // Three whole turns end facing the way it started.
        Assert.True(Quaternion.Dot(Quaternion.Identity, yellow.sceneObject.localRotation) is > 0.999f or < -0.999f);
    }

    [Fact]
    public void The_first_of_two_cubes_into_one_goal_counts_and_saves_and_the_second_completes()
    {
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, 0).Floor(2, 0, 0).Square(SquareKind.GOAL_YELLOW, 1, 0, 0)
            .Yellow(0, 1, 0).Yellow(2, 1, 0), 5);
        var goal = b.Nth<SquareGoal>(0);
        Assert.Equal(2, goal.capacity);
        b.Select(b.Nth<PieceYellow>(0));
        // Outlasts the exit, so the lock is gone before the second yellow is selected.
        b.Swipe(SwipeDirection.DownRight, 2.2f);
        Assert.Equal((1, 1), (goal.numPiecesExit, BoardManager.numPiecesToExit));
        Assert.Equal(LevelFinishStateTypes.NONE, LevelManager.finishState);
        // Each player takes four values: X, floor, Z and a last one that is 1 for the swallowed
        // yellow at X 1 and 0 for the one still at X 2.
        Assert.Equal("center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,0,1,2,1,0,0]purplePlayers[]",
            BoardManager.autoCopyMap);
        Assert.Equal(BoardManager.autoCopyMap, Player.GetAutoCopyMap(5));

        b.Select(b.Nth<PieceYellow>(1));
        b.Swipe(SwipeDirection.UpLeft, 0.2f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
        Assert.Equal(2, MovesManager.currMoves);
        // Completing level 5 raises the highest level to 6.
        Assert.Equal(6, Player.maxLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_yellow_and_a_purple_with_a_goal_each_complete_when_the_second_arrives(bool _yellowFirst)
    {
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, 0).Floor(0, 0, 2).Square(SquareKind.GOAL_YELLOW, 1, 0, 0).Square(SquareKind.GOAL_PURPLE, 1, 0, 2)
            .Yellow(0, 1, 0).Purple(0, 1, 2));
        // Runs in both orders, since completion must wait for both goals and not for a particular
        // colour.
        var order = _yellowFirst ? new Piece[] { b.Nth<PieceYellow>(0), b.Nth<PiecePurple>(0) } : new Piece[] { b.Nth<PiecePurple>(0), b.Nth<PieceYellow>(0) };
        b.Select(order[0]);
        b.Swipe(SwipeDirection.DownRight, 2.2f);
        Assert.Equal(LevelFinishStateTypes.NONE, LevelManager.finishState);
        b.Select(order[1]);
        b.Swipe(SwipeDirection.DownRight, 0.2f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
    }

    [Fact]
    public void A_player_without_a_goal_of_its_colour_is_not_waited_for()
    {
        using var b = new BoardScene(OneYellow().Floor(0, 0, 2).Purple(0, 1, 2));
        // Two players are on the board, but the purple has no goal, so only the yellow is counted
        // and its arrival ends the level.
        Assert.Equal(1, BoardManager.numPiecesToExit);
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.DownRight, 0.2f);
        Assert.Equal(LevelFinishStateTypes.COMPLETED, LevelManager.finishState);
    }

    [Fact]
    public void A_goal_that_does_not_count_swallows_the_cube_but_never_finishes_the_level()
    {
        using var b = new BoardScene(new TestLevel()
            .Floor(0, 0, 0).Square(SquareKind.GOAL_YELLOW, 1, 0, 0).Floor(0, 0, 2).Square(SquareKind.GOAL_YELLOW, 1, 0, 2)
            .Yellow(0, 1, 0));
        // The yellow goal at Z 2 is built later and takes the count, which leaves this one with
        // capacity 0.
        var first = b.Nth<SquareGoal>(0);
        Assert.Equal(0, first.capacity);
        b.Select(b.Nth<PieceYellow>(0));
        b.Swipe(SwipeDirection.DownRight, 2.2f);
        Assert.Equal(1, MovesManager.currMoves);
        Assert.Equal(Vector3.Zero, b.Nth<PieceYellow>(0).sceneObject.localScale);
        Assert.Equal(LevelFinishStateTypes.NONE, LevelManager.finishState);
        // The total has dropped to 0 although the level is not finished, so a total of 0 must not
        // be read as completion.
        Assert.Equal(0, BoardManager.numPiecesToExit);
    }

    [Fact]
    public void Goals_switch_their_glow_and_sparks_with_the_board()
    {
        using var b = new BoardScene(OneYellow());
        var goal = b.Nth<SquareGoal>(0);
        Assert.Equal(Vector3.One, goal.glow!.localScale);
        var sparks = goal.sparks!.GetComponent<ParticleEffect>()!;
        Assert.True(sparks.isPlaying);
        goal.TurnOff();
        Assert.Equal(Vector3.Zero, goal.glow.localScale);
        Assert.Equal(Vector3.Zero, goal.sparks.localScale);
        Assert.False(sparks.isPlaying);
        // Turning off also removes the particles already in the air, not just the emission of new
        // ones.
        Assert.Equal(0, sparks.aliveCount);
        goal.TurnOn();
        Assert.Equal(Vector3.One, goal.sparks.localScale);
        Assert.True(sparks.isPlaying);
    }
}
