/*
 * Checks the star rating from three sides: the calculation in Stars.For, the stars lit on the
 * browser's level tiles, and the legend's words and placement. Screen tests set the player's
 * progress and open the browser, then read colours, scales and on-screen boxes from the built
 * scene. A record entered before opening is shown at once, while one entered afterwards needs
 * UpdateLevels. Expected values derive from each level's minMoves, so they do not depend on a
 * particular level's par.
 */
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Screens;

/// <summary>The browser's stars on the real levels, against their proven par, and the legend that explains them.</summary>
public sealed class BrowserStarsTests : ScreenTest
{
    /// <summary>
    /// Counts the stars a player would see as earned. A row scaled to zero is hidden and counts as
    /// 0 whatever its colours; otherwise the stars in the earned colour are counted.
    /// </summary>
    private int Lit(int _n)
    {
        var row = h.Find(BrowserManager.STARS + _n);
        if (row.localScale.X == 0) return 0;
        int lit = 0;
        for (int k = 1; k <= Stars.MAX; k++)
            if (row.GetChildByName(BrowserManager.STAR + k)!.GetComponent<Image>()!.color == BrowserManager.STAR_EARNED) lit++;
        return lit;
    }

    // Level, moves over its par in the record (null: no record), stars shown, with the player on level 9.
    [Theory]
    [InlineData(2, null, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 2)]
    [InlineData(8, 40, 1)]
    [InlineData(9, null, 0)]
    [InlineData(10, null, 0)]
    public void Solved_levels_show_their_stars_and_open_ones_none(int _level, int? _overPar, int _stars)
    {
        // The record is built from the real par: level 4 gets par + 1 and shows two stars, level 8
        // gets par + 40 and drops to one. Level 2 is solved without a record and keeps one star;
        // level 9 is the one still to be solved and shows none.
        int par = LevelLibrary.Get(_level)!.minMoves;
        Assert.True(par > 0);
        Player.maxLevel = Player.currLevel = 9;
        OpenLoggedIn("Browser");
        if (_overPar is int over) Player.SetRecord(_level, 0, new LevelRecord(par + over, 30));
        // The browser is already open when the record is set, so its tiles must be refreshed
        // before they are read.
        BrowserManager.UpdateLevels();
        Assert.Equal(_stars, Lit(_level));
        Assert.Equal(_stars > 0, h.Find(BrowserManager.STARS + _level).localScale.X == 1);
    }

    /// <summary>
    /// The limit is par plus a quarter, with the fraction dropped: par 9 gives 11.25, so 11 moves
    /// earn two stars and 12 earn one. Par 8 gives exactly 10, which still counts.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3)]
    [InlineData(8, 10, 2)]
    [InlineData(8, 11, 1)]
    [InlineData(9, 11, 2)]
    [InlineData(9, 12, 1)]
    [InlineData(4, 5, 2)]
    [InlineData(4, 6, 1)]
    public void A_second_star_allows_a_quarter_over_the_par_in_whole_moves(int _par, int _moves, int _stars) =>
        Assert.Equal(_stars, Stars.For(true, new LevelRecord(_moves, 10), _par));

    [Fact]
    public void A_record_from_this_run_lights_its_stars_and_the_legend_names_them_in_both_languages()
    {
        Player.maxLevel = Player.currLevel = 4;
        // Set before the browser opens, so the tiles are right without a refresh.
        Player.SetRecord(1, 0, new LevelRecord(LevelLibrary.Get(1)!.minMoves, 12));
        OpenLoggedIn("Browser");
        Assert.Equal(3, Lit(1));
        Assert.Equal(1, Lit(2));
        Assert.Equal(0, Lit(4));
        // The escapes are no-break spaces, which keep the number from being split from its sign;
        // Spanish has one before the percent sign too.
        Assert.Equal(new[] { "Solved", "Par +\u00A025%", "At par" },
            Enumerable.Range(1, 3).Select(k => TextOf($"legend/stars_{k}/txt/txt_en")));
        Assert.Equal(new[] { "Resuelto", "Mínimo +\u00A025\u00A0%", "Con el mínimo" },
            Enumerable.Range(1, 3).Select(k => TextOf($"legend/stars_{k}/txt/txt_es")));
        // Each entry holds its stars and one text child, hence the minus one.
        for (int k = 1; k <= 3; k++) Assert.Equal(k, h.Find("legend").Find($"stars_{k}")!.childCount - 1);
    }

    // The words' boxes are what the text fit measures them against; here they must keep clear of the stars, the
    // tiles and the title, and the whole legend must sit over the two columns of tiles, centred on them.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1872, 720)]
    public void The_legend_sits_centred_over_the_tiles_with_each_columns_stars_above_its_words(int _width, int _height)
    {
        // Set before opening, so that the scene is built for this size.
        Screen.SetSize(_width, _height);
        OpenLoggedIn("Browser");
        var left = OnScreen(h.Find("slot_1"));
        var right = OnScreen(h.Find("slot_2"));
        var title = OnScreen(h.Find("txtPage"));
        float tilesMid = (left.min.X + right.max.X) / 2f;
        // Start at the opposite extremes, so the first column measured replaces them all.
        float lowest = float.MaxValue, highest = float.MinValue, from = float.MaxValue, to = float.MinValue;
        for (int k = 1; k <= Stars.MAX; k++)
        {
            var words = OnScreen(Find($"legend/stars_{k}/txt"));
            var entry = h.Find("legend").Find($"stars_{k}")!;
            float starsFrom = float.MaxValue, starsTo = float.MinValue, starsBottom = float.MaxValue;
            for (int i = 1; i <= k; i++)
            {
                var star = OnScreen(entry.GetChildByName("star_" + i)!);
                starsFrom = MathF.Min(starsFrom, star.min.X);
                starsTo = MathF.Max(starsTo, star.max.X);
                starsBottom = MathF.Min(starsBottom, star.min.Y);
                highest = MathF.Max(highest, star.max.Y);
            }
            // Y grows upwards, so a box's min.Y is its lower edge. Half a unit of overlap is
            // allowed for rounding, here and in the edge checks below.
            Assert.True(starsBottom >= words.max.Y - 0.5f, $"column {k}: stars down to {starsBottom}, words up to {words.max.Y}");
            // The last argument is the number of decimals compared: the centres must agree to one.
            Assert.Equal((words.min.X + words.max.X) / 2f, (starsFrom + starsTo) / 2f, 1);
            lowest = MathF.Min(lowest, words.min.Y);
            from = MathF.Min(from, words.min.X);
            to = MathF.Max(to, words.max.X);
        }
        // slot_1 and slot_2 stand for the two tile columns; their outer edges bound the legend's
        // words.
        Assert.True(from >= left.min.X - 0.5f && to <= right.max.X + 0.5f, $"legend {from}..{to}, tiles {left.min.X}..{right.max.X}");
        Assert.Equal(tilesMid, (from + to) / 2f, 1);
        Assert.True(lowest >= left.max.Y - 0.5f, $"legend down to {lowest}, tiles up to {left.max.Y}");
        Assert.True(highest <= title.min.Y + 0.5f, $"legend up to {highest}, title from {title.min.Y}");
    }
}
