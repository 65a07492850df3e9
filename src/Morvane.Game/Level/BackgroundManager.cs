using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Controls;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Shell;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;

namespace Morvane.Game.Level;

/// <summary>
/// The level's backdrop: the completion curtain that slides in once the server has accepted the completion,
/// with its reward panel and message, and the drifting background particles.
/// </summary>
public sealed class BackgroundManager : Component
{
    public const int MAX_PARTICLES = 100;
    /// <summary>How far outside the screen a particle may drift before it turns back.</summary>
    public const float BOUNCE_MARGIN = 50f;
    public const float OFF_SCREEN = 3000f;
    /// <summary>The lowest opacity of the way on's glow as it breathes; its face stays solid.</summary>
    public const float GLOW_LOW = 0.1f;

    public static BackgroundManager? instance;
    public static List<BackgroundParticle> particles = new();
    public static SceneObject? curtainCompleteLevel;
    public static Button? btnBrowser;
    public static Button? btnRetry;
    public static Button? btnMedal;
    public static Button? btnNextLevel;
    public static Button? nextDaily;
    public static Text? txtTimer_es;
    public static Text? txtTimer_en;
    public static SceneObject? coinsCompleteLevel;
    public static SceneObject? txtCoin;
    public static SceneObject? txtCoins;
    public static SceneObject? messageCompleteLevel;

    public override void Awake()
    {
        instance = this;
        particles = new List<BackgroundParticle>();

        var curtain = curtainCompleteLevel = Required.Child(sceneObject, CurtainNames.COMPLETE);
        var curtainRect = Required.Component<RectTransform>(sceneObject, CurtainNames.COMPLETE);
        curtainRect.anchoredPosition = new Vector2(OFF_SCREEN, curtainRect.anchoredPosition.Y);
        // Off screen its buttons are out of reach anyway; this keeps a press at their place from reaching them.
        Required.Component<FadeGroup>(sceneObject, CurtainNames.COMPLETE).acceptsTouches = false;
        Required.Child(curtain, CurtainNames.TXT_NICK);
        btnBrowser = CurtainButton(CurtainNames.BROWSER);
        btnRetry = CurtainButton(CurtainNames.RETRY);
        btnMedal = CurtainButton(CurtainNames.MEDAL);
        btnNextLevel = CurtainButton(CurtainNames.NEXT_LEVEL);
        Required.Child(btnMedal.sceneObject, CurtainNames.GLOW);
        Required.Child(btnNextLevel.sceneObject, CurtainNames.GLOW);

        if (SceneManager.GetCurrentSceneName() == Scenes.GameScenes.DAILY_LEVEL)
        {
            nextDaily = Required.Component<Button>(curtain, CurtainNames.NEXT_DAILY);
            var timer = Required.Child(nextDaily.sceneObject, CurtainNames.TIMER);
            txtTimer_es = Required.Component<Text>(timer, Ui.TXT_ES);
            txtTimer_en = Required.Component<Text>(timer, Ui.TXT_EN);
            var cont = CurtainButton(CurtainNames.CONTINUE_MAX_LEVEL).sceneObject;
            var max = " " + Player.maxLevel.ToString(CultureInfo.InvariantCulture);
            foreach (var lang in new[] { Ui.TXT_ES, Ui.TXT_EN })
            {
                Required.DeepComponent<Text>(cont, lang).text += max;
            }
        }

        coinsCompleteLevel = Required.Child(sceneObject, CurtainNames.COINS);
        var coinsRect = Required.Component<RectTransform>(sceneObject, CurtainNames.COINS);
        coinsRect.anchoredPosition = new Vector2(-OFF_SCREEN, coinsRect.anchoredPosition.Y);
        txtCoin = Required.Child(coinsCompleteLevel, CurtainNames.TXT_COIN);
        txtCoins = Required.Child(coinsCompleteLevel, CurtainNames.TXT_COINS);

        messageCompleteLevel = Required.Child(sceneObject, CurtainNames.MESSAGE);
        messageCompleteLevel.SetInvisible();
        messageCompleteLevel.SetAlpha(0f);
        // Its rate and social buttons wait for the curtain, like the curtain's own.
        Required.Component<FadeGroup>(sceneObject, CurtainNames.MESSAGE).acceptsTouches = false;
    }

    private static Button CurtainButton(string _name) =>
        Required.Component<Button>(curtainCompleteLevel!, CurtainNames.BUTTONS + "/" + _name);

    public override void Start() => Init();

