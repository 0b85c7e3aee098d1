using System.CommandLine;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.Hosting;

namespace Tovik;

public static class Program
{
    public static int Main(string[] args)
    {
        // The display check loads the GL driver (a twentieth of a second); it runs while the command line is read
        // and the runtime is built.
        var display = args.Contains("--headless") ? null : Task.Run(DisplayCheck.ScreenProbe.OpenChecked);
        var headless = new Option<bool>("--headless") { Description = "Run the game loop without a window (fixed frame time, no drawing)." };
        var frames = CommandLineNumbers.WholeNumber("--frames", "Quit after this many frames.", 1, int.MaxValue);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, the log and screenshots (default: $XDG_DATA_HOME/tovik)." };
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                r.AddError("--data-dir must name a folder (leave it out for the default).");
        });
        var lang = new Option<string?>("--lang") { Description = "System language by name, e.g. Korean or English." };
        var offline = new Option<bool>("--offline") { Description = "Report no network connection." };
        var scene = new Option<string?>("--scene") { Description = "Development start: load the manager scene \"Velkor\", then this scene, instead of the intro." };
        var width = CommandLineNumbers.WholeNumber("--width", "Window width in pixels (default 1280).", WindowSettings.MinWidth, WindowSettings.MaxSide);
        var height = CommandLineNumbers.WholeNumber("--height", "Window height in pixels (default 720).", WindowSettings.MinHeight, WindowSettings.MaxSide);
        var fullscreen = new Option<bool?>("--fullscreen") { Description = "Open the window full screen." };
        var vsync = new Option<bool?>("--vsync") { Description = "Wait for the display's refresh between frames." };
        var msaa = new Option<bool?>("--msaa") { Description = "Smooth edges with 4x multisampling." };
        var fps = CommandLineNumbers.WholeNumber("--fps", "Frame-rate cap without vsync (default 60; 0: uncapped).", 0, 10_000);
        var mode = new Option<string?>("--mode") { Description = "Play mode for a development start: vscom, 2p or free." };
        mode.AcceptOnlyFromAmong(StartOptions.ModeNames);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of frame N (see --frames, default 60) to FILE and quit." };
        screenshot.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                r.AddError("--screenshot must name a file.");
        });
        var logInput = new Option<bool>("--log-input") { Description = "Write pointer and key presses to the log." };
        var noReuse = new Option<bool>("--no-reuse") { Description = "Draw the whole 3D view every frame, object by object, with the shadows (for comparing)." };
        var checkRedraw = new Option<bool>("--check-redraw") { Description = "Compare every reused or partly redrawn 3D view with a whole redraw and log the frames that differ (slow)." };
        var langUrl = new Option<string?>("--lang-url") { Description = "Where the localisation table is fetched from (an http or https address of tab-separated text)." };
        var importReplay = new Option<string?>("--import-replay") { Description = "Open this replay file (exported from the replay viewer) and watch it." };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the log's informational lines to standard error (the log file always has them)." };
        var host = new Option<int?>("--host") { Description = "Host an online match on this port (default 7777) and wait for the other player.", Arity = ArgumentArity.ZeroOrOne };
        host.DefaultValueFactory = _ => null;
        host.CustomParser = r => r.Tokens.Count == 0 ? Engine.Net.LiteNetTransport.DefaultPort
            : int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 65535 ? p
            : Refuse(r, $"--host: '{r.Tokens[0].Value}' is not a port from 1 to 65535");
        var join = new Option<string?>("--join") { Description = "Join the online match hosted at ADDRESS:PORT." };
        join.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } text && OnlineAddress.ParseEndpoint(text, out var fault) is null) r.AddError($"--join: {fault}."); });
        var autoPlay = new Option<bool>("--auto-play") { Description = "Online: the local seat plays itself, and the app quits once the match is over." };
        var autoPlayKeys = new Option<bool>("--auto-play-keys") { Description = "Online, headless: as --auto-play, but the local seat plays itself by pressing keys, through the keyboard hand." };
        var think = new Option<float?>("--think-seconds") { Description = "Online with --auto-play: the pause before each push (default 1.5)." };
        think.Validators.Add(r => { if (r.GetValueOrDefault<float?>() is { } t && !(t is >= 0f and <= 60f)) r.AddError("--think-seconds must be from 0 to 60."); });
        var matchCount = CommandLineNumbers.WholeNumber("--matches", "Online with --auto-play: matches to play, one after the other by rematch (default 1).", 1, 1000);
        var bind = new Option<string?>("--bind") { Description = "With --host: listen on this local IPv4 address only (default: every address)." };
        bind.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } a && !(System.Net.IPAddress.TryParse(a, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)) r.AddError($"--bind: '{a}' is not an IPv4 address."); });
        var tower = CommandLineNumbers.WholeNumber("--tower", "Tower for a development start or a hosted match: template number 0 to 99 (0 to 5 ship with the game; more from the data folder's assets).", 0, 99);

        langUrl.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } url && LocalizationSettings.CheckUrl(url) is { } fault) r.AddError($"--lang-url: {fault}."); });

        var root = new RootCommand("Tovik: a 3D block-tower game.")
        {
            headless, frames, dataDir, lang, offline, scene, mode, width, height, fullscreen, vsync, msaa, fps, screenshot, logInput, noReuse, checkRedraw, langUrl, verbose, importReplay,
            host, join, autoPlay, autoPlayKeys, think, tower, bind, matchCount,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(host) is not null && r.GetResult(join) is not null)
                r.AddError("--host and --join cannot be given together.");
        });
        var exit = 0;
        root.SetAction(parse =>
        {
            var settings = new AppSettings
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                DataDir = parse.GetValue(dataDir),
                Language = parse.GetValue(lang),
                Offline = parse.GetValue(offline),
                Scene = parse.GetValue(scene),
                Mode = parse.GetValue(mode),
                Window = new WindowSettings
                {
                    Width = parse.GetValue(width),
                    Height = parse.GetValue(height),
                    Fullscreen = parse.GetValue(fullscreen),
                    VSync = parse.GetValue(vsync),
                    Msaa = parse.GetValue(msaa),
                    Fps = parse.GetValue(fps),
                },
                ScreenshotPath = parse.GetValue(screenshot),
                LogInput = parse.GetValue(logInput),
                NoReuse = parse.GetValue(noReuse),
                CheckRedraw = parse.GetValue(checkRedraw),
                LangUrl = parse.GetValue(langUrl),
                Verbose = parse.GetValue(verbose),
                HostPort = parse.GetValue(host),
                Join = parse.GetValue(join),
                AutoPlay = parse.GetValue(autoPlay),
                AutoPlayKeys = parse.GetValue(autoPlayKeys),
                ThinkSeconds = parse.GetValue(think),
                Tower = parse.GetValue(tower),
                Bind = parse.GetValue(bind),
                Matches = parse.GetValue(matchCount),
                ImportReplay = parse.GetValue(importReplay),
            };
            exit = App.Run(settings, display);
        });
        var parseExit = root.Parse(args).Invoke();
        return parseExit != 0 ? parseExit : exit;
    }

    private static int Refuse(System.CommandLine.Parsing.ArgumentResult result, string message)
    {
        result.AddError(message);
        return 0;
    }
}

