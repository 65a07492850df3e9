using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morvane.Desktop.Hosting;
using Morvane.Desktop.Rendering;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Level;
using Morvane.Game.Shell.Ui;
using Morvane.Game.State;
using Morvane.Game.Scenes;
using Morvane.Game.Screens;
using Raylib_cs;
using Morvane.Rules.Levels;

namespace Morvane.Desktop.Modes;

/// <summary>
/// --bench LEVEL | grid:N [--frames N]: in one process, the scene's cubes drawn by raylib's own lit instancing (the
/// baseline, through the game's camera) and N frames of the game on that scene idle, then N with a piece sliding;
/// the baseline takes turns with the game in blocks of ten frames. Prints name=value lines. Frames run
/// unthrottled with a fixed game step.
/// </summary>
internal static class BenchMode
{
    private const float FRAME = 1f / 60f;
    private const int WARM_UP = 60;
    /// <summary>Frames (five seconds of game time) that let a level open before the phases begin.</summary>
    private const int SETTLE = 300;
    private const string GRID_SCENE = "BenchGrid";

    public static async Task<int> RunAsync(Options _options)
    {
        int frames = Math.Max(_options.frames, WARM_UP + 1);
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            await using var host = new Host(_options, data, false, false);
            // The window and the audio device open as for a player; the sounds play, silenced.
            host.OpenWindow(true, true);
            host.Mute();
            // What a player first sees is the window with its backdrop; the level's own first frame follows.
            host.Frame(FRAME, true);
            double firstFrameMs = SinceStart();
            LevelFile? file = _options.benchGrid is int squares ? FlatBoard(squares) : LevelLibrary.Get(_options.benchLevel!.Value);
            if (file == null)
            {
                Console.Error.WriteLine($"bench: level {_options.benchLevel} is not in the game");
                return 1;
            }
            host.WaitForServices();
            GameScenes.RegisterAll();
            string scene = _options.benchGrid != null ? GRID_SCENE : LevelScene.PREFIX + file.level;
            if (_options.benchGrid != null) SceneCatalog.Register(GRID_SCENE, () => LevelScene.BuildNumbered(file));
            // The level screen names the level the player is on: here, the one drawn.
            Player.currLevel = file.level;
            SceneLoader.LoadSceneNow(scene);
            if (_options.benchGrid != null)
            {
                // A board that is no level of the game has no title: the screen starts (naming the player's level)
                // and its title is taken off before the first frame is drawn.
                host.Frame(0, false);
                var title = World.FindObjectByName(LevelNames.TXT_LEVEL);
                if (title != null) Ui.SetPair(title, "", "");
            }
            host.Frame(FRAME, true);
            double firstLevelFrameMs = SinceStart();

            // The level's opening (the board coming in, the first tutorial texts) is over before anything is
            // measured, and the camera has been placed: the baseline looks through it too.
            for (int i = 0; i < SETTLE; i++) { Engine.Input.NewFrame(); host.Frame(FRAME, i % 10 == 0); }
            // No game server runs here, so the watch's no-connection panel covers the whole window and pauses the
            // level. It is lifted as when the server answers again: the phases draw the level a player plays. The
            // watch goes on asking (and finding nothing) through the phases.
            if (SecurityManager.IsNoInternetVisible())
            {
                SecurityManager.Hide();
                for (int i = 0; i < BLOCK; i++) { Engine.Input.NewFrame(); host.Frame(FRAME, true); }
            }
            host.WaitForSounds();
            var sr = host.renderer3d.sceneRenderer;
            using var baselineDraw = new InstancedBaseline(Snapshot());
            var camera = sr.camera;
            var light = sr.light;

            var baseline = new double[frames * 2];
            var idle = RunGame(host, frames, () => baselineDraw.Draw(camera, light), baseline, 0, out long idleAlloc);
            bool sliding = StartSliding();
            var slide = RunGame(host, frames, () => baselineDraw.Draw(camera, light), baseline, frames, out long slideAlloc);

            var game = idle.Skip(WARM_UP).Concat(slide.Skip(WARM_UP)).ToArray();
            double baseMs = baseline.Skip(WARM_UP).Take(frames - WARM_UP).Concat(baseline.Skip(frames + WARM_UP)).Average();
            double gameMs = game.Average();
            Array.Sort(game);
            double p95 = game[(int)Math.Min(game.Length - 1, Math.Ceiling(game.Length * 0.95) - 1)];
            int measured = frames - WARM_UP;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(_options.benchGrid != null ? $"grid={_options.benchGrid}" : $"level={file.level}");
            Console.WriteLine($"scene={scene}");
            Console.WriteLine($"title={ShownTitle()}");
            Console.WriteLine($"cubes={baselineDraw.count}");
            Console.WriteLine($"meshes={sr.lastMeshCount}");
            Console.WriteLine($"frames={frames}");
            Console.WriteLine(string.Format(inv, "baseline_ms={0:F3}", baseMs));
            Console.WriteLine(string.Format(inv, "game_ms={0:F3}", gameMs));
            Console.WriteLine(string.Format(inv, "game_idle_ms={0:F3}", idle.Skip(WARM_UP).Average()));
            Console.WriteLine(string.Format(inv, "game_slide_ms={0:F3}", slide.Skip(WARM_UP).Average()));
            Console.WriteLine(string.Format(inv, "ratio={0:F3}", gameMs / baseMs));
            Console.WriteLine(string.Format(inv, "p95_ms={0:F3}", p95));
            Console.WriteLine(string.Format(inv, "alloc_bytes_per_frame={0:0.##}", Math.Max(idleAlloc, slideAlloc) / (double)Math.Max(1, measured)));
            Console.WriteLine($"alloc_bytes_idle={idleAlloc}");
            Console.WriteLine($"alloc_bytes_slide={slideAlloc}");
            Console.WriteLine($"slide={(sliding ? "piece" : "none")}");
            Console.WriteLine(string.Format(inv, "first_frame_ms={0:F0}", firstFrameMs));
            Console.WriteLine(string.Format(inv, "first_level_frame_ms={0:F0}", firstLevelFrameMs));
            Console.WriteLine($"peak_rss_mb={Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>A flat grey board of _squares squares, as square as it comes, with a yellow cube in the middle.</summary>
    public static LevelFile FlatBoard(int _squares)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(_squares));
        int rows = (_squares + side - 1) / side;
        int x0 = -side / 2, z0 = -rows / 2;
        var file = new LevelFile
        {
            level = 1,
            cells = new CellRect(x0 - 2, z0 - 2, side + 4, rows + 4),
            center = new float[] { 0.5f, 0, 0.5f },
        };
        for (int i = 0; i < _squares; i++)
            file.squares.Add(new SquareEntry { kind = SquareKind.FLOOR, x = x0 + i % side, f = 0, z = z0 + i / side });
        var mid = file.squares[Math.Min(_squares - 1, rows / 2 * side + side / 2)];
        file.pieces.Add(new PieceEntry { kind = PieceKind.YELLOW, x = mid.x, f = 1, z = mid.z });
        return file;
    }

