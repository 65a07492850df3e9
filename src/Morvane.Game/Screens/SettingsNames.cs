namespace Morvane.Game.Screens;

/// <summary>The object names of the settings panel and its credits page, for the builder and the manager (the main
/// menu and the ending screen reuse the social row and the credits page).</summary>
public static class SettingsNames
{
    public const string PANEL = "settings";
    public const string CLOSE = "btnClose";
    public const string LANGUAGE = "language";
    /// <summary>The pill shown while Spanish is in force; a press switches to English.</summary>
    public const string LANG_ES = "btnLangEs";
    public const string LANG_EN = "btnLangEn";
    public const string SOUND = "sound";
    public const string MUSIC = "sliderMusic";
    public const string FX = "sliderFx";
    /// <summary>The line across a slider's speaker at volume 0.</summary>
    public const string STRIKE = "strike";
    public const string RATE = "btnLike_0";
    public const string SHARE = "btnLike_1";
    public const string PLAY_STORE = "txtPlayStore";
    public const string APP_STORE = "txtAppStore";
    public const string TERMS = "btnTerms";
    public const string FACEBOOK = "btnFacebook";
    public const string INSTAGRAM = "btnInstagram";
    public const string TWITTER = "btnTwitter";
    public const string CREDITS = "btnThanks";
    /// <summary>The credits page and its way back.</summary>
    public const string THANKS = "thanks";
    public const string BACK_THANKS = "btnBackThanks";
}