public sealed class AppSettings
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public bool Offline { get; init; }

    public string? Scene { get; init; }

    public string? Mode { get; init; }

    /// <summary>Window settings given on the command line; unset ones come from the settings file, then defaults.</summary>
    public WindowSettings Window { get; init; } = new();

    public string? ScreenshotPath { get; init; }

    public bool LogInput { get; init; }

    /// <summary>Draw the whole 3D view every frame, as a plain loop would.</summary>
    public bool NoReuse { get; init; }

    /// <summary>Check every reused 3D view against a whole redraw.</summary>
    public bool CheckRedraw { get; init; }

    /// <summary>Where the localisation table is fetched from; unset: settings.json, then the framework's default.</summary>
    public string? LangUrl { get; init; }
    /// <summary>Informational log lines go to standard error too, not only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Host an online match on this port.</summary>
    public int? HostPort { get; init; }

    /// <summary>Join the online match at "ADDRESS:PORT".</summary>
    public string? Join { get; init; }

    /// <summary>Online: the local seat plays itself and the app quits after the match.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Online, headless: the local seat plays itself through the keyboard hand (scripted key presses).</summary>
    public bool AutoPlayKeys { get; init; }

    public float? ThinkSeconds { get; init; }

    /// <summary>Tower template number for a development start or a hosted match.</summary>
    public int? Tower { get; init; }

    /// <summary>With <see cref="HostPort"/>: the one local address to listen on.</summary>
    public string? Bind { get; init; }

    /// <summary>Online with <see cref="AutoPlay"/>: matches to play by rematch.</summary>
    public int? Matches { get; init; }

    public bool IsOnline => HostPort is not null || Join is not null;

    /// <summary>A replay file to open and watch at start.</summary>
    public string? ImportReplay { get; init; }
}

