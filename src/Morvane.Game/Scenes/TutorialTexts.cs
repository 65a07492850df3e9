using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Shell.Ui;
using Morvane.Rules.Levels;

namespace Morvane.Game.Scenes;

/// <summary>
/// The tutorial's texts of a level file as children of the tutorial holder: "txt_es_N" and "txt_en_N", each a
/// fading card that takes no presses, and the round banner "txtRound" inside text 0 of each language.
/// </summary>
public static class TutorialTexts
{
    public static readonly Vector2 BANNER_AT = new(0, -230);
    public static readonly Vector2 BANNER_SIZE = new(1000, 130);

    /// <summary>Adds the texts of _file (none for a level without a tutorial) under _holder.</summary>
    public static void Build(SceneObject _holder, LevelFile? _file)
    {
        var texts = new SortedDictionary<int, TutorialText>();
        foreach (var t in _file?.tutorial ?? new List<TutorialText>())
        {
            // Keys are the text numbers; a key that is not one is a fault of the file, left out.
            if (!int.TryParse(t.key, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ||
                n >= Tutorial.MAX_TXT_TUTORIAL)
            {
                Log.Error($"Tutorial text key \"{t.key}\" of level {_file!.level} is not a text number; left out");
                continue;
            }
            texts[n] = t;
        }
        var banner = _file?.banner;
        if (banner != null && !texts.ContainsKey(0)) texts[0] = new TutorialText("0", "", "");

        foreach (var (n, t) in texts)
        {
            var es = Text(_holder, LevelNames.TutorialText("es", n), t.es);
            var en = Text(_holder, LevelNames.TutorialText("en", n), t.en);
            if (n == 0 && banner != null)
            {
                Banner(es, banner.es);
                Banner(en, banner.en);
            }
        }
    }

    // Each text fills the holder, so the card follows the holder's width in wide windows.
    private static SceneObject Text(SceneObject _holder, string _name, string _text)
    {
        var group = Ui.StretchGroup(_holder, _name);
        var fade = group.GetComponent<FadeGroup>()!;
        fade.alpha = 0f;
        fade.acceptsTouches = false;
        fade.interactable = false;
        if (_text != "")
        {
            var card = Ui.Stretch(group, LevelNames.TUTORIAL_CARD).AddComponent<Image>();
            card.color = Palette.CARD_DARK;
            card.cornerRadius = Ui.CARD_RADIUS;
            card.raycastTarget = false;
            var txt = Ui.Stretch(group, "txt");
            txt.rect!.Stretch(30, 15, 30, 15);
            var t = txt.AddComponent<Text>();
            t.text = _text;
            t.fontSize = TypeSize.BODY;
            t.color = Palette.TEXT_LIGHT;
            t.alignment = TextAnchor.MiddleCenter;
        }
        return group;
    }

    // The banner sits just under the card, over the board, so it has a dark card of its own to stay readable on
    // any cube colour.
    private static void Banner(SceneObject _text, string _banner)
    {
        var round = Ui.Rect(_text, LevelNames.TXT_ROUND, BANNER_SIZE, BANNER_AT);
        round.rect!.anchoredPosition = BANNER_AT;
        var card = Ui.Stretch(round, LevelNames.TUTORIAL_CARD).AddComponent<Image>();
        card.color = Palette.CARD_DARK;
        card.cornerRadius = Ui.CARD_RADIUS;
        card.raycastTarget = false;
        var txt = Ui.Text(round, "txt", _banner, TypeSize.TITLE, Palette.PRIMARY, BANNER_SIZE, default, true);
        // A title line is 1.22 of its size high: the text's box keeps that much of the card's height.
        txt.sceneObject.rect!.Stretch(30, 5, 30, 5);
    }
}
