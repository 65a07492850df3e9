using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Boosters;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Testing;

/// <summary>
/// Opens every screen of the game as a logged-in player who has reached the end (every panel, offer, curtain,
/// tutorial text and banner is built with its scene) and reads back every text on it, with the box it is laid out
/// in. The texts the game writes while it runs are filled with their longest likely values first: a three-digit
/// booster price, a three-digit move count, a twenty-character nick, the countdown, level 100.
/// </summary>
public static class TextTour
{
    /// <summary>
    /// One text widget: where it is, what it says (what it says now, or another text the game writes into it) and
    /// the box (canvas units) it must fit in.
    /// </summary>
    public sealed record Seen(string scene, string path, Text text, Vector2 box, string value)
    {
        public override string ToString() => $"{scene} {path}: \"{value}\"";
    }

    public const string LONG_NICK = "Maximiliana_Herrera9";
    public const int LONG_PRICE = 100;
    public const int LONG_MOVES = 199;

    /// <summary>Every scene the player can reach.</summary>
    public static IEnumerable<string> Scenes()
    {
        yield return "Logo";
        yield return "MainMenu";
        yield return "Browser";
        yield return "TheEnd";
        foreach (var n in LevelLibrary.Numbers()) yield return LevelManager.LevelScene(n);
        yield return LevelScene.DAILY;
    }

    private const string DAILY_MAP =
        "center[0,50,0,00,0,50]floors[0,0,0]blocks[]lifts[]yellowGoals[1,0,0]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]";

    /// <summary>Opens _scene in _lang in a fresh harness state and returns every text it holds.</summary>
    public static List<Seen> Visit(GameHarness _h, string _scene, string _lang)
    {
        Player.Init();
        Player.lang = _lang;
        Player.id = 42;
        Player.nick = LONG_NICK;
        Player.endCode = "K4Q8ZW";
        Player.maxLevel = GameManager.NUM_LEVELS;
        Player.coins = 999;
        GameManager.internet = 1;
        GameManager.login = 1;
        _h.http.Answer("*", "{\"response\":\"OK\"}");
        TimeManager.secondsToNextDaily = 86399;
        foreach (var data in GameManager.levels)
        {
            data.coinsAddCube = data.coinsRemoveCube = data.coinsSolvedMap = LONG_PRICE;
            data.coinsComplete = LONG_PRICE;
        }
        bool level = _scene.StartsWith("Level_", StringComparison.Ordinal);
        if (_scene == LevelScene.DAILY)
        {
            Player.currLevel = -34;
            GameManager.dailyLevel = new LevelData { id = 9853, map = DAILY_MAP, coinsComplete = 30, minMoves = 99 };
        }
        else if (level)
            Player.currLevel = int.Parse(_scene["Level_".Length..], CultureInfo.InvariantCulture);
        SceneManager.currScene = level ? GameScene.LEVEL : _scene switch
        {
            "Logo" => GameScene.LOGO,
            "MainMenu" => GameScene.MAIN_MENU,
            "Browser" => GameScene.BROWSER,
            _ => GameScene.THE_END,
        };
        _h.LoadScene(_scene);
        _h.RunFor(0.5f);
        if (level)
        {
            MovesManager.attemptMoves = LONG_MOVES;
            // The confirm questions as the panels write them when they open, with the price.
            foreach (var (panel, text, question) in new[]
                     {
                         (BoosterNames.ADD_PANEL, "txt_1", BoosterPanels.ADD_1),
                         (BoosterNames.REMOVE_PANEL, "txt_1", BoosterPanels.REMOVE_1),
                         (BoosterNames.SOLVED_PANEL, "txt_0", BoosterPanels.SOLVED_0),
                         (BoosterNames.HINT_PANEL, "txt_0", BoosterPanels.HINT_0),
                     })
            {
                var holder = _h.TryFind(panel)?.Find(BoosterNames.POPUP + "/" + text);
                if (holder != null) Ui.SetPair(holder, BoosterPanels.WithPrice(question, LONG_PRICE));
            }
            _h.RunFrames(2);
        }
        // The loading bar full, as its own writer words it in the player's language.
        var fill = _h.TryFind("fillProgressBar");
        if (fill != null)
        {
            fill.localScale = new Vector3(1, 1, 1);
            Morvane.Game.Screens.SecurityManager.OnUpdateFillPreload();
        }
        // The curtain's line of this attempt against the par and a record.
        var record = Morvane.Game.Level.BackgroundManager.curtainCompleteLevel?.GetChildByName(CurtainNames.TXT_RECORD);
        if (record != null)
            Ui.SetPair(record, LevelRecords.Summary(LONG_MOVES, LevelRecords.Par(Player.currLevel), new LevelRecord(LONG_MOVES, 999)));
        // The curtain's reward of several coins.
        if (Morvane.Game.Level.BackgroundManager.txtCoins is { } coins)
            Ui.SetPair(coins, "+" + LONG_PRICE + " monedas", "+" + LONG_PRICE + " coins");
        var seen = new List<Seen>();
        foreach (var t in World.FindComponents<Text>())
        {
            if (t.isDestroyed || t.sceneObject.rect == null) continue;
            seen.Add(new Seen(_scene, PathOf(t.sceneObject), t, t.sceneObject.rect.size, t.text));
        }
        // What the hint's panel says instead of its search line when the search ends without a move.
        if (level) Also(seen, _scene, _h.TryFind(BoosterNames.HINT_PANEL)?.Find(BoosterNames.POPUP + "/txt_1"),
            LevelTexts.STUCK, BoosterPanels.HINT_TOO_LONG);
        return seen;
    }

    /// <summary>Other texts the game writes into the pair holder _holder, each read as if it were written now.</summary>
    private static void Also(List<Seen> _seen, string _scene, SceneObject? _holder, params Bilingual[] _texts)
    {
        if (_holder == null) return;
        foreach (var (name, pick) in new (string, Func<Bilingual, string>)[] { ("txt_es", b => b.es), ("txt_en", b => b.en) })
        {
            var t = _holder.GetChildByName(name)?.GetComponent<Text>();
            if (t?.sceneObject.rect == null) continue;
            foreach (var b in _texts)
                _seen.Add(new Seen(_scene, PathOf(t.sceneObject), t, t.sceneObject.rect.size, pick(b)));
        }
    }

    /// <summary>The object's names from its root down, joined by "/".</summary>
    public static string PathOf(SceneObject _so)
    {
        var names = new List<string>();
        for (var so = _so; so != null; so = so.parent) names.Add(so.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>"es" or "en" when the widget is one language's member of a pair (its name or an ancestor's says so).</summary>
    public static string? LanguageOf(SceneObject _so)
    {
        for (var so = _so; so != null; so = so.parent)
        {
            if (so.name == "txt_es" || so.name.StartsWith("txt_es_", StringComparison.Ordinal)) return "es";
            if (so.name == "txt_en" || so.name.StartsWith("txt_en_", StringComparison.Ordinal)) return "en";
        }
        return null;
    }
}