public static class App
{
    /// <summary>The app's name: its window title and house ads, and its files ("tovik.log", "tovik.lock").</summary>
    public const string AppName = "Tovik";

    /// <summary>Frames drawn before a screenshot when only --screenshot is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Runs the app; <paramref name="displayCheck"/> is a display check already under way, if any. Nothing ends the
    /// process unlogged: an exception before the runtime (and its log) exists is written to the data folder's log by
    /// itself and gives <see cref="CrashExitCode"/>, like one during the run.
    /// </summary>
    /// <remarks>
    /// With a window, the window and the sound device open on this thread (the frame loop's) while a worker builds
    /// the runtime and the start: opening them is most of the time to the first frame, and neither needs the other.
    /// raylib crashes the process without a display, so nothing touches the window before the check has said yes.
    /// </remarks>
    public static int Run(AppSettings settings, Task<DisplayCheck.ScreenProbe>? displayCheck = null)
    {
        var dataDir = new RuntimeOptions { AppName = AppName, DataDir = settings.DataDir }.DataDirOrDefault;
        if (settings.Headless)
        {
            displayCheck?.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            using var headless = Launch.Build(settings, dataDir);
            return headless.Exit != 0 ? headless.Exit : RunLogged(headless.Runtime!, () => RunHeadless(headless.Runtime!, settings));
        }

        // Started first: the runtime's building does not depend on the display, and the window waits only for the
        // check (a thousandth of a second) and the window settings.
        var building = Task.Run(() => Launch.Build(settings, dataDir));
        var probe = displayCheck?.Result ?? DisplayCheck.ScreenProbe.OpenChecked();
        if (probe.ServerStatus != DisplayStatus.Ready)
        {
            probe.Dispose();
            building.Result.Dispose();
            Console.Error.WriteLine(DisplayCheck.Message(probe.ServerStatus));
            return probe.ServerStatus == DisplayStatus.NoDisplay ? RaylibHost.NoDisplayExitCode : NativeLog.WindowFailedExitCode;
        }
        // Lines logged before the runtime's log exists; they join it once it does.
        var early = new DevLog { Capture = true };
        var ws = WindowSettings.Load(dataDir, early);
        var options = WindowOptionsFor(settings, ws);
        var window = WindowStart.Open(options, AppName, RuntimeOptions.FileStemOf(AppName), probe, early);
        using var launch = building.Result;
        using (window)
        {
            if (launch.Runtime is not { } runtime)
            {
                foreach (var line in early.Lines.Where(l => l.Level != LogLevel.Info))
                    Console.Error.WriteLine(line.Text);
                return launch.Exit;
            }
            foreach (var line in early.Lines)
                runtime.Log.Write(line.Level, line.Text);
            early.Capture = false;
            early.AddSink(line => runtime.Log.Write(line.Level, line.Text));
            if (window is null)
                return 1;
            if (launch.Exit != 0)
                return launch.Exit;
            return RunLogged(runtime, () =>
            {
                using var signals = new QuitSignals(runtime);
                runtime.Screen.Resize(options.Width, options.Height);
                return new RaylibHost(runtime, options, window).Run();
            });
        }
    }

    /// <summary>
    /// What a run builds before its first frame that needs no window: the runtime, the record store, the scenes and
    /// the start. Built on a worker beside the window's opening; the frame loop takes it over.
    /// </summary>
    private sealed class Launch : IDisposable
    {
        private Records.SqliteRecordStore? records;

        public Runtime? Runtime { get; private set; }

        /// <summary>0 to go on; else the exit code of a run that ends here (a refusal, or a crash before the log existed).</summary>
        public int Exit { get; private set; }

