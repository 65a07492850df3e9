using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Boosters;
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
        btnClose = sceneObject.FindDeep("btnClose");
        btnLangEs = sceneObject.FindDeep("language")?.GetChildByName("btnLangEs");
        btnLangEn = sceneObject.FindDeep("language")?.GetChildByName("btnLangEn");
        var sound = sceneObject.FindDeep("sound");
        sliderMusic = sound?.GetChildByName("sliderMusic")?.GetComponent<Slider>();
        sliderFx = sound?.GetChildByName("sliderFx")?.GetComponent<Slider>();
        thanks = sceneObject.FindDeep("thanks");

        var like = sceneObject.FindDeep("btnLike_0");
        bool ios = Services.device.platform == RuntimePlatform.IOS;
        var play = like?.FindDeep("txtPlayStore");
        var app = like?.FindDeep("txtAppStore");
        if (ios) { play?.SetInvisible(); app?.SetVisible(); }
        else { play?.SetVisible(); app?.SetInvisible(); }
        thanks?.SetInvisible();

        if (sliderMusic != null) sliderMusic.onValueChanged += OnChangedMusicSlider;
        if (sliderFx != null) sliderFx.onValueChanged += OnChangedFxSlider;
    }

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (panel == sceneObject) ResetStatics();
    }

    public static void Init()
    {
        if (Player.id > 0)
        {
            sliderMusic?.SetValueWithoutNotify(Player.musicVolume);
            sliderFx?.SetValueWithoutNotify(Player.fxVolume);
            UpdateStrikes();
        }
        panel?.SetInvisible();
        thanks?.SetInvisible();
    }

    public static bool IsVisible() => panel != null && !panel.isDestroyed && panel.IsVisible();

    public static void Open()
    {
        if (panel == null) return;
        if (Player.lang == "es") btnLangEn?.SetInvisible();
        else btnLangEs?.SetInvisible();
        panel.SetAlpha(1f);
        panel.SetVisible();
    }

    public static void Close()
    {
        if (panel == null) return;
        panel.SetInvisible();
        panel.SetAlpha(0f);
    }

    public static void SetLangToSpanish()
    {
        btnLangEn?.SetInvisible();
        btnLangEs?.SetVisible();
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
        SoundManager.ChangeMusicVolume(Player.musicVolume);
        SoundManager.ChangeFxVolume(Player.fxVolume);
    }

    public static void OnChangedMusicSlider(float _value)
    {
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
        if (SolvedMapManager.IsVisible() || UndoManager.IsVisible() || RetryManager.IsVisible()) return;
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        var name = _clicked.name;
        if (name == "btnLangEs" || name == "btnLangEn") btn.ClickSlideButton();
        else btn.ClickButton();
        switch (name)
        {
            case "btnClose": Close(); break;
            case "btnLangEs": SetLangToEnglish(); break;
            case "btnLangEn": SetLangToSpanish(); break;
            case "btnThanks": thanks?.SetVisible(); break;
            case "btnBackThanks": thanks?.SetInvisible(); break;
            case "btnTerms": UrlManager.OpenURL(UrlManager.privacy); break;
            case "btnLike_0":
                if (Services.device.platform == RuntimePlatform.ANDROID) UrlManager.OpenURL(UrlManager.playstore);
                else if (Services.device.platform == RuntimePlatform.IOS) UrlManager.OpenURL(UrlManager.appstore);
                // No store to rate in: the button is labelled for the web page and opens it.
                else UrlManager.OpenURL(UrlManager.web);
                AnalyticsManager.OnFollowSocial("rate", "settings");
                break;
            case "btnLike_1":
                Services.share.ShareLink("Morvane", "Morvane", UrlManager.web);
                AnalyticsManager.OnFollowSocial("share", "settings");
                break;
            case "btnFacebook":
                UrlManager.OpenURL(UrlManager.facebook);
                AnalyticsManager.OnFollowSocial("facebook", "settings");
                break;
            case "btnInstagram":
                UrlManager.OpenURL(UrlManager.instagram);
                AnalyticsManager.OnFollowSocial("instagram", "settings");
                break;
            case "btnTwitter":
                UrlManager.OpenURL(UrlManager.twitter);
                AnalyticsManager.OnFollowSocial("twitter", "settings");
                break;
        }
    }

    private static void UpdateStrikes()
    {
        if (sliderMusic != null) SetStrike(sliderMusic, sliderMusic.value);
        if (sliderFx != null) SetStrike(sliderFx, sliderFx.value);
    }

    private static void SetStrike(Slider? _slider, float _value)
    {
        var strike = _slider?.sceneObject.GetChildByName("strike");
        if (strike == null) return;
        if (_value == 0f) strike.SetVisible();
        else strike.SetInvisible();
    }
}
