using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Screens;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;

namespace Morvane.Game.Scenes;

/// <summary>
/// The settings panel (main menu and side menu): language pills, music and effects sliders with their struck
/// speakers, rate and share, the social letters, terms and credits, and the credits page over it.
/// </summary>
public static class SettingsPanel
{
    public const int SORTING_ORDER = 25;

    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("SettingsCanvas", SORTING_ORDER);
        var panel = Ui.StretchGroup(canvas, SettingsNames.PANEL);
        Ui.Veil(panel);
        var card = Ui.Card(panel, "card", new Vector2(940, 1560));

        Ui.TextPair(card, "title", ScreenTexts.SETTINGS, TypeSize.TITLE, Palette.INK, new Vector2(700, 130),
            new Vector2(0, 660), true);
        Ui.RoundButton(card, SettingsNames.CLOSE, Sprites.CLOSE, new Vector2(380, 680), 110);

        var language = Ui.Rect(card, SettingsNames.LANGUAGE, new Vector2(840, 130), new Vector2(0, 480));
        Ui.TextPair(language, "label", ScreenTexts.LANGUAGE, TypeSize.BODY, Palette.INK, new Vector2(360, 110),
            new Vector2(-230, 0), true, TextAnchor.MiddleLeft);
        LanguagePill(language, SettingsNames.LANG_ES, true);
        LanguagePill(language, SettingsNames.LANG_EN, false);

        var sound = Ui.Rect(card, SettingsNames.SOUND, new Vector2(840, 360), new Vector2(0, 230));
        VolumeRow(sound, SettingsNames.MUSIC, Sprites.MUSIC, ScreenTexts.MUSIC, 90);
        var fx = VolumeRow(sound, SettingsNames.FX, Sprites.SPEAKER, ScreenTexts.EFFECTS, -90);
        fx.sceneObject.AddComponent<PointerUpRelay>().onPointerUp += SettingsManager.OnPointerUpFxSlider;

        var likes = Ui.Rect(card, "likes", new Vector2(840, 290), new Vector2(0, -100));
        var rate = Ui.Button(likes, SettingsNames.RATE, new Vector2(760, 120), new Vector2(0, 70), ButtonStyle.SECONDARY,
            _icon: Sprites.STAR, _fontSize: TypeSize.BODY, _es: null);
        Required.Child(rate, Ui.ICON).rect!.anchoredPosition = new Vector2(-300, 0);
        // Platforms without a store show the Android label (the settings' rule); there the button opens the web page.
        var playLabel = Services.device.platform == RuntimePlatform.OTHER ? ScreenTexts.WEB_PAGE : ScreenTexts.RATE_PLAY_STORE;
        Ui.TextPair(rate, SettingsNames.PLAY_STORE, playLabel, TypeSize.BODY, Palette.SECONDARY_TEXT,
            new Vector2(600, 110), new Vector2(50, 0), true);
        Ui.TextPair(rate, SettingsNames.APP_STORE, ScreenTexts.RATE_APP_STORE, TypeSize.BODY, Palette.SECONDARY_TEXT,
            new Vector2(600, 110), new Vector2(50, 0), true);
        Ui.Button(likes, SettingsNames.SHARE, new Vector2(760, 120), new Vector2(0, -70), ButtonStyle.SECONDARY,
            ScreenTexts.SHARE, Sprites.SHARE, _fontSize: TypeSize.BODY);

        Ui.TextPair(card, "follow", ScreenTexts.FOLLOW, TypeSize.SMALL, Palette.INK_SOFT, new Vector2(600, 60),
            new Vector2(0, -300));
        SocialRow(card, new Vector2(0, -400));

        Ui.Button(card, SettingsNames.TERMS, new Vector2(560, 100), new Vector2(0, -540), ButtonStyle.SECONDARY,
            ScreenTexts.TERMS, _fontSize: TypeSize.SMALL);
        Ui.Button(card, SettingsNames.CREDITS, new Vector2(560, 100), new Vector2(0, -670), ButtonStyle.SECONDARY,
            ScreenTexts.CREDITS, Sprites.STAR, _fontSize: TypeSize.SMALL);

        ThanksPage(panel, new Vector2(940, 1560));

