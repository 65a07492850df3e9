using System.Diagnostics;
using System.Runtime.InteropServices;
using Morvane.Desktop.Audio;
using Morvane.Desktop.Input;
using Morvane.Desktop.Rendering;
using Morvane.Desktop.Services;
using Morvane.Desktop.Services.Reminders;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Content;
using Morvane.Game.Shell;
using Raylib_cs;

namespace Morvane.Desktop.Hosting;

/// <summary>
/// The program around the game: the window, the services, the embedded server, the composed sounds, and one
/// frame at a time — input in, the world ticks, the sources are heard, the scene graph is drawn.
/// </summary>
internal sealed class Host : IAsyncDisposable
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;
    public const string TITLE = "Morvane";
    private const float MAX_STEP = 0.1f;

    private readonly ConsoleLogSink logSink;
    /// <summary>Made with the other services on a worker; read only after <see cref="WaitForServices"/>.</summary>
    private DesktopDevice? device;
    /// <summary>The display is knocked on while the rest starts; the window waits for the answer before it opens.</summary>
    private readonly Task<string?> displayProblem = Task.Run(DisplayProbe.Problem);
    private readonly Task<EmbeddedServer>? serverTask;
    private readonly Task<List<SoundBank.Clip>> soundsTask;
    private readonly Task<(FontSet.Raster[] regular, FontSet.Raster[] bold)?> fontsTask = FontSet.Prepare();
    // The emblem is drawn on a worker while the window opens and becomes the window's icon once it is ready.
    private readonly Task<byte[]> iconTask = Task.Run(() => AppIcon.Png(AppIcon.WINDOW_SIZE));
    private bool iconSet;
    private EmbeddedServer? server;
    private Renderer? renderer;
    private AudioBackend? audio;
    private readonly FramePacer pacer = new(new RaylibWindowState(), () => Stopwatch.GetElapsedTime(0).TotalSeconds, Raylib.WaitTime);
    private bool quitRequested;
    private bool windowOpen;
    private bool soundsLoaded;

    public string dataFolder { get; }
    public Uri? serverAddress { get; private set; }
    public Renderer renderer3d => renderer ?? throw new InvalidOperationException("window not open");
    public bool quitting => quitRequested;

    /// <summary>Sets up the data folder, log and services, and starts the server and the sound composer in the background.</summary>
    public Host(Options _options, string _dataFolder, bool _consoleLog, bool _startServer = true)
    {
        dataFolder = _dataFolder;
        logSink = new ConsoleLogSink(Path.Combine(dataFolder, "morvane.log"), _consoleLog);
        Log.AddSink(logSink);
        CrashReport.Watch(dataFolder, logSink);
        Log.Info($"Morvane {Game.State.Player.CLIENT_VERSION}, data folder {dataFolder}");

        if (_options.server != null) serverAddress = new Uri(_options.server);
        else if (_startServer) serverTask = Task.Run(() => EmbeddedServer.StartAsync(dataFolder));
        bool serverIsLocal = serverAddress?.IsLoopback == true;
        // The device and the rest read their files meanwhile the window opens; the game waits for them before its
        // first scene.
        servicesTask = Task.Run(() => InstallServices(serverIsLocal));
        // The level files too: the first level opened and the solved positions listed after login find them read.
        _ = Task.Run(LevelLibrary.Preload);
        // And the system's crypto library, which the save file's checksum loads on the game's thread at the first save.
        _ = Task.Run(() => System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty));
        // The bench composes them too: a player's first frames share the machine with the composer. Without an
        // audio device the composer stops as soon as the window knows it.
        soundsTask = _options.showcaseDir != null
            ? Task.FromResult(new List<SoundBank.Clip>())
            : Task.Run(() => SoundBank.MakeAll(soundsUnheard.Token, true));
    }

    /// <summary>Cancelled once the window opens without an audio device: the composer stops.</summary>
    private readonly CancellationTokenSource soundsUnheard = new();

    private readonly Task servicesTask;

    private void InstallServices(bool _serverIsLocal)
    {
        device = new DesktopDevice(dataFolder, () => quitRequested = true) { serverIsLocal = _serverIsLocal };
        var files = new DesktopFileStorage();
        Engine.Platform.Services.device = device;
        Engine.Platform.Services.clock = new SystemClock();
        Engine.Platform.Services.files = files;
        Engine.Platform.Services.preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), files);
        // The toast speaks the game's language, as the player chose it.
        Engine.Platform.Services.share = new ClipboardShareService(() => Game.State.Player.lang == "es" ? "Spanish" : "English");
        Engine.Platform.Services.http = new DesktopHttpService();
        Engine.Platform.Services.analytics = new DesktopAnalyticsService(Path.Combine(dataFolder, DesktopAnalyticsService.FILE_NAME));
        reminderFile = new DesktopNotificationService(Path.Combine(dataFolder, DesktopNotificationService.FILE_NAME), files);
        Engine.Platform.Services.notifications = reminderFile;
    }

    private DesktopNotificationService? reminderFile;
    private ReminderDesk? reminders;
    private IDesktopNotifier? notifier;

    /// <summary>Reminders that fall due while the game waits in the background go to the desktop's notifications.</summary>
    private void StartReminders()
    {
        WaitForServices();
        var desk = new ReminderDesk(reminderFile!);
        reminders = desk;
        if (!OperatingSystem.IsLinux())
        {
            var command = CommandNotifier.For(DataFolder.CurrentSystem(), new ProcessRunner(), Environment.SystemDirectory);
            if (command != null) Log.Info($"reminders in the background go to the desktop through {command.program}; a click on them does not reach the game");
            notifier = command;
            desk.Attach(command);
            return;
        }
        _ = Task.Run(async () =>
        {
            var n = await FreedesktopNotifier.ConnectAsync(null).ConfigureAwait(false);
            notifier = n;
            desk.Attach(n);
        });
    }

    /// <summary>A clicked reminder raises the window and counts as the one that brought the player back.</summary>
    private void TakeReminderClick()
    {
        var channel = reminders?.TakeClick();
        if (channel == null) return;
        Log.Info($"reminder clicked: {channel}");
        Game.Engagement.NotificationsManager.lastIntent = channel;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>Every platform service is installed when this returns.</summary>
    public void WaitForServices() => servicesTask.GetAwaiter().GetResult();

    /// <summary>Opens the window (resizable, 60 frames a second unless _unthrottled) and the audio device.</summary>
    public void OpenWindow(bool _unthrottled, bool _withAudio)
    {
        var missing = displayProblem.GetAwaiter().GetResult();
        if (missing != null) throw new NoDisplayException(missing);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisampled = GpuRenders();
        // Always run: left to itself, raylib stops the program inside WindowShouldClose while the window is
        // minimised, so the game would never hear it went to the background (no pause, music playing on, no
        // reminders shown); the frame pacer slows the still frames instead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(DEFAULT_WIDTH, DEFAULT_HEIGHT, TITLE);
        // raylib goes on after a failed start and crashes at the next call: stop here instead.
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not open on this display");
        windowOpen = true;
        Raylib.SetWindowMinSize(480, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_unthrottled ? 0 : 60);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new Renderer(fontsTask, !multisampled);
        audio = new AudioBackend(_withAudio);
        if (!audio.ready) soundsUnheard.Cancel();
    }

    /// <summary>
    /// Registers the sounds by name, waits for the server while the window shows the backdrop, then hands
    /// the server's address to the game. False when the embedded server could not start (the game still runs and
    /// shows its no-connection screen).
    /// </summary>
    public bool FinishStartUp()
    {
        WaitForServices();
        var sw = Stopwatch.StartNew();
        // The game knows every sound by name and length from the start; the samples follow when composed.
        foreach (var e in SoundCatalog.ALL) AudioClip.Register(e.name, e.length);
        while (serverTask != null && !serverTask.IsCompleted && sw.Elapsed.TotalSeconds < 30)
        {
            if (Raylib.WindowShouldClose()) { quitRequested = true; break; }
            Raylib.BeginDrawing();
            renderer!.Draw(sw.Elapsed.TotalSeconds);
            Raylib.EndDrawing();
        }

        bool ok = true;
        if (serverTask != null)
        {
            try
            {
                if (!serverTask.IsCompleted) throw new TimeoutException("the game server took too long to start");
                server = serverTask.Result;
                serverAddress = server.address;
                device!.serverIsLocal = true;
                Log.Info($"game server listening at {serverAddress}");
            }
            catch (Exception e)
            {
                Log.Error($"the built-in game server did not start: {(e as AggregateException)?.InnerException?.Message ?? e.Message}");
                ok = false;
            }
        }
        if (serverAddress != null) GameLink.UseServer(serverAddress);
        return ok;
    }

    /// <summary>Registers the game's scenes and asks for the first one.</summary>
    public void StartGame() => GameLink.StartFirstScene();

    /// <summary>Reads the window's state: size, full screen on F11, pause on minimise or focus loss, close.</summary>
    public void PollWindow(bool _pauseOnFocusLoss)
    {
        if (Raylib.WindowShouldClose()) quitRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool paused = pacer.InBackground(_pauseOnFocusLoss);
        if (paused != World.isApplicationPaused)
        {
            Log.Info(paused ? "app paused" : "app resumed");
            World.SetApplicationPaused(paused);
            audio?.SetPaused(paused);
        }
    }

    /// <summary>
    /// Smooth edges (4× multisampling) where a graphics card draws. The software renderer that stands in on machines
    /// without one pays for them with a third of each frame and 30 MB, so there the edges stay plain.
    /// </summary>
    private static bool GpuRenders()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0") return false;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>One frame: the host feeds time (input has been fed), the world ticks, audio follows, the frame is drawn.</summary>
    public void Frame(float _dt, bool _draw)
    {
        if (!iconSet && iconTask.IsCompleted) SetIcon();
        Time.Advance(Math.Clamp(_dt, 0f, MAX_STEP));
        World.Tick();
        if (!soundsLoaded && soundsTask.IsCompleted) LoadSounds();
        audio?.Sync();
        if (!_draw) return;
        Raylib.BeginDrawing();
        renderer!.Draw(Time.time);
        Raylib.EndDrawing();
    }

    private void SetIcon()
    {
        iconSet = true;
        if (iconTask.IsCompletedSuccessfully) AppIcon.SetWindowIcon(iconTask.Result);
        else Log.Error($"the window icon could not be drawn: {iconTask.Exception?.InnerException?.Message}");
    }

    /// <summary>Waits until the sounds are composed and handed to the audio device.</summary>
    public void WaitForSounds()
    {
        ((IAsyncResult)soundsTask).AsyncWaitHandle.WaitOne();
        if (!soundsLoaded) LoadSounds();
    }

    /// <summary>Silences the device (the bench plays the game's sounds without being heard).</summary>
    public void Mute()
    {
        if (audio?.ready == true) Raylib.SetMasterVolume(0f);
    }

    private void LoadSounds()
    {
        soundsLoaded = true;
        if (soundsTask.IsFaulted)
        {
            Log.Error($"the sounds could not be composed: {soundsTask.Exception?.InnerException?.Message}");
            return;
        }
        var clips = soundsTask.Result;
        if (audio != null) audio.Load(clips);
        else SoundBank.Release(clips);
        if (!soundsUnheard.IsCancellationRequested) Log.Info($"{clips.Count} sounds composed (music and ambience when first played)");
        // The device holds its own copies of the effects' samples: they are not kept beside them.
        clips.Clear();
        clips.TrimExcess();
        // What the start made and let go (level files read, fonts, services) is not collected on its own: a game
        // that plays allocates nearly nothing, so no collection comes. One now, while the start's first frames
        // are up (a few milliseconds on a level), hands some 10 MB back to the system for the rest of the game.
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    }

    /// <summary>The interactive game until the window closes or the game quits.</summary>
    public void RunInteractive()
    {
        // Ctrl+C in the terminal or the session ending close the game the way its window's close button does.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        StartReminders();
        while (!quitRequested)
        {
            PollWindow(true);
            TakeReminderClick();
            if (World.isApplicationPaused)
            {
                // Frozen while minimised or away: the window stays alive with its still frame.
                pacer.StillFrame(() =>
                {
                    _ = reminders?.Poll(true);
                    // Minimised, nothing shows: only the window's events are read.
                    if (Raylib.IsWindowMinimized())
                    {
                        Raylib.PollInputEvents();
                        return;
                    }
                    Raylib.BeginDrawing();
                    renderer!.Draw(Time.time);
                    Raylib.EndDrawing();
                });
                continue;
            }
            InputBackend.Feed();
            GamepadBackend.Feed();
            Frame(Raylib.GetFrameTime(), true);
        }
    }

    private void OnSignal(PosixSignalContext _context)
    {
        _context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Draws the current frame and writes it to a PNG file.</summary>
    public void Screenshot(string _path)
    {
        Raylib.BeginDrawing();
        renderer!.Draw(Time.time);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, _path);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    /// <summary>Tells the game it is closing and gives its last reports a moment to reach the server.</summary>
    public void Quit()
    {
        World.ApplicationQuit();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 0.6)
        {
            World.RunFrame(1f / 60);
            Thread.Sleep(15);
        }
    }

    public async ValueTask DisposeAsync()
    {
        World.Reset();
        audio?.Dispose();
        renderer?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
        if (server == null && serverTask != null)
        {
            try { server = await serverTask.ConfigureAwait(false); }
            catch (Exception) { /* it never started; already logged */ }
        }
        if (server != null) await server.DisposeAsync().ConfigureAwait(false);
        if (notifier != null) await notifier.DisposeAsync().ConfigureAwait(false);
        Log.RemoveSink(logSink);
        logSink.Dispose();
    }
}
