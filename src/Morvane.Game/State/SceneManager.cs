using System.Collections;
using Morvane.Engine;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;

namespace Morvane.Game.State;

/// <summary>
/// Moves between scenes behind the full-screen curtain "fadeInOut": fade the curtain in to opaque, load, fade it
/// out again. Every scene carries a copy; the first survives scene loads, a later one runs its scene start and
/// then removes itself.
/// </summary>
public sealed class SceneManager : Component
{
    public const string CURTAIN = "fadeInOut";
    public const string ALPHA = "Alpha";
    public const float FADE_TIME = 1f;
    public const float LOGO_HOLD = 1f;

    public static SceneManager? instance;
    public static GameScene prevScene = GameScene.LOGO;
    public static GameScene currScene = GameScene.LOGO;
    public static string nextScene = "";

    internal static void ResetStatics()
    {
        instance = null;
        prevScene = GameScene.LOGO;
        currScene = GameScene.LOGO;
        nextScene = "";
    }

    public override void Awake()
    {
        if (instance != null && instance != this && !instance.isDestroyed) return;
        instance = this;
        sceneObject.DontDestroyOnLoad();
    }

    public override void Start()
    {
        OnSceneStart();
        if (instance != this) sceneObject.Destroy();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The kind of a scene by its name.</summary>
    public static GameScene KindOf(string _name) => _name switch
    {
        GameScenes.LOGO => GameScene.LOGO,
        "Intro" => GameScene.INTRO,
        GameScenes.MAIN_MENU => GameScene.MAIN_MENU,
        GameScenes.BROWSER => GameScene.BROWSER,
        GameScenes.THE_END => GameScene.THE_END,
        _ => GameScene.LEVEL,
    };

    private static void OnSceneStart()
    {
        if (currScene == GameScene.MAIN_MENU)
        {
            SetCurtainBlocking(false);
            SetCurtainAlpha(1f);
        }
        var name = GetCurrentSceneName();
        currScene = KindOf(name);
        if (name == GameScenes.LOGO || name == "Intro") nextScene = GameScenes.MAIN_MENU;
        else if (name == GameScenes.MAIN_MENU) nextScene = GameScenes.BROWSER;
        FadeIn();
    }

    /// <summary>The one way to change scene.</summary>
    public static void GoToScene(string _name)
    {
        var m = CurtainMaterial();
        if (m != null) Tweens.Kill(m);
        nextScene = _name;
        FadeOut();
    }

    /// <summary>Curtain to transparent; on the logo it then holds and fades out to the next scene.</summary>
    public static void FadeIn()
    {
        SetCurtainBlocking(false);
        var m = CurtainMaterial();
        if (m == null) { AfterFadeIn(); return; }
        m.TweenFloat(ALPHA, 0f, FADE_TIME).OnUpdate(MirrorAlpha).OnComplete(AfterFadeIn);
    }

    private static void AfterFadeIn()
    {
        if (currScene != GameScene.LOGO)
        {
            SetCurtainBlocking(false);
            SetCurtainAlpha(0f);
            return;
        }
        var owner = instance;
        if (owner != null) owner.StartRoutine(HoldThenFadeOut());
        else Log.Error("SceneManager: no scene manager to hand the logo over");
    }

    private static IEnumerator HoldThenFadeOut()
    {
        yield return new WaitForSeconds(LOGO_HOLD);
        FadeOut();
    }

    /// <summary>Curtain to opaque, swallowing input; then the scene changes to <see cref="nextScene"/>.</summary>
    public static void FadeOut()
    {
        SetCurtainBlocking(true);
        var m = CurtainMaterial();
        if (m == null) { ChangeScene(nextScene); return; }
        m.TweenFloat(ALPHA, 1f, FADE_TIME).OnUpdate(MirrorAlpha).OnComplete(() => ChangeScene(nextScene));
    }

    public static void ChangeScene(string _name)
    {
        prevScene = currScene;
        currScene = KindOf(_name);
        nextScene = _name;
        LoadNextScene();
    }

    /// <summary>Loads <see cref="nextScene"/>; a level the game does not have is skipped for the next one.</summary>
    public static void LoadNextScene()
    {
        if (SceneCatalog.Contains(nextScene))
        {
            SceneLoader.LoadScene(nextScene);
            return;
        }
        if (Player.currLevel < GameManager.NUM_LEVELS)
        {
            Player.currLevel++;
            ChangeScene(GameScenes.Level(Player.currLevel));
            return;
        }
        Log.Error("SceneManager: no scene " + nextScene);
    }

    public static bool IsOnMainMenu() => currScene == GameScene.MAIN_MENU;
    public static bool IsOnBrowser() => currScene == GameScene.BROWSER;
    public static bool IsOnLevel() => currScene == GameScene.LEVEL;
    public static bool IsOnTheEnd() => currScene == GameScene.THE_END;
    public static bool IsOnDailyLevel() => GetCurrentSceneName() == GameScenes.DAILY_LEVEL;
    public static bool IsOnDesignDailyLevel() => GetCurrentSceneName().Contains('-');
    public static string GetCurrentSceneName() => SceneLoader.activeSceneName;

    // ---- the curtain ----

    // A scene built without the curtain (a test's own scene) changes at once; one that has it has all its parts.
    private static SceneObject? Curtain() => Finder.FindObjectByName(CURTAIN);

    private static Material? CurtainMaterial() => Curtain() is { } c ? Required.Of<Image>(c).material : null;

    private static void SetCurtainBlocking(bool _blocking)
    {
        if (Curtain() is not { } c) return;
        var g = Required.Of<FadeGroup>(c);
        g.acceptsTouches = _blocking;
        g.interactable = _blocking;
    }

    private static void SetCurtainAlpha(float _alpha)
    {
        var m = CurtainMaterial();
        if (m == null) return;
        Tweens.Kill(m);
        m.SetFloat(ALPHA, _alpha);
        MirrorAlpha();
    }

    // The curtain's fade group carries the same opacity, so it draws like every other faded widget.
    private static void MirrorAlpha()
    {
        if (Curtain() is not { } c) return;
        var m = Required.Of<Image>(c).material;
        if (m != null) Required.Of<FadeGroup>(c).alpha = m.GetFloat(ALPHA);
    }

    /// <summary>Adds the curtain to a scene: a full-screen black image on its own topmost canvas, opaque, with
    /// the material float "Alpha" and a fade group that lets touches through until a change starts.</summary>
    public static SceneObject AddCurtain()
    {
        var canvas = new SceneObject("CurtainCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 1000;
        var curtain = new SceneObject(CURTAIN, canvas);
        curtain.AddComponent<RectTransform>().Stretch();
        var material = new Material(CURTAIN, Color.black);
        material.SetFloat(ALPHA, 1f);
        var image = curtain.AddComponent<Image>();
        image.color = Color.black;
        image.material = material;
        var group = curtain.AddComponent<FadeGroup>();
        group.alpha = 1f;
        group.acceptsTouches = false;
        group.interactable = false;
        return curtain;
    }
}
