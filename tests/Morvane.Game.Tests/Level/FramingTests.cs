using System.Numerics;
using System.Text.Json;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Controls;
using Morvane.Game.Level;
using Morvane.Game.Tests.LevelScreen.Support;

namespace Morvane.Game.Tests.LevelScreen;

/// <summary>
/// Every cube of every level and daily board shows in the room the level screen leaves free, in all four views, in
/// phone, landscape, full-HD, very wide and short wide windows: each cube's corners go through the real camera and
/// must land inside the window and clear of the top bar, the tutorial card, the round banner, the bottom controls
/// and, once shown, the stuck card; once the completion curtain is in, every cube lies wholly behind its card.
/// </summary>
public sealed class FramingTests
{
    private static readonly (int width, int height)[] SIZES = { (1280, 720), (1920, 1080), (720, 1280), (1872, 720), (2560, 720), (1920, 600), (600, 1000) };

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var n in LevelLibrary.Numbers()) data.Add(n);
        return data;
    }

    /// <summary>The daily pool of the checkout (the build output may hold an empty folder of that name).</summary>
    private static string DailyFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Morvane.sln"))) folder = folder.Parent;
        return Path.Combine(folder?.FullName ?? throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory),
            "content", "daily");
    }

    public static TheoryData<string> DailyBoards()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(DailyFolder(), "*.json").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_cube_of_a_level_shows_in_the_free_room(int _level)
    {
        using var play = new LevelPlay(LevelLibrary.Get(_level)!, _level, _settle: 1f);
        CheckEverySize(play, "level " + _level);
        CheckPanels(play, "level " + _level);
    }

    [Theory]
    [MemberData(nameof(DailyBoards))]
    public void Every_cube_of_a_daily_board_shows_in_the_free_room(string _file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DailyFolder(), _file)));
        using var play = LevelPlay.Daily(doc.RootElement.GetProperty("map").GetString()!);
        play.h.RunFor(1.7f);
        CheckEverySize(play, "daily board " + _file);
        CheckPanels(play, "daily board " + _file);
    }

    [Fact]
    public void The_round_banner_leaves_by_itself_and_the_board_takes_its_room()
    {
        using var play = new LevelPlay(LevelLibrary.Get(31)!, 31, _settle: 1f, _beforeLoad: _ => Screen.SetSize(1280, 720));
        var banner = Tutorial.BannerShown();
        Assert.NotNull(banner);
        float before = Distance();
        play.h.RunFor(Tutorial.ROUND_STAYS);
        Assert.Null(Tutorial.BannerShown());
        play.h.RunFor(CameraRig.REFIT_TIME + 0.1f);
        Assert.Equal(0f, banner!.localScale.X);
        Assert.True(Distance() < before, $"the camera stays at {Distance()} after the banner left (was {before})");
        CheckViews(play, "level 31 without its banner");
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("key")]
    public void The_round_banner_leaves_at_the_first_input(string _input)
    {
        using var play = new LevelPlay(LevelLibrary.Get(91)!, 91, _settle: 0.3f);
        Assert.NotNull(Tutorial.BannerShown());
        if (_input == "tap") play.h.Tap(new Vector2(5, Screen.height / 2f));
        else play.h.PressKey(KeyCode.Tab);
        Assert.Null(Tutorial.BannerShown());
    }

    private static float Distance() =>
        Vector3.Distance(Camera.main!.sceneObject.worldPosition, World.FindObjectByName(BoardManager.CENTER)!.worldPosition);

    private static void CheckEverySize(LevelPlay _play, string _what)
    {
        foreach (var (w, h) in SIZES)
        {
            Screen.SetSize(w, h);
            _play.h.RunFrames(2);
            CheckViews(_play, $"{_what} at {w}×{h}");
        }
    }

    /// <summary>The stuck card, then the completion curtain, at every size: the camera makes room for the card and
    /// hides the board wholly behind the curtain.</summary>
    private static void CheckPanels(LevelPlay _play, string _what)
    {
        StuckSignal.OnProvedStuck();
        Assert.True(StuckSignal.shown);
        foreach (var (w, h) in SIZES)
        {
            Screen.SetSize(w, h);
            _play.h.RunFrames(2);
            _play.h.RunUntil(() => !CameraRig.instance!.IsRefitting, 2, "the camera's fit round the stuck card");
            CheckCubes($"{_what} at {w}×{h} with the stuck card");
        }

        BackgroundManager.MoveCurtainComplete(0);
        var card = BackgroundManager.curtainCompleteLevel!;
        _play.h.RunUntil(() => card.rect!.anchoredPosition.X == 0f && !CameraRig.instance!.IsRefitting, 5, "the curtain in");
        foreach (var (w, h) in SIZES)
        {
            Screen.SetSize(w, h);
            _play.h.RunFrames(2);
            _play.h.RunUntil(() => !CameraRig.instance!.IsRefitting, 2, "the camera's fit behind the curtain");
            var (lo, hi) = Box(card);
            foreach (var tile in VisibleCubes())
            {
                var (min, max) = OnScreen(tile);
                Assert.True(min.X >= lo.X && min.Y >= lo.Y && max.X <= hi.X && max.Y <= hi.Y,
                    $"{_what} at {w}×{h}: {tile.objectName} at {min}..{max} shows beside the curtain's card at {lo}..{hi}");
            }
        }
    }

    /// <summary>Turns the view four times through the knob's own call, checking each view once it has settled.</summary>
    private static void CheckViews(LevelPlay _play, string _what)
    {
        for (int view = 0; view < 4; view++)
        {
            // The banner may leave meanwhile: the camera then eases to its new fit.
            _play.h.RunUntil(() => !CameraRig.instance!.IsRefitting, 2, "the camera's new fit");
            CheckCubes($"{_what}, view {BoardManager.currView}");
            CameraManager.UpdatePositionAroundCenter(SwipeDirection.Right);
            _play.h.RunFor(CameraManager.TURN_TIME + 0.05f);
        }
    }

    private static void CheckCubes(string _what)
    {
        var covers = Covers();
        foreach (var tile in VisibleCubes())
        {
            var (min, max) = OnScreen(tile);
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Screen.width && max.Y <= Screen.height,
                $"{_what}: {tile.objectName} spans {min}..{max}, outside the window");
            foreach (var (name, lo, hi) in covers)
                Assert.False(min.X < hi.X && max.X > lo.X && min.Y < hi.Y && max.Y > lo.Y,
                    $"{_what}: {tile.objectName} at {min}..{max} is under '{name}' at {lo}..{hi}");
        }
    }

    private static IEnumerable<CubeTile> VisibleCubes() =>
        BoardManager.AllCubes().Where(_t => _t.sceneObject.localPosition.Z != BoardManager.PARKED && !_t.eliminated);

    /// <summary>The screen box of a cube's eight corners through the main camera.</summary>
    private static (Vector2 min, Vector2 max) OnScreen(CubeTile _tile)
    {
        var cam = Camera.main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = _tile.sceneObject.worldPosition +
                         new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var s = cam.WorldToScreenPoint(corner);
            Assert.True(s.Z > 0, $"{_tile.objectName} is behind the camera");
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    private static (Vector2 lo, Vector2 hi) Box(SceneObject _so)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        _so.rect!.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)),
            new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>What the level screen draws over the board: the top bar, the tutorial's card, the banner's card,
    /// the bottom controls.</summary>
    private static List<(string name, Vector2 lo, Vector2 hi)> Covers()
    {
        var list = new List<(string, Vector2, Vector2)>();
        void Add(SceneObject? _so)
        {
            if (_so?.rect == null) return;
            for (var p = _so; p != null; p = p.parent)
                if (p.localScale.X == 0f) return;
            var (lo, hi) = Box(_so);
            list.Add((_so.name, lo, hi));
        }
        foreach (var name in new[] { "btnSideMenu", "btnMyCoins", "txtLevel", "txtMoves", "btnUndo", "btnRetry", "rotateMap", "stuckSignal" })
            Add(World.FindObjectByName(name));
        var text = Tutorial.CurrentTextOf(Tutorial.idCurrText);
        if (text != null && text.GetComponent<FadeGroup>()!.alpha > 0f) Add(text.GetChildByName("card"));
        if (Tutorial.BannerShown() is { } banner) Add(banner.GetChildByName("card"));
        return list;
    }
}
