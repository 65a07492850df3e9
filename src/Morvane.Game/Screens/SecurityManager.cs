using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The full-screen overlay over the interface: the loading panel while the game connects, and the blocking panels
/// (no connection, ban, maintenance, version too old).
/// </summary>
public sealed class SecurityManager : Component
{
    public const int LOADING_SECONDS = 15;

    public static SceneObject? overlay;
    public static SceneObject? icon;
    public static SceneObject? loading;
    public static SceneObject? progressBar;
    public static SceneObject? internet;
    public static SceneObject? ban;
    public static SceneObject? maintenance;
    public static SceneObject? version;

    public override void Awake()
    {
        overlay = sceneObject;
        icon = sceneObject.GetChildByName("icon");
        loading = sceneObject.GetChildByName("loading");
        progressBar = sceneObject.GetChildByName("progressBar");
        internet = sceneObject.GetChildByName("internet");
        ban = sceneObject.GetChildByName("ban");
        maintenance = sceneObject.GetChildByName("maintenance");
        version = sceneObject.GetChildByName("version");
    }

    public override void Start()
    {
        if (GameManager.login > 0) onCompleteFadeOutSecurity();
    }

    public override void OnDestroy()
    {
        if (overlay == sceneObject) Reset();
    }

    internal static void Reset()
    {
        overlay = icon = loading = progressBar = internet = ban = maintenance = version = null;
    }

    private static SceneObject? Overlay => overlay != null && !overlay.isDestroyed ? overlay : null;

    private static bool Shown(SceneObject? _so) => _so != null && !_so.isDestroyed && _so.IsVisible();

    public static bool IsVisible() => Shown(Overlay);

    public static float GetAlpha() => Overlay?.GetComponent<FadeGroup>()?.alpha ?? 0f;

    public static void ShowIcon()
    {
        icon?.SetAlpha(1f);
    }

    public static void ShowNoInternet()
    {
        var overlay = Overlay;
        if (overlay == null || internet == null) return;
        ShowIcon();
        var save = internet.GetChildByName("save");
        if (SceneManager.IsOnMainMenu())
        {
            save?.SetInvisible();
            if (Shown(loading))
            {
                loading!.FadeOutGroup(1f, 0f);
                progressBar?.FadeOutGroup(1f, 0f);
                internet.SetAlpha(0f);
                internet.FadeInGroup(1f, 1f);
            }
            else internet.SetAlpha(1f);
        }
        else
        {
            loading?.SetInvisible();
            progressBar?.SetInvisible();
            if (SceneManager.IsOnBrowser()) save?.SetInvisible();
            else save?.SetVisible();
            internet.SetAlpha(1f);
        }
        internet.SetVisible();
        if (!overlay.IsVisible() || GetAlpha() == 0f)
        {
            overlay.SetAlpha(0f);
            overlay.SetVisible();
            overlay.FadeInGroup(0.5f, 0f);
        }
    }

    public static void ShowBan() => ShowPanel(ban);

    public static void ShowMaintenance() => ShowPanel(maintenance);

    public static void ShowVersion() => ShowPanel(version);

    private static void ShowPanel(SceneObject? _panel)
    {
        var overlay = Overlay;
        if (overlay == null || _panel == null) return;
        ShowIcon();
        if (loading != null) { Tweens.Kill(loading); loading.FadeOutGroup(0.5f, 1f); }
        if (progressBar != null) { Tweens.Kill(progressBar); progressBar.FadeOutGroup(1f, 0f); }
        _panel.FadeInGroup(0.5f, 1f);
        _panel.SetVisible();
        overlay.SetAlpha(1f);
        overlay.SetVisible();
    }

    /// <summary>Ends the loading screen after a successful start, or lifts a blocking panel.</summary>
    public static void FadeOut()
    {
        var overlay = Overlay;
        if (overlay == null) return;
        if (Shown(loading))
        {
            Tweens.Kill(loading!);
            loading!.FadeOutGroup(1f, 3f);
            progressBar?.FadeOutGroup(1f, 3f);
            if (icon != null) { Tweens.Kill(icon); icon.FadeOutGroup(1f, 1f); }
        }
        Tweens.Kill(overlay);
        overlay.FadeOutGroupWithCallback(1f, 4f, onCompleteFadeOutSecurity);
    }

    /// <summary>Every panel and the overlay hidden.</summary>
    public static void onCompleteFadeOutSecurity()
    {
        loading?.SetInvisible();
        progressBar?.SetInvisible();
        internet?.SetInvisible();
        ban?.SetInvisible();
        maintenance?.SetInvisible();
        version?.SetInvisible();
        Overlay?.SetInvisible();
    }
}
