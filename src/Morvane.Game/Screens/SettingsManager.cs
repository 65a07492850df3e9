/*
 * Applies language and volume changes as the player makes them and routes the presses of the
 * panel's buttons. Awake finds the parts, picks the store label and hooks the sliders; Start then
 * runs Init, which takes the volumes from the profile and hides the panel until Open. The state is
 * static, so callers need no instance, and null checks cover the time when no panel is loaded.
 * Slider moves reach SoundManager through two handlers; values set from the profile bypass them,
 * so the strikes are refreshed by an explicit call.
 */
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Engagement;
using Morvane.Game.Level;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The settings panel over the main menu and the side menu: language, music and effects volumes, the game's
/// links and the credits page. The component sits on the panel object.
/// </summary>
public sealed class SettingsManager : Component
{
    public static SceneObject? panel;
    public static SceneObject? btnClose;
    public static SceneObject? btnLangEs;
    public static SceneObject? btnLangEn;
    public static Slider? sliderMusic;
    public static Slider? sliderFx;
    public static SceneObject? thanks;

    internal static void ResetStatics()
    {
        panel = btnClose = btnLangEs = btnLangEn = thanks = null;
        sliderMusic = sliderFx = null;
    }

    public override void Awake()
    {
        panel = sceneObject;
        btnClose = Required.Deep(sceneObject, SettingsNames.CLOSE);
        var language = Required.Deep(sceneObject, SettingsNames.LANGUAGE);
        btnLangEs = Required.Child(language, SettingsNames.LANG_ES);
        btnLangEn = Required.Child(language, SettingsNames.LANG_EN);
        var sound = Required.Deep(sceneObject, SettingsNames.SOUND);
        sliderMusic = Required.Component<Slider>(sound, SettingsNames.MUSIC);
        sliderFx = Required.Component<Slider>(sound, SettingsNames.FX);
        // The result is dropped here: SetStrike looks the strike up again by the same name at each
        // change.
        Required.Child(sliderMusic.sceneObject, SettingsNames.STRIKE);
        Required.Child(sliderFx.sceneObject, SettingsNames.STRIKE);
        thanks = Required.Deep(sceneObject, SettingsNames.THANKS);

        var like = Required.Deep(sceneObject, SettingsNames.RATE);
        bool ios = Services.device.platform == RuntimePlatform.IOS;
        var play = Required.Deep(like, SettingsNames.PLAY_STORE);
        var app = Required.Deep(like, SettingsNames.APP_STORE);
        // Both labels sit on the one rate button, so exactly one may show: iOS gets the app store
        // label, and every other platform the play store one.
        if (ios) { play.SetInvisible(); app.SetVisible(); }
        else { play.SetVisible(); app.SetInvisible(); }
        thanks.SetInvisible();

        // Hooked only after both sliders are found, and once per Awake; a second subscription
        // would run the handler twice for each move.
        sliderMusic.onValueChanged += OnChangedMusicSlider;
        sliderFx.onValueChanged += OnChangedFxSlider;
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        // The statics are cleared only while they still belong to this object. If another settings
        // panel has already registered itself in Awake, destroying this one must not wipe the
        // newer references.
        if (panel == sceneObject) ResetStatics();
    }

    public static void Init()
    {
        // With no positive player id the sliders keep the values they were built with;
        // SetSoundSliders can fill them in later.
        if (Player.id > 0)
        {
            // Set without notifying, so OnChangedMusicSlider does not run and no volume is changed
            // here. That also skips the strike, hence the UpdateStrikes call below.
            sliderMusic?.SetValueWithoutNotify(Player.musicVolume);
            sliderFx?.SetValueWithoutNotify(Player.fxVolume);
            UpdateStrikes();
        }
        panel?.SetInvisible();
        // Hiding and popping go together: a hidden panel left on the stack would still count as
        // covering the menus beneath it.
        ModalStack.Pop(panel);
        thanks?.SetInvisible();
    }

    public static bool IsVisible() => panel != null && !panel.isDestroyed && panel.IsVisible();

    public static void Open()
    {
        if (panel == null) return;
        // Only the pill of the language not in force is hidden; the language setters swap the two
        // later. Any value other than "es" counts as English.
        if (Player.lang == "es") btnLangEn?.SetInvisible();
        else btnLangEs?.SetInvisible();
        // Close leaves the alpha at 0, so making the panel visible would not be enough to show it
        // again.
        panel.SetAlpha(1f);
        panel.SetVisible();
        ModalStack.Push(panel);
    }

    public static void Close()
    {
        if (panel == null) return;
        panel.SetInvisible();
        ModalStack.Pop(panel);
        panel.SetAlpha(0f);
    }