    public override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        particles = new List<BackgroundParticle>();
    }

    /// <summary>Collects "particle_0", "particle_1", … up to the first missing number.</summary>
    public static void Init()
    {
        particles.Clear();
        for (int i = 0; i < MAX_PARTICLES; i++)
        {
            var so = Finder.FindObjectByName(CurtainNames.PARTICLE + i.ToString(CultureInfo.InvariantCulture));
            if (so == null) break;
            var p = so.GetComponent<BackgroundParticle>();
            if (p != null) particles.Add(p);
        }
    }

    /// <summary>How far out a parked panel waits: OFF_SCREEN, or further when a very wide window would show it
    /// at its edge.</summary>
    public static float ParkedX(RectTransform _rt) =>
        MathF.Max(OFF_SCREEN, Screen.width / Canvas.scaleFactor / 2 + _rt.size.X / 2 + 40);

    // A parked panel follows the window's width until it slides in.
    private static void KeepParked(SceneObject? _panel, float _side)
    {
        var rt = _panel?.rect;
        if (rt == null || Tweens.IsTweening(_panel!) || rt.anchoredPosition.X * _side < OFF_SCREEN - 1) return;
        float x = _side * ParkedX(rt);
        if (rt.anchoredPosition.X != x) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
    }

    public override void Update()
    {
        KeepParked(curtainCompleteLevel, 1);
        KeepParked(coinsCompleteLevel, -1);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.isDestroyed) continue;
            Move(p);
            Fade(p);
        }
    }

    private static void Move(BackgroundParticle _p)
    {
        var so = _p.sceneObject;
        so.localPosition += new Vector3(_p.incX, _p.incY, 0);
        var at = ScreenPoint.Of(so);
        if (at.X <= -BOUNCE_MARGIN) _p.incX = MathF.Abs(_p.incX);
        else if (at.X >= Screen.width + BOUNCE_MARGIN) _p.incX = -MathF.Abs(_p.incX);
        if (at.Y <= -BOUNCE_MARGIN) _p.incY = MathF.Abs(_p.incY);
        else if (at.Y >= Screen.height + BOUNCE_MARGIN) _p.incY = -MathF.Abs(_p.incY);
    }

    private static void Fade(BackgroundParticle _p)
    {
        if (_p.cg == null) return;
        _p.cg.alpha += _p.incAlpha;
        if (_p.cg.alpha <= 0.05f) _p.incAlpha = MathF.Abs(_p.incAlpha);
        else if (_p.cg.alpha >= 0.5f) _p.incAlpha = -MathF.Abs(_p.incAlpha);
    }

    /// <summary>The server has accepted the completion: the curtain slides in with its buttons.</summary>
    public static void MoveCurtainComplete(int _addCoins)
    {
        if (Player.currLevel == GameManager.NUM_LEVELS)
        {
            btnMedal?.sceneObject.SetVisible();
            btnNextLevel?.sceneObject.SetInvisible();
        }
        SoundManager.Play("complete", 2f);
        if (Player.currLevel % 10 == 0) SoundManager.Play("music_end_level", 1.5f);
        var curtain = curtainCompleteLevel;
        if (curtain?.rect != null)
            curtain.TweenAnchorPos(new Vector2(0, curtain.rect.anchoredPosition.Y), 0.5f).SetDelay(2f)
                .OnComplete(OnCompleteMoveCurtainComplete);
        var message = messageCompleteLevel;
        if (_addCoins == 0 && message != null && LevelManager.finishState == LevelFinishStateTypes.COMPLETED &&
            LevelManager.ShowsMessage(Player.currLevel))
        {
            message.SetVisible();
            message.GetComponent<FadeGroup>()?.TweenAlpha(1f, 0.1f).SetDelay(3f);
        }
    }

    /// <summary>The curtain has arrived: the way on pulses.</summary>
    public static void OnCompleteMoveCurtainComplete()
    {
        var curtainGroup = curtainCompleteLevel?.GetComponent<FadeGroup>();
        if (curtainGroup != null) curtainGroup.acceptsTouches = true;
        var messageGroup = messageCompleteLevel?.GetComponent<FadeGroup>();
        if (messageGroup != null) messageGroup.acceptsTouches = true;
        var button = Player.currLevel == GameManager.NUM_LEVELS ? btnMedal : btnNextLevel;
        if (button != null && !button.isDestroyed)
        {
            var so = button.sceneObject;
            Tweens.Kill(so);
            // A pulse of its opacity faded the label to a brown that could hardly be read: the face stays solid
            // and the glow behind it breathes, in size and in light.
            var bg = Required.Child(so, CurtainNames.GLOW);
            var scale = bg.localScale;
            bg.localScale = scale / 1.5f;
            bg.TweenScale(scale, 0.5f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.5f);
            Required.Component<Image>(so, CurtainNames.GLOW).TweenAlpha(GLOW_LOW, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        var curtain = curtainCompleteLevel;
        if (curtain != null && !curtain.isDestroyed) Required.Component<Text>(curtain, CurtainNames.TXT_NICK).text = "";
    }

    /// <summary>The curtain's rate and social buttons.</summary>
    public static void OnClickButton(SceneObject _clicked)
    {
        var button = _clicked.GetComponent<Button>();
        if (button == null || !button.IsInteractable()) return;
        button.ClickButton();
        string social;
        switch (_clicked.name)
        {
            case CurtainNames.RATE_US:
                social = "rate";
                var platform = Services.device.platform;
                if (platform == RuntimePlatform.ANDROID) Services.device.OpenURL(UrlManager.playstore);
                else if (platform == RuntimePlatform.IOS) Services.device.OpenURL(UrlManager.appstore);
                // No store to rate in: the button is labelled for the web page and opens it.
                else Services.device.OpenURL(UrlManager.web);
                break;
            case "btnTwitter": social = "twitter"; Services.device.OpenURL(UrlManager.twitter); break;
            case "btnInstagram": social = "instagram"; Services.device.OpenURL(UrlManager.instagram); break;
            case "btnFacebook": social = "facebook"; Services.device.OpenURL(UrlManager.facebook); break;
            default: return;
        }
        AnalyticsManager.OnFollowSocial(social, "level_completed");
    }

    internal static void ResetStatics()
    {
        instance = null;
        particles = new List<BackgroundParticle>();
        curtainCompleteLevel = coinsCompleteLevel = txtCoin = txtCoins = messageCompleteLevel = null;
        btnBrowser = btnRetry = btnMedal = btnNextLevel = nextDaily = null;
        txtTimer_es = txtTimer_en = null;
    }
}
