/*
 * Feeds one-row levels to Lint.Check and looks for a fragment of the expected fault among the
 * texts it returns. Each test gets its level from the Level helper, which turns design rows into a
 * ContentItem, and some alter one property before the check. A sound level must give an empty
 * list.
 */
using Morvane.Game.Content;
using Morvane.Levels.Content;
using Morvane.Rules.Levels;

namespace Morvane.Levels.Tests;

public class LintTests
{
    private static ContentItem Level(int _level, params string[] _rows)
    {
        var d = new Design.Design { id = "lint", row0 = 20, column0 = 26, grid = _rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList() };
        var f = d.ToLevel(_level);
        // No solver runs here, so the minimum and the solved text are filled in by hand;
        // ASoundLevelPasses shows that they raise no fault themselves.
        f.minMoves = 1;
        f.solved = "center[]floors[]blocks[]lifts[]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[0,1,0,1]purplePlayers[]";
        return new ContentItem { path = "", name = $"{_level:000}", level = f, solved = f.solved, recordedMin = 1 };
    }

    [Theory]
    [InlineData("more than one YELLOW goal", "0:y *y0 *y0")]
    [InlineData("has no goal of its colour", "0:y *y0 0:p")]
    [InlineData("no player cube", "0:b *y0")]
    [InlineData("one entry per", "0:y *y0 0:b")]
    public void FaultsAreNamed(string _fault, string _row)
    {
        var faults = Lint.Check(Level(7, _row));
        Assert.Contains(faults, f => f.Contains(_fault, StringComparison.Ordinal));
    }

    [Fact]
    public void APieceHangingOverAnEmptySlotIsRejected()
    {
        var item = Level(7, "0:y *y0 0");
        // The row draws a single cube, standing directly on its square, so nothing fills the
        // height just below a box at 3.
        item.level!.pieces.Add(new PieceEntry { kind = PieceKind.BOX, x = -2, f = 3, z = -7 });
        Assert.Contains(Lint.Check(item), f => f.Contains("has a gap", StringComparison.Ordinal));
    }

    [Fact]
    public void ASoundLevelPasses()
    {
        Assert.Empty(Lint.Check(Level(7, "0:y *y0")));
    }

    [Fact]
    public void BannersBelongToTheRoundOpenersOnly()
    {
        // Both directions are tried: 21 opens a round and lacks a banner, 22 does not open one and
        // carries a banner.
        var opener = Level(21, "0:y *y0");
        Assert.Contains(Lint.Check(opener), f => f.Contains("needs a banner"));
        var other = Level(22, "0:y *y0");
        other.level!.banner = new LocalizedText("Ronda", "Round");
        Assert.Contains(Lint.Check(other), f => f.Contains("only a round's first level"));
    }

    [Fact]
    public void TutorialLevelsMustHoldTheSquaresTheirTextsName()
    {
        // The script of level 11 in TutorialPathTests waits for this same square. A plain row has
        // no lift at all, so both faults come back in one list.
        var f = Lint.Check(Level(11, "0:y *y0"));
        Assert.Contains(f, x => x.Contains("squareLift_21_28_-1"));
        Assert.Contains(f, x => x.Contains("lift at floor 0"));
    }

    [Fact]
    public void FileNameAndLevelNumberAgree()
    {
        var item = Level(7, "0:y *y0");
        item.name = "008";
        Assert.Contains(Lint.Check(item), f => f.Contains("holds level 7"));
    }
}
