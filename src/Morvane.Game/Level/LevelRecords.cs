using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// The records side of a completion: the attempt's moves and time are taken when the board is solved, kept in the
/// profile once the server has accepted the completion, and written on the curtain ("Moves 12 · par 9 · best 10",
/// and "New record!" when the attempt beat the level's record).
/// </summary>
public static class LevelRecords
{

    public static readonly Bilingual NEW_RECORD = new("¡Nuevo récord!", "New record!");

    /// <summary>Whether this attempt counted every move from the level's start: a level resumed from a snapshot
    /// counts on from the moves stored with it, and one stored without them (an older save) does not.</summary>
    public static bool wholeAttempt;
    /// <summary>The attempt as solved; NONE until the board is solved.</summary>
    public static LevelRecord completion;
    /// <summary>The level's record before this attempt.</summary>
    public static LevelRecord previous;
    public static bool beaten;
    private static int level;
    private static int dailyId;

    public static void ResetStatics()
    {
        wholeAttempt = false;
        completion = previous = LevelRecord.NONE;
        beaten = false;
        level = dailyId = 0;
    }

    /// <summary>The level starts: which level or daily board it is, and whether its count will be whole.</summary>
    public static void Begin()
    {
        ResetStatics();
        level = Player.currLevel;
        dailyId = level <= 0 ? GameManager.dailyLevel?.id ?? 0 : 0;
        wholeAttempt = level <= 0 ? Player.autoCopyDailyMap == ""
            : Player.GetAutoCopyMap(level) == "" || Player.GetAutoCopyMoves(level) > 0;
    }

    /// <summary>The board is solved: the attempt's moves and play time, and the record it is measured against.</summary>
    public static void OnSolved()
    {
        completion = new LevelRecord(MovesManager.attemptMoves, PhpManager.PlaySeconds());
        previous = Player.GetRecord(level, dailyId);
    }

    /// <summary>The server has accepted the completion: the record is kept and saved with the profile.</summary>
    public static void OnAccepted()
    {
        beaten = false;
        if (wholeAttempt && completion.IsSet && Player.SetRecord(level, dailyId, completion))
            beaten = previous.IsSet;
        WriteCurtain();
    }

    /// <summary>The level's par: the proven minimum of a numbered level, or the one the server names for the daily
    /// board; 0 when unknown.</summary>
    public static int Par(int _level) =>
        _level >= 1 ? LevelLibrary.Get(_level)?.minMoves ?? 0 : GameManager.dailyLevel?.minMoves ?? 0;

    /// <summary>"Moves 12 · par 9 · best 10" / "Movimientos 12 · mínimo 9 · mejor 10": par and best only where they exist.</summary>
    public static Bilingual Summary(int _moves, int _par, LevelRecord _best)
    {
        string n = _moves.ToString(CultureInfo.InvariantCulture);
        // Each figure stays with its word (no-break spaces) when the line wraps.
        string es = "Movimientos\u00A0" + n, en = "Moves\u00A0" + n;
        if (_par > 0)
        {
            var p = _par.ToString(CultureInfo.InvariantCulture);
            es += " · mínimo\u00A0" + p;
            en += " · par\u00A0" + p;
        }
        if (_best.IsSet)
        {
            var b = _best.moves.ToString(CultureInfo.InvariantCulture);
            es += " · mejor\u00A0" + b;
            en += " · best\u00A0" + b;
        }
        return new Bilingual(es, en);
    }

    private static void WriteCurtain()
    {
        var curtain = BackgroundManager.curtainCompleteLevel;
        if (curtain == null || curtain.isDestroyed) return;
        Ui.SetPair(Required.Child(curtain, CurtainNames.TXT_RECORD), Summary(completion.moves, Par(level), previous));
        var news = Required.Child(curtain, CurtainNames.TXT_NEW_RECORD);
        if (beaten) news.SetVisible();
        else news.SetInvisible();
    }
}
