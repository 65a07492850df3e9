using System.Text.Json.Nodes;
using Morvane.Engine;
using Morvane.Game.Online;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Testing;

/// <summary>A fresh run with fake services, a logged-in looking profile and helpers for server answers.</summary>
public abstract class OnlineTest : IDisposable
{
    protected const string TOKEN = "5e55105e55105e55105e55105e55105e";
    protected readonly GameHarness h = new();

    protected OnlineTest()
    {
        Player.Init();
    }

    private bool sceneStandIn;

    public virtual void Dispose()
    {
        h.Dispose();
        if (sceneStandIn)
        {
            // Back to the game's own catalogue for the tests that follow.
            SceneCatalog.Clear();
            Morvane.Game.Scenes.GameScenes.RegisterAll();
        }
    }

    /// <summary>Makes an empty scene of that name the active one (the daily level, a design scene, …).</summary>
    protected void OnScene(string _name)
    {
        sceneStandIn = true;
        // A fixed builder wins over the level resolver and over whatever an earlier test registered.
        SceneCatalog.Register(_name, () => { });
        SceneLoader.LoadSceneNow(_name);
    }

    /// <summary>As after a first login: id and token set.</summary>
    protected static void LoggedIn(int _id = 42, string _token = TOKEN)
    {
        Player.id = _id;
        Player.hashSession = _token;
    }

    /// <summary>Steps frames so finished exchanges resume their routines (the fake answers at once).</summary>
    protected void Settle(int _frames = 6)
    {
        for (int i = 0; i < _frames; i++) h.Frame();
    }

    /// <summary>Steps frames while real exchanges run in the background, up to a real-time limit.</summary>
    protected void SettleUntil(Func<bool> _condition, string _what, int _limitMs = 10000)
    {
        h.RunUntil(_condition, 0, _what, _limitMs / 1000.0);
    }

    protected string[] Errors => h.log.Lines.Where(l => l.level == LogLevel.ERROR).Select(l => l.line).ToArray();

    protected string[] Reports => h.http.RequestsTo("error.php").Select(r => r.Field("error") ?? "").ToArray();

    protected static string Order(HttpRequestRecord _r) => string.Join(",", _r.fields.Select(f => f.Key));

    /// <summary>A first-login answer as the server sends it; _edit changes it before it is written.</summary>
    protected static string LoginBody(Action<JsonObject>? _edit = null, string _token = "0123456789abcdef0123456789abcdef")
    {
        var urls = new JsonArray();
        foreach (var key in UrlManager.KEYS) urls.Add(new JsonObject { [key] = $"https://links.test/{key}/" });
        var o = new JsonObject
        {
            ["response"] = "OK",
            ["player"] = new JsonObject
            {
                ["id"] = 77,
                ["nick"] = "Ana",
                ["hash_session"] = _token,
                ["end_code"] = "",
                ["coins"] = 150,
                ["max_level"] = 12,
                ["ban"] = 0,
                ["reboot_level"] = 0,
                ["last_daily"] = 0,
            },
            ["urls"] = urls,
            ["levels"] = new JsonArray(new JsonObject { ["ids"] = "1,2,3", ["difficulty"] = 1, ["boosters"] = 10, ["coins"] = 5 }),
            ["server"] = new JsonObject { ["time"] = "18:30:00", ["daily_id"] = 321, ["min_version"] = "2.3.8" },
        };
        _edit?.Invoke(o);
        return o.ToJsonString();
    }

    /// <summary>The loading and blocking overlay as a scene carries it.</summary>
    protected static SceneObject BuildOverlay()
    {
        var overlay = new SceneObject(SecurityNames.OVERLAY);
        overlay.AddComponent<FadeGroup>();
        foreach (var name in new[] { SecurityNames.ICON, SecurityNames.LOADING, SecurityNames.PROGRESS_BAR, SecurityNames.INTERNET,
                     SecurityNames.BAN, SecurityNames.MAINTENANCE, SecurityNames.VERSION })
        {
            var panel = new SceneObject(name, overlay);
            panel.AddComponent<FadeGroup>();
            if (name == SecurityNames.INTERNET) new SceneObject(SecurityNames.SAVE, panel);
            if (name == SecurityNames.PROGRESS_BAR) new SceneObject(SecurityNames.FILL, panel);
            if (name == SecurityNames.LOADING)
            {
                new SceneObject(TranslateManager.ES, panel).AddComponent<Text>();
                new SceneObject(TranslateManager.EN, panel).AddComponent<Text>();
                for (int i = 0; i < SecurityNames.STAGES; i++) new SceneObject(SecurityNames.Stage(i), panel).AddComponent<FadeGroup>();
            }
            if (name is SecurityNames.INTERNET or SecurityNames.BAN or SecurityNames.MAINTENANCE or SecurityNames.VERSION)
                panel.localScale = System.Numerics.Vector3.Zero;
        }
        overlay.AddComponent<SecurityManager>();
        return overlay;
    }

    protected static bool PanelShown(SceneObject? _panel) => _panel != null && _panel.localScale.X == 1f;
}