        public static Launch Build(AppSettings settings, string dataDir)
        {
            var launch = new Launch();
            string? jitWarning;
            string? adsWarning;
            try
            {
                jitWarning = StartJitProfile(dataDir);
                var ads = AdSettingsFile.Load(dataDir, out adsWarning);
                launch.Runtime = new Runtime(new RuntimeOptions
                {
                    AppName = AppName,
                    DataDir = settings.DataDir,
                    Language = settings.Language,
                    Offline = settings.Offline,
                    StandardErrorLevel = settings.Verbose ? LogLevel.Info : LogLevel.Warning,
                    Ads = ads,
                });
            }
            catch (Exception ex)
            {
                launch.Exit = CrashBeforeLog(dataDir, ex);
                return launch;
            }
            var runtime = launch.Runtime;
            launch.Exit = RunLogged(runtime, () =>
            {
                if (jitWarning is not null)
                    runtime.Log.Warning(jitWarning);
                if (adsWarning is not null)
                    runtime.Log.Warning(adsWarning);
                return launch.Prepare(runtime, settings);
            });
            return launch;
        }

        /// <summary>The record store, the scenes and the start; 0 to go on, else the exit code.</summary>
        private int Prepare(Runtime runtime, AppSettings settings)
        {
            var framework = new Velkor.VelkorSettings
            {
                LangUrl = settings.LangUrl ?? LocalizationSettings.Load(runtime.DataDir, runtime.Log).LangUrl ?? Velkor.Localization.LocalizationManager.DefaultLangUrl,
            };
            // Opened on the store's own thread; a pending write is finished (at most 2 s) when this is disposed, after
            // the frame loop has ended and every match has had its quit moment.
            records = Records.SqliteRecordStore.Open(new Records.RecordStoreOptions
            {
                DataDir = runtime.DataDir,
                Log = runtime.Log,
                SecondInstance = runtime.SharesDataFolder,
                ReplaysKept = RecordSettings.Load(runtime.DataDir, runtime.Log).ReplaysKept,
            });
            SceneCatalog.RegisterAll(runtime, framework, records);
            // The player's own towers (and other files) in the data folder's assets, after the game's own: a template there
            // continues the towers' numbering. A path inside the data folder, never one that comes from outside.
            runtime.Assets.AddLibraryFolder(Path.Combine(runtime.DataDir, PlayerAssetsFolder));
            if (settings.Scene is not null && !runtime.Scenes.IsRegistered(settings.Scene))
            {
                var known = string.Join(", ", runtime.Scenes.RegisteredNames.Order(StringComparer.Ordinal));
                Console.Error.WriteLine($"unknown scene '{settings.Scene}' (known: {known})");
                return 2;
            }
            var online = OnlineSettings.Load(runtime.DataDir, runtime.Log);
            runtime.Net = new Engine.Net.LiteNetTransports(online.ConnectionKey, online.Port, online.BindAddress);
            if (settings.Tower is { } towerNumber)
                runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, towerNumber);
            if (settings.IsOnline)
            {
                if (OnlineStart.Open(runtime, settings) is { } fault)
                {
                    Console.Error.WriteLine(fault);
                    return 1;
                }
            }
            else
            {
                var startScene = settings.Scene;
                if (settings.ImportReplay is { } file)
                {
                    // A file from anywhere: checked whole before anything is shown; a refusal says why and the game starts as usual.
                    if (ReplayExport.Read(file, out var refusal) is { } replay)
                    {
                        ReplayRequest.Show(replay, nameof(Velkor.SceneManageMent.SceneType.Robby));
                        startScene = ReplayScene.Name;
                    }
                    else
                    {
                        Console.Error.WriteLine(refusal);
                        runtime.Log.Warning(refusal!);
                    }
                }
                StartOptions.Apply(runtime, startScene, settings.Mode);
                // The first match explains its controls to a player, not to a headless run or a development start.
                WState.offerControlsCard = !settings.Headless && startScene is null;
            }
            return 0;
        }