        Ui.OnClickAll(panel, SettingsManager.OnClickButton);
        panel.AddComponent<SettingsManager>();
        panel.localScale = Vector3.Zero;
        return panel;
    }

    /// <summary>The three social buttons, each a plain letter, in the same order and with the same letters on
    /// every screen; _gap is the distance between their centres.</summary>
    public static SceneObject[] SocialRow(SceneObject _parent, Vector2 _pos, float _size = 120, float _gap = 180) =>
        new[]
        {
            Ui.LetterButton(_parent, SettingsNames.FACEBOOK, "F", _pos + new Vector2(-_gap, 0), _size),
            Ui.LetterButton(_parent, SettingsNames.INSTAGRAM, "I", _pos, _size),
            Ui.LetterButton(_parent, SettingsNames.TWITTER, "T", _pos + new Vector2(_gap, 0), _size),
        };

    /// <summary>The credits page: a card over its parent with a back button.</summary>
    public static SceneObject ThanksPage(SceneObject _parent, Vector2 _size)
    {
        var thanks = Ui.Card(_parent, SettingsNames.THANKS, _size);
        Ui.Icon(thanks, "heart", Sprites.STAR, 140, Palette.PRIMARY, new Vector2(0, _size.Y / 2 - 150));
        Ui.TextPair(thanks, "title", ScreenTexts.THANKS_TITLE, TypeSize.LEVEL_TITLE, Palette.INK,
            new Vector2(_size.X - 80, 110), new Vector2(0, _size.Y / 2 - 290), true);
        Ui.TextPair(thanks, "body", ScreenTexts.THANKS_BODY, TypeSize.BODY, Palette.INK_SOFT,
            new Vector2(_size.X - 120, _size.Y - 620), new Vector2(0, -20));
        Ui.Button(thanks, SettingsNames.BACK_THANKS, new Vector2(460, 140), new Vector2(0, -_size.Y / 2 + 130),
            ButtonStyle.PRIMARY, ScreenTexts.BACK, Sprites.ARROW_LEFT);
        thanks.localScale = Vector3.Zero;
        return thanks;
    }

    // A two-part pill "ES | EN" with the language it stands for highlighted; one of the two buttons shows at a time.
    private static void LanguagePill(SceneObject _parent, string _name, bool _spanish)
    {
        var pill = Ui.Button(_parent, _name, new Vector2(380, 110), new Vector2(200, 0), ButtonStyle.SECONDARY);
        Ui.Image(pill, "highlight", new Vector2(180, 90), new Vector2(_spanish ? -90 : 90, 0), Palette.PRIMARY, "", 45);
        Ui.Text(pill, "es", "ES", TypeSize.BODY, _spanish ? Palette.PRIMARY_TEXT : Palette.TEXT_DIM,
            new Vector2(180, 90), new Vector2(-90, 0), true);
        Ui.Text(pill, "en", "EN", TypeSize.BODY, _spanish ? Palette.TEXT_DIM : Palette.PRIMARY_TEXT,
            new Vector2(180, 90), new Vector2(90, 0), true);
    }

    // A label, a speaker (struck through at 0) and the slider; the speaker and its strike are the slider's children.
    private static Slider VolumeRow(SceneObject _parent, string _name, string _icon, Bilingual _label, float _y)
    {
        // Small print keeps its 14 px in small windows: the label's box leaves room for that.
        Ui.TextPair(_parent, _name + "Label", _label, TypeSize.SMALL, Palette.INK_SOFT, new Vector2(560, 56),
            new Vector2(60, _y + 55), false, TextAnchor.MiddleLeft);
        var slider = Ui.Slider(_parent, _name, new Vector2(560, 36), new Vector2(60, _y));
        slider.SetValueWithoutNotify(1f);
        var so = slider.sceneObject;
        Ui.Icon(so, "icon", _icon, 90, Palette.INK, new Vector2(-90, 0), Anchor.LEFT).rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var strike = Ui.Image(so, SettingsNames.STRIKE, new Vector2(110, 12), new Vector2(-90, 0), Palette.WARNING, "", 6, Anchor.LEFT);
        strike.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        strike.sceneObject.localEulerAngles = new Vector3(0, 0, -45);
        strike.sceneObject.localScale = Vector3.Zero;
        return slider;
    }
}
