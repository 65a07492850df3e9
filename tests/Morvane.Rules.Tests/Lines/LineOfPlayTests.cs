/*
 * Checks the compact text form of a line of play: reading it into commands, writing it back, and
 * refusing bad input. A command is three characters, for row, column and action, while a resume
 * mark is a single bar.
 */
using Morvane.Rules.Lines;

namespace Morvane.Rules.Tests.Lines;

public class LineOfPlayTests
{
    /// <summary>
    /// Cell characters count 0-9, a-z, A-Z, then - and _, so k is 20, q is 26, A is 36 and _ is 63.
    /// Case matters in the action too: U is UP, u is LIFT_UP.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("kqR", "20,26,RIGHT")]
    [InlineData("00U_-D", "0,0,UP 63,62,DOWN")]
    [InlineData("kquaZxkqL", "20,26,LIFT_UP 10,61,REMOVE_BOX 20,26,LEFT")]
    [InlineData("|kqd|", "RESUME 20,26,LIFT_DOWN RESUME")]
    [InlineData("A0a", "36,0,ADD_BOX")]
    public void A_line_reads_as_its_commands_and_writes_back_the_same(string _text, string _commands)
    {
        Assert.True(LineOfPlay.TryRead(_text, out var line, out var error), error);
        var shown = string.Join(" ", line.Select(c => c.kind == LineCommandKind.RESUME ? "RESUME" : $"{c.row},{c.column},{c.kind}"));
        Assert.Equal(_commands, shown);
        Assert.Equal(_text, LineOfPlay.Write(line));
    }

    /// <summary>
    /// In kqRk the first command is complete, yet no command is handed back. The last row starts
    /// with a non-ASCII letter that merely resembles k.
    /// </summary>
    [Theory]
    [InlineData("kq", "inside a command")]
    [InlineData("kqRk", "inside a command")]
    [InlineData("kqZ", "is not one")]
    [InlineData("k?R", "is not one")]
    [InlineData("kq R", "is not one")]
    [InlineData("ĸqR", "is not one")]
    public void A_malformed_line_is_refused_whole(string _text, string _why)
    {
        Assert.False(LineOfPlay.TryRead(_text, out var line, out var error));
        Assert.Empty(line);
        Assert.Contains(_why, error);
    }

    [Theory]
    [InlineData(LineOfPlay.MAX_COMMANDS, true)]
    [InlineData(LineOfPlay.MAX_COMMANDS + 1, false)]
    public void A_line_longer_than_any_attempt_is_refused(int _commands, bool _read)
    {
        var text = string.Concat(Enumerable.Repeat("kqR", _commands));
        Assert.Equal(_read, LineOfPlay.TryRead(text, out _, out var error));
        if (!_read) Assert.Contains("too long", error);
    }

    [Fact]
    public void A_cell_beyond_what_a_line_can_name_is_not_written()
    {
        var sb = new System.Text.StringBuilder();
        // The highest value one character can hold is 63, so row 64 is the first that does not
        // fit. The builder must stay untouched when this throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => LineOfPlay.Append(sb, new LineCommand(64, 0, LineCommandKind.UP)));
        Assert.Equal("", sb.ToString());
    }
}