    public static void SetLangToSpanish()
    {
        // The pills swap places: the one left showing names the language now in force, and
        // pressing it leads to the other setter.
        btnLangEn?.SetInvisible();
        btnLangEs?.SetVisible();
        // The language is set before SaveData so that the save carries the new choice, and before
        // the translation so that code reading Player.lang during it sees the same language.
        Player.lang = "es";
        Player.SaveData();
        TranslateManager.TranslateToSpanish();
        Tutorial.GoToText(Tutorial.idCurrText);
    }

    public static void SetLangToEnglish()
    {
        btnLangEs?.SetInvisible();
        btnLangEn?.SetVisible();
        Player.lang = "en";
        Player.SaveData();
        TranslateManager.TranslateToEnglish();
        Tutorial.GoToText(Tutorial.idCurrText);
    }

    /// <summary>Both sliders from the profile, both strikes, both volumes (the profile has been loaded).</summary>
    public static void SetSoundSliders()
    {
        sliderMusic?.SetValueWithoutNotify(Player.musicVolume);
        sliderFx?.SetValueWithoutNotify(Player.fxVolume);
        UpdateStrikes();
        // Unlike Init, this also passes the volumes to SoundManager, because the silent slider
        // updates above do not reach it.
        SoundManager.ChangeMusicVolume(Player.musicVolume);
        SoundManager.ChangeFxVolume(Player.fxVolume);
    }

    public static void OnChangedMusicSlider(float _value)
    {
        // The strike follows the value handed in, so it changes while the slider is still being
        // dragged.
        SetStrike(sliderMusic, _value);
        SoundManager.ChangeMusicVolume(_value);
    }

    public static void OnChangedFxSlider(float _value)
    {
        SetStrike(sliderFx, _value);
        SoundManager.ChangeFxVolume(_value);
    }

    /// <summary>Releasing the effects slider plays a sample at the new volume.</summary>
    public static void OnPointerUpFxSlider() => SoundManager.Play("lift");

    public static void OnClickButton(SceneObject _clicked)
    {
        // The side menu it opens over is left out, and so is the security overlay: while up it takes every press
        // itself, and as it fades out the panel under it answers again.
        if (ModalStack.IsCoveredExcept(panel, SideMenuManager.panel, SecurityManager.overlay)) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        var name = _clicked.name;
        // The language pills use the sliding click and the other buttons the plain one. Either way
        // the click feedback comes before the action, which may hide the button.
        if (name is SettingsNames.LANG_ES or SettingsNames.LANG_EN) btn.ClickSlideButton();
        else btn.ClickButton();
        switch (name)
        {
            case SettingsNames.CLOSE: Close(); break;
            // The pill names the current language, so pressing the Spanish one switches to
            // English, and the reverse for the next case.
            case SettingsNames.LANG_ES: SetLangToEnglish(); break;
            case SettingsNames.LANG_EN: SetLangToSpanish(); break;
            case SettingsNames.CREDITS: thanks?.SetVisible(); break;
            case SettingsNames.BACK_THANKS: thanks?.SetInvisible(); break;
            case SettingsNames.TERMS: UrlManager.OpenURL(UrlManager.privacy); break;
            case SettingsNames.RATE:
                if (Services.device.platform == RuntimePlatform.ANDROID) UrlManager.OpenURL(UrlManager.playstore);
                else if (Services.device.platform == RuntimePlatform.IOS) UrlManager.OpenURL(UrlManager.appstore);
                // No store to rate in: the button is labelled for the web page and opens it.
                else UrlManager.OpenURL(UrlManager.web);
                // Reported on every platform, whichever page was opened.
                AnalyticsManager.OnFollowSocial("rate", "settings");
                break;
            case SettingsNames.SHARE:
                Services.share.ShareLink("Morvane", "Morvane", UrlManager.web);
                AnalyticsManager.OnFollowSocial("share", "settings");
                break;
            case SettingsNames.FACEBOOK:
                UrlManager.OpenURL(UrlManager.facebook);
                AnalyticsManager.OnFollowSocial("facebook", "settings");
                break;
            case SettingsNames.INSTAGRAM:
                UrlManager.OpenURL(UrlManager.instagram);
                AnalyticsManager.OnFollowSocial("instagram", "settings");
                break;
            case SettingsNames.TWITTER:
                UrlManager.OpenURL(UrlManager.twitter);
                AnalyticsManager.OnFollowSocial("twitter", "settings");
                break;
        }
    }

    private static void UpdateStrikes()
    {
        // Reads the value back from the slider rather than from the profile, so the strike matches
        // what the slider shows.
        if (sliderMusic != null) SetStrike(sliderMusic, sliderMusic.value);
        if (sliderFx != null) SetStrike(sliderFx, sliderFx.value);
    }

    private static void SetStrike(Slider? _slider, float _value)
    {
        if (_slider == null) return;
        var strike = Required.Child(_slider.sceneObject, SettingsNames.STRIKE);
        // Exact comparison: the strike appears only at 0. A value of 0.01 still counts as sound
        // and hides it.
        if (_value == 0f) strike.SetVisible();
        else strike.SetInvisible();
    }
}
