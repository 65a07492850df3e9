using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morvane.Desktop.Hosting;
using Morvane.Desktop.Rendering;
using Morvane.Engine;
using Morvane.Game.Board;
using Morvane.Game.Content;
using Morvane.Game.Scenes;
using Raylib_cs;
using Morvane.Rules.Levels;

namespace Morvane.Desktop.Modes;

/// <summary>
/// --bench LEVEL [--frames N]: in one process, frames of the level's cubes drawn with plain DrawCube and
/// DrawCubeWires (the baseline) and N frames of the game on that level idle, then N with a piece sliding; the
/// baseline takes turns with the game in blocks of ten frames. Prints name=value lines. Frames run unthrottled
/// with a fixed game step.
/// </summary>
internal static class BenchMode
{
    private const float FRAME = 1f / 60f;
    private const int WARM_UP = 60;

    private struct PlainCube
    {
        public Vector3 position;
        public Vector3 size;
        public Raylib_cs.Color color;
    }

    public static async Task<int> RunAsync(Options _options)
    {
        int level = _options.benchLevel!.Value;
        int frames = Math.Max(_options.frames, WARM_UP + 1);
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            await using var host = new Host(_options, data, false, false);
            host.OpenWindow(true, false);
            // What a player first sees is the window with its backdrop; the level's own first frame follows.
            host.Frame(FRAME, true);
            double firstFrameMs = SinceStart();
            var file = LevelLibrary.Get(level);
            if (file == null)
            {
                Console.Error.WriteLine($"bench: level {level} is not in the game");
                return 1;
            }
            host.WaitForServices();
            string scene = BuildScene(level, file);
            var cubes = Snapshot();
            var plainCamera = PlaceCamera();

            host.Frame(FRAME, true);
            double firstLevelFrameMs = SinceStart();

            // Baseline and game frames take turns in short blocks, so a machine shared with other work slows
            // both alike and the ratio stays fair.
            var baseline = new double[frames * 2];
            var idle = RunGame(host, frames, plainCamera, cubes, baseline, 0, out long idleAlloc);
            bool sliding = StartSliding();
            var slide = RunGame(host, frames, plainCamera, cubes, baseline, frames, out long slideAlloc);

            var game = idle.Skip(WARM_UP).Concat(slide.Skip(WARM_UP)).ToArray();
            double baseMs = baseline.Skip(WARM_UP).Take(frames - WARM_UP).Concat(baseline.Skip(frames + WARM_UP)).Average();
            double gameMs = game.Average();
            Array.Sort(game);
            double p95 = game[(int)Math.Min(game.Length - 1, Math.Ceiling(game.Length * 0.95) - 1)];
            int measured = frames - WARM_UP;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"level={level}");
            Console.WriteLine($"scene={scene}");
            Console.WriteLine($"cubes={cubes.Length}");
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

    /// <summary>The level's own scene when the game has one, else its board under a bench camera.</summary>
    private static string BuildScene(int _level, LevelFile _file)
    {
        GameScenes.RegisterAll();
        var name = "Level_" + _level;
        if (SceneCatalog.Contains(name))
        {
            SceneLoader.LoadSceneNow(name);
            if (Engine.Camera.main == null) PlaceCamera();
            return name;
        }
        using (World.Build()) BoardBuilder.Build(_file);
        return "board";
    }

    private static PlainCube[] Snapshot()
    {
        var list = new List<PlainCube>();
        foreach (var c in World.AllComponents)
        {
            if (c is not MeshRenderer mr || mr.mesh != MeshKind.CUBE || !mr.isActiveAndEnabled || mr.transparent) continue;
            var m = mr.sceneObject.localToWorld;
            var size = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            list.Add(new PlainCube { position = Conv.ToRay(m.Translation), size = size, color = Conv.ToRay(mr.material.color) });
        }
        return list.ToArray();
    }

    /// <summary>A three-quarter view from the upper left that fits every mesh; the same for both runs.</summary>
    private static Camera3D PlaceCamera()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in World.AllComponents)
        {
            if (c is not MeshRenderer mr || !mr.isActiveAndEnabled) continue;
            var p = mr.sceneObject.worldPosition;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) { min = Vector3.Zero; max = Vector3.Zero; }
        var centre = (min + max) / 2;
        float radius = MathF.Max(2f, (max - min).Length() / 2 + 1);
        var cam = Engine.Camera.main;
        if (cam == null)
        {
            cam = new SceneObject("Main Camera").AddComponent<Engine.Camera>();
            cam.fieldOfView = 40;
        }
        float dist = radius / MathF.Sin(cam.fieldOfView * MathUtil.DEG2RAD / 2) * 1.05f;
        cam.sceneObject.worldPosition = centre + Vector3.Normalize(new Vector3(-0.55f, 0.95f, -0.75f)) * dist;
        cam.sceneObject.LookAt(centre);
        var rot = cam.sceneObject.worldRotation;
        var pos = cam.sceneObject.worldPosition;
        return new Camera3D
        {
            Position = Conv.ToRay(pos),
            Target = Conv.ToRay(pos + Vector3.Transform(Vector3.UnitZ, rot)),
            Up = Conv.ToRay(Vector3.Transform(Vector3.UnitY, rot)),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private static void DrawPlain(Camera3D _camera, PlainCube[] _cubes)
    {
        var wire = new Raylib_cs.Color(31, 36, 64, 255);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 27, 52, 255));
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _cubes.Length; i++)
        {
            ref var c = ref _cubes[i];
            Raylib.DrawCube(c.position, c.size.X, c.size.Y, c.size.Z, c.color);
            Raylib.DrawCubeWires(c.position, c.size.X, c.size.Y, c.size.Z, wire);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private const int BLOCK = 10;

    /// <summary>
    /// _frames game frames, with _frames baseline frames in between in blocks of ten; the game's allocations are
    /// counted from frame 61 on, the baseline's are left out.
    /// </summary>
    private static double[] RunGame(Host _host, int _frames, Camera3D _plainCamera, PlainCube[] _cubes, double[] _baseline,
        int _baselineAt, out long _allocated)
    {
        var times = new double[_frames];
        long allocated = 0;
        for (int block = 0; block < _frames; block += BLOCK)
        {
            int end = Math.Min(_frames, block + BLOCK);
            for (int i = block; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                DrawPlain(_plainCamera, _cubes);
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
