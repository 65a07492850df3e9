using Morvane.Engine;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Game.Tests.Online;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

/// <summary>A fresh run with every scene registered, server answers scripted, and helpers to read the screens.</summary>
public abstract class ScreenTest : OnlineTest
{
    protected ScreenTest()
    {
        // The game's own scenes only: stand-ins other tests registered under level names would win otherwise.
        SceneCatalog.Clear();
        GameScenes.RegisterAll();
        h.http.Answer("*", "<html>ok</html>");
    }

    /// <summary>Opens the main menu as at start-up and lets the login answer lift the loading screen.</summary>
    protected void StartMainMenu(Action<System.Text.Json.Nodes.JsonObject>? _login = null, bool _waitForLift = true)
    {
        h.http.Answer("login.php", LoginBody(_login));
        h.LoadScene("MainMenu");
        // The fake answers at once: the wait is in game time, however slow the machine.
        h.RunUntil(() => GameManager.login != 0, 10f, "login answered");
        if (_waitForLift) h.RunFor(5.5f);
    }

    /// <summary>Opens a scene as if the player were already logged in (the overlay is lifted at its start).</summary>
    protected void OpenLoggedIn(string _scene, int _coins = 100)
    {
        GameManager.internet = 1;
        GameManager.login = 1;
        LoggedIn();
        Player.coins = _coins;
        // As the scene flow loads it: the kind of scene is known before the scene starts.
        SceneManager.ChangeScene(_scene);
        h.RunFor(1.2f);
    }

    /// <summary>Goes through the curtain to the next scene and past its fade-in.</summary>
    protected void AfterSceneChange() => h.RunFor(2.5f);

    protected static int Playing(string _sound) => AudioSource.All.Count(s => !s.isDestroyed && s.isPlaying && s.clip?.name == _sound);

    /// <summary>Where a widget lands in the window, in pixels (y up), with its parents' scales.</summary>
    protected static (System.Numerics.Vector2 min, System.Numerics.Vector2 max) OnScreen(SceneObject _so)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        _so.rect!.GetWorldCorners(c);
        return (new(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)),
            new(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    protected SceneObject Find(string _path)
    {
        var parts = _path.Split('/');
        var so = h.Find(parts[0]);
        for (int i = 1; i < parts.Length; i++)
            so = so.GetChildByName(parts[i]) ?? throw new InvalidOperationException($"no '{parts[i]}' under '{so.name}'");
        return so;
    }

    protected bool Shown(string _path) => Find(_path).localScale.X == 1f;

    protected string TextOf(string _path) => Find(_path).GetComponent<Text>()!.text;

    protected bool Interactable(string _path) => Find(_path).GetComponent<Button>()!.interactable;
}