        public void Dispose()
        {
            records?.Dispose();
            Runtime?.Dispose();
        }
    }

    /// <summary>
    /// An exception before the runtime was built: standard error and the data folder's log file get it all the same
    /// (a log of its own, since the runtime that owns the log does not exist), and the run ends with <see cref="CrashExitCode"/>.
    /// </summary>
    private static int CrashBeforeLog(string dataDir, Exception ex)
    {
        var log = new DevLog();
        log.AddSink(DevLog.StandardError(LogLevel.Warning));
        LogFileSink? file = null;
        try
        {
            file = LogFileSink.Open(Path.Combine(dataDir, RuntimeOptions.FileStemOf(AppName) + ".log"), log);
        }
        catch (Exception)
        {
            // Standard error is all there is.
        }
        if (file is not null)
            log.AddSink(file.Write);
        log.Error($"Unhandled exception before the game started: {ex}");
        file?.Dispose();
        return CrashExitCode;
    }

    /// <summary>The data folder's folder of the player's own assets (towers under "TovikBlockSet/").</summary>
    public const string PlayerAssetsFolder = "assets";

    /// <summary>Exit code of a run that ended on an exception nothing else caught.</summary>
    public const int CrashExitCode = 70;

    /// <summary>
    /// Runs <paramref name="body"/>; an exception that escapes it goes to the log (the file a player can send, not
    /// only standard error) and gives <see cref="CrashExitCode"/>. Other threads' exceptions are logged on their way out.
    /// </summary>
    public static int RunLogged(Runtime runtime, Func<int> body)
    {
        UnhandledExceptionEventHandler onThread = (_, e) => runtime.Log.Error($"Unhandled exception: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += onThread;
        try
        {
            return body();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"Unhandled exception: {ex}");
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThread;
        }
    }

    private static int RunHeadless(Runtime runtime, AppSettings settings)
    {
        using var signals = new QuitSignals(runtime);
        if (settings.ScreenshotPath is not null)
            runtime.Log.Warning("--screenshot needs the window; ignored with --headless.");
        var host = new HeadlessHost(runtime);
        var frames = settings.Frames ?? int.MaxValue;
        // An online match runs in real time: the other machine's clock does not wait for ours.
        if (settings.IsOnline)
            host.RunPaced(frames);
        else
            host.Run(frames);
        runtime.Log.Info($"Headless run ended after {runtime.Time.FrameCount} frames.");
        // Ending after N frames is a quit like any other: components get their quit moment.
        runtime.RequestQuit();
        host.Step();
        return 0;
    }

    /// <summary>The window's options: the command line's, else the settings file's, else the defaults.</summary>
    private static WindowOptions WindowOptionsFor(AppSettings settings, WindowSettings file)
    {
        var cli = settings.Window;
        var defaults = new WindowOptions();
        return new WindowOptions
        {
            Width = cli.Width ?? file.Width ?? defaults.Width,
            Height = cli.Height ?? file.Height ?? defaults.Height,
            Fullscreen = cli.Fullscreen ?? file.Fullscreen ?? defaults.Fullscreen,
            VSync = cli.VSync ?? file.VSync ?? defaults.VSync,
            Msaa = cli.Msaa ?? file.Msaa ?? defaults.Msaa,
            TargetFps = cli.Fps ?? file.Fps ?? defaults.TargetFps,
            PinchPixelsPerStep = file.PinchPixelsPerStep ?? defaults.PinchPixelsPerStep,
            ScreenshotPath = settings.ScreenshotPath,
            LogInput = settings.LogInput,
            ReuseWork = !settings.NoReuse,
            CheckRedraw = settings.CheckRedraw,
            DisplayChecked = true,
            Frames = settings.Frames ?? (settings.ScreenshotPath is null ? null : DefaultScreenshotFrames),
        };
    }

    /// <summary>
    /// Start-up is mostly compiling code on first use. .NET records which methods a launch compiled and, on the
    /// next launch, compiles them ahead on other cores; the record lives in the data folder. Returns a warning when
    /// the record's path is taken by something that is not a regular file (.NET would open a FIFO there and hang,
    /// or write through a link): then this launch records nothing.
    /// </summary>
    private static string? StartJitProfile(string dataDir)
    {
        const string name = "startup.jitprofile";
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, name);
            if (Engine.Storage.RegularFile.WriteRefusal(path) is { } refusal)
                return $"Start-up profile {path} not used: {refusal}.";
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(name);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only slower start-ups.
            return null;
        }
    }
}