    /// <summary>The level screen's title as the player reads it, in the language shown.</summary>
    private static string ShownTitle()
    {
        var holder = World.FindObjectByName(LevelNames.TXT_LEVEL);
        foreach (var name in new[] { "txt_es", "txt_en" })
        {
            var so = holder?.GetChildByName(name);
            if (so != null && so.localScale != Vector3.Zero) return so.GetComponent<Text>()?.text ?? "";
        }
        return "";
    }

    private static List<InstancedBaseline.Cube> Snapshot()
    {
        var list = new List<InstancedBaseline.Cube>();
        foreach (var c in World.AllComponents)
        {
            if (c is not MeshRenderer mr || mr.mesh != MeshKind.CUBE || !mr.isActiveAndEnabled || mr.transparent) continue;
            var m = mr.sceneObject.localToWorld;
            var size = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            if (size.X * size.Y * size.Z <= 0) continue;
            list.Add(new InstancedBaseline.Cube(Conv.ToRay(m.Translation), size, Conv.ToRay(mr.material.color)));
        }
        return list;
    }

    private const int BLOCK = 10;

    /// <summary>
    /// _frames game frames, with _frames baseline frames in between in blocks of ten; the game's allocations are
    /// counted from frame 61 on, the baseline's are left out.
    /// </summary>
    private static double[] RunGame(Host _host, int _frames, Action _drawBaseline, double[] _baseline, int _baselineAt, out long _allocated)
    {
        var times = new double[_frames];
        long allocated = 0;
        for (int block = 0; block < _frames; block += BLOCK)
        {
            int end = Math.Min(_frames, block + BLOCK);
            for (int i = block; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _drawBaseline();
                _baseline[_baselineAt + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = block; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Engine.Input.NewFrame();
                _host.Frame(FRAME, true);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == WARM_UP - 1) before = GC.GetAllocatedBytesForCurrentThread();
            }
            if (end > WARM_UP) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _allocated = allocated;
        return times;
    }

    /// <summary>A piece slides one cell and back, over and over, at the game's sliding speed.</summary>
    private static bool StartSliding()
    {
        var piece = World.FindComponent<Piece>();
        if (piece == null) return false;
        var so = piece.sceneObject;
        so.TweenLocalMove(so.localPosition + new Vector3(1, 0, 0), Piece.TIME_TO_SQUARE).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        return true;
    }
}
