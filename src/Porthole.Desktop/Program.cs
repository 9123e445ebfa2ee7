using App;
using AppModule.Startup;
using AppModule.Tips;
using AppModule.Utility;
using Porthole.Configuration;
using Porthole.Engine;
using Porthole.Engine.Raylib;
using Porthole.Files;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Logging;
using Porthole.Panels;
using Porthole.SaveFile;
using Porthole.Scheduling;
using Porthole.UI.Text;
using SDK;

namespace Porthole.Desktop;

/// <summary>Entry point: loads the settings, opens the window and runs the app until it quits.</summary>
internal static class Program
{
    private const string SettingsFileName = "porthole.settings.json";

    private const string JitProfileFileName = "startup.jitprofile";

    /// <summary>Seconds the page is on screen (its fade-in and ready script done) before start-up memory is released.</summary>
    private const double StartupSettleSeconds = 2;

    /// <summary>How long the window's size and place stay unchanged before they are written down.</summary>
    private const double PlacementSettleSeconds = 0.5;

    /// <summary>How long a second launch waits for the running instance to answer its ring.</summary>
    private const double RaiseAnswerSeconds = 3;

    private static int Main(string[] args)
    {
        var timeline = new LaunchTimeline();
        timeline.Mark("main");
        // The command line and the settings are checked before anything starts: a mistake is reported and no window opens.
        var commandLine = AppCommandLine.Parse(args);
        if (commandLine.Errors.Count > 0)
        {
            WriteErrors(string.Join('\n', commandLine.Errors));
            return (int)ExitCode.BadArguments;
        }

        if (commandLine.ShowHelp)
        {
            commandLine.WriteHelp(Console.Out);
            return (int)ExitCode.Ok;
        }

        if (commandLine.ShowVersion)
        {
            Console.Out.WriteLine(AppCommandLine.Version);
            return (int)ExitCode.Ok;
        }

        if (commandLine.InstallDesktopEntry || commandLine.UninstallDesktopEntry)
        {
            return (int)ChangeDesktopEntry(commandLine.InstallDesktopEntry);
        }

        Settings settings;
        BuildConfig config;
        try
        {
            var environment = Settings.ProcessEnvironment();
            settings = Settings.Load(new SettingsSources
            {
                File = commandLine.SettingsFile ?? Path.Combine(AppContext.BaseDirectory, SettingsFileName),
                FileRequired = commandLine.SettingsFile is not null,
                UserFile = Settings.UserFileIn(environment),
                Environment = environment,
                Overrides = commandLine.Sets,
            });
            config = BuildConfig.FromSettings(settings);

            // Every part of the app has read its settings by now (whatever reads more must do so above this
            // line): a key that a source gave and nothing read is one the app does not know.
            settings.RejectUnknownKeys();
        }
        catch (SettingsException ex)
        {
            WriteErrors(ex.Message);
            return (int)ExitCode.BadArguments;
        }

        timeline.Mark("settings");
        if (commandLine.PrintSettings)
        {
            Console.Out.WriteLine(settings.ToJson());
            return (int)ExitCode.Ok;
        }

        if (commandLine.OpenPanel is { } panelName && !Porthole.Resources.ResKit.Exists<Porthole.Resources.PanelTemplateAsset>(panelName))
        {
            WriteErrors($"--open-panel {panelName}: there is no panel template of that name; the templates are {string.Join(", ", Porthole.Resources.ResKit.NamesOf<Porthole.Resources.PanelTemplateAsset>())}.");
            return (int)ExitCode.BadArguments;
        }

        if (config.Window.Scale != 0 && config.Window.Scale is < DisplayScale.Min or > DisplayScale.Max)
        {
            WriteErrors(settings.Invalid("Window.Scale", $"{config.Window.Scale.ToString(System.Globalization.CultureInfo.InvariantCulture)} is no display scale: 0 takes the desktop's, else {DisplayScale.Min} to {DisplayScale.Max}").Message);
            return (int)ExitCode.BadArguments;
        }

        // The save file is replaced on every save: only a save file in a folder of the user's own may be at its place.
        if (SaveFilePlace.Problem(config.Storage.ResolvedFilePath()) is { } savePlaceProblem)
        {
            WriteErrors(settings.Invalid("Storage.FilePath", savePlaceProblem).Message);
            return (int)ExitCode.BadArguments;
        }

        // A frame limit counts steps at the frame rate, as automation expects: such a run never rests.
        var options = new RunOptions
        {
            MaxFrames = commandLine.Frames,
            ScreenshotPath = commandLine.ScreenshotPath,
            DrawEveryFrame = config.Window.DrawEveryFrame,
            RestWhenQuiet = commandLine.Frames is null,
        };

        // One instance per data folder: a second one would write the same save file under the first one's feet.
        var dataFolder = Path.GetDirectoryName(Path.GetFullPath(config.Storage.ResolvedFilePath()))!;
        var browserProfile = new KeptBrowserProfile();

        // The lock lives in the data folder itself, so every launch on that folder meets it, whatever its environment
        // or the path it took there.
        SingleInstanceLock? instance = null;
        RunningInstance? doorbell = null;
        string? doorbellProblem = null;
        string? doorbellPath = null;
        var rings = new System.Runtime.CompilerServices.StrongBox<int>();
        try
        {
            instance = SingleInstanceLock.TryAcquire(dataFolder);
            doorbellPath = DoorbellPlace(dataFolder);
            if (instance is null)
            {
                // The running instance brings its window forward, so the launch the user made is not for nothing.
                var notRaised = RunningInstance.AskToRaise(doorbellPath, TimeSpan.FromSeconds(RaiseAnswerSeconds));
                Console.Error.WriteLine(notRaised is null
                    ? $"porthole: Porthole is already running for this user (data folder {dataFolder}); its window was brought to the front."
                    : $"porthole: Porthole is already running for this user (data folder {dataFolder}); its window could not be brought to the front: {notRaised}.");
                return (int)ExitCode.AlreadyRunning;
            }

            if (instance.HolderNotWritten is { } notWritten)
            {
                Console.Error.WriteLine($"porthole: {notWritten}.");
            }

            // The page's browser profile is the data folder's, so it is used only under the data folder's lock.
            browserProfile.Claim(dataFolder, config.Web.BrowserProfile);

            // Listening from the moment the lock is held: a launch made while this one starts is answered too, and
            // the window comes forward once it is open.
            doorbell = RunningInstance.Listen(doorbellPath, () => Interlocked.Increment(ref rings.Value), out doorbellProblem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written fails the saves as well, and they report it; the app still runs.
            Console.Error.WriteLine($"porthole: the data folder {dataFolder} cannot be locked: {ex.Message}");
        }

        timeline.Mark("lock");
        using var instanceLock = instance;
        using var doorbellSocket = doorbell;
        StartJitProfile();

        // Opened first, so it is closed last: everything below may write to it.
        using var logFile = LogFile.Open(new LogFileOptions
        {
            Path = config.Log.FilePath,
            MinimumLevel = config.Log.FileLevel,
            MaxBytes = config.Log.FileMaxBytes,
            FilesKept = config.Log.FilesKept,
        });

        // The app is composed here, in this order:
        //  1. the services of the configuration (settings records, log, save file, host classes, bundled page);
        //  2. the slow starts, on workers, while the window opens: the save file and the browser;
        //  3. the host SDK among the host classes;
        //  4. the window and the engine, to which every service is handed before the first frame;
        //  5. the start scenes and the font, then the run.
        timeline.Mark("log");
        using var services = new AppServices(config, browserProfile);

        // The save file's key derivation takes a good part of a second: it runs on a worker while the window
        // opens, so the consent dialog's first access to the account finds the key ready.
        _ = services.PrepareSaveFile();


        // The page's browser starts now, beside the window, rather than when the page is first asked for.
        services.WebViews.StartEarly(UILoad.BrowserOptions(new Porthole.WebView.WebViewOptions(), config.Web, browserProfile, services.Page), config.Window.Width, config.Window.Height);

        timeline.Mark("browser spawned");

        // The host SDK is what the app's host bridge reaches by name.
        var hostSdk = services.InstallHostSdk();

        // The font is read once: its bytes serve the text layout, the glyph atlas and the backend's own text.
        var font = ResolveAsset(config.Assets.Font) is { } fontPath && File.Exists(fontPath)
            ? new FontAsset(Path.GetFileNameWithoutExtension(fontPath), File.ReadAllBytes(fontPath))
            : null;
        var placementPath = Path.Combine(Path.GetDirectoryName(LogFileOptions.DefaultPath())!, WindowPlacementFile.FileName);
        WindowPlacementFile.RemoveLeftovers(placementPath);
        timeline.Mark("host SDK and font");
        using var backend = new RaylibBackend(config.Window.Title, config.Window.Width, config.Window.Height, font, RaylibBackend.DefaultGlyphCacheFolder())
        {
            IconPath = DesktopEntry.WindowIconPath,
            GreyscaleShader = config.Extends.GreyShaderName,
            GreyAmountProperty = config.Extends.GreyPropertyName,
            InitialPlacement = config.Window.RememberPlacement ? WindowPlacementFile.Load(placementPath) : null,
            Scale = config.Window.Scale,
        };
        var engine = new GameEngine(backend.Clock);
        services.ComposeInto(engine);
        engine.Log.PageTextMaxChars = config.Log.PageTextMaxChars;
        engine.Log.AddListener(ConsoleLog.Create(config.Log.ConsoleLevel).Write);
        engine.Log.AddListener(logFile.Write);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // The last line a crash leaves, with its stack trace, goes to the file before the process ends.
            if (e.ExceptionObject is Exception ex)
            {
                engine.Log.Exception(ex, "Unhandled exception");
            }

            logFile.Dispose();
        };
        StartScenes.Register(engine, config.Startup);
        if (font is not null)
        {
            engine.Services.Add(new DefaultFont(font));

            // A character the font lacks is drawn in the installed font fontconfig picks for it.
            engine.Services.Add(new FontFallback(FontconfigFinder.FileFor));
        }
        else
        {
            engine.Log.Warning($"Font not found: {config.Assets.Font}; text will not be drawn.");
        }

        // The window's size and place are kept as soon as they settle, on a worker, since a desktop session ends the
        // app by SIGTERM, which skips the save at the end of the run.
        var placementSignals = config.Window.RememberPlacement ? KeepPlacement(engine, backend, placementPath) : [];

        // Another launch for the same data folder rings here and exits: the window comes forward instead.
        BringForwardWhenRung(engine, rings, doorbellProblem);

        // F11 switches full screen on and off, as in any desktop app.
        engine.Scheduler().RepeatWaitUntil(() => engine.Input.WasKeyDownThisFrame(Key.F11), () => engine.Screen.FullScreen = !engine.Screen.FullScreen);

        if (commandLine.OpenPanel is { } extraPanel)
        {
            // Opened over the first panel once start-up has run.
            engine.Scheduler().NextFrame(() => UIKit.OpenPanel(extraPanel, UILevel.PopUp));
        }

        if (commandLine.Tip is { } tip)
        {
            // Shown over the page once it is on screen, as the app's own tips are.
            engine.Scheduler().WaitUntil(PageIsShown, () => TipsExtend.ShowTip(tip));
        }

        // Start-up leaves much garbage behind (the glyph atlas's working buffers, parsed settings and templates):
        // once the page has been on screen for a moment, one full compacting collection
        // hands that memory back to the system instead of keeping it committed for the rest of the run.
        engine.Scheduler().WaitUntil(
            PageIsShown,
            () => engine.Scheduler().Delay(
                StartupSettleSeconds,
                () =>
                {
                    ReleaseStartupMemory(engine.Log);
                    _ = Task.Run(() => WriteJitProfile(engine.Log));
                },
                timeMode: TimeMode.Unscaled));
        // The launch's steps, once the first frame step has run (the window is open and the first scene loaded by then).
        timeline.Mark("engine composed");
        engine.Scheduler().NextFrame(() =>
        {
            timeline.Mark("first step");
            engine.Log.Debug(timeline.ToString());
        });
        try
        {
            var frames = engine.Run(backend, options, [typeof(BuildConfig).Assembly], config.Startup.FirstScene);
            engine.Log.Info($"Stopped after {frames} frames.");
            if (engine.Application.IsForgetUserRequested)
            {
                // The user said no: the app ends as if it had never run for them.
                foreach (var registration in placementSignals)
                {
                    registration.Dispose();
                }

                placementSignals.Clear();
                Porthole.WebView.WebView.EndAllBrowsers();
                doorbell?.Dispose();
                logFile.Dispose();
                var leftovers = new UserLeftovers(Path.GetDirectoryName(LogFileOptions.DefaultPath())!, dataFolder);
                leftovers.AddRotated(logFile.Path, config.Log.FilesKept);
                leftovers.Add(Path.Combine(Path.GetDirectoryName(LogFileOptions.DefaultPath())!, JitProfileFileName));
                leftovers.Add(placementPath);
                hostSdk.Dispose();
                leftovers.AddRotated(hostSdk.RecordFilePath, config.Host.RecordFilesKept);
                if (!File.Exists(config.Storage.ResolvedFilePath()))
                {
                    // With no save file left, the install's key seals nothing.
                    leftovers.Add(Path.Combine(dataFolder, config.Storage.KeyFileName));
                }

                StopJitProfile();

                // The glyph atlases hold nothing of the user's, but they are the app's files: they go too.
                if (RaylibBackend.DefaultGlyphCacheFolder() is { } atlases && Directory.Exists(atlases))
                {
                    foreach (var atlas in Directory.EnumerateFiles(atlases, "*.atlas"))
                    {
                        leftovers.Add(atlas);
                    }

                    leftovers.AddFolderIfEmpty(atlases);
                    leftovers.AddFolderIfEmpty(Path.GetDirectoryName(atlases)!);
                }

                if (doorbellPath is not null)
                {
                    leftovers.AddFolderIfEmpty(Path.GetDirectoryName(doorbellPath)!);
                }

                if (instance is not null)
                {
                    leftovers.Add(instance.FilePath);
                }

                Console.Out.WriteLine(leftovers.RemoveAll());
                return (int)ExitCode.Ok;
            }

            SavePlacement(backend, placementPath, config.Window.RememberPlacement, engine.Log);
            return (int)ExitCode.Ok;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
        {
            engine.Log.Exception(ex, "The app stopped");
            return (int)ExitCode.Failed;
        }
        finally
        {
            foreach (var registration in placementSignals)
            {
                registration.Dispose();
            }
        }
    }

    private static void BringForwardWhenRung(GameEngine engine, System.Runtime.CompilerServices.StrongBox<int> rings, string? problem)
    {
        if (problem is not null)
        {
            engine.Log.Warning($"A second launch cannot bring this window forward: {problem}.");
        }

        engine.Scheduler().RepeatWaitUntil(
            () => Volatile.Read(ref rings.Value) > 0,
            () =>
            {
                Interlocked.Exchange(ref rings.Value, 0);
                engine.Screen.BringToFront();
                engine.Log.Info("Another launch asked for the window: it was brought to the front.");
            });
    }

    private static ExitCode ChangeDesktopEntry(bool install)
    {
        var dataHome = DesktopEntry.DataHome(Environment.GetEnvironmentVariable);
        try
        {
            if (install)
            {
                var command = DesktopEntry.LaunchCommand();
                foreach (var file in DesktopEntry.Install(dataHome, command))
                {
                    Console.Out.WriteLine($"installed {file}");
                }

                Console.Out.WriteLine($"Porthole is in the applications menu; it starts {string.Join(' ', command)}.");
            }
            else
            {
                var removed = DesktopEntry.Uninstall(dataHome);
                foreach (var file in removed)
                {
                    Console.Out.WriteLine($"removed {file}");
                }

                Console.Out.WriteLine(removed.Count == 0 ? "Porthole was not in the applications menu." : "Porthole is no longer in the applications menu.");
            }

            return ExitCode.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WriteErrors($"the desktop entry under {dataHome} could not be {(install ? "installed" : "removed")}: {ex.Message}");
            return ExitCode.Failed;
        }
    }

    private static List<System.Runtime.InteropServices.PosixSignalRegistration> KeepPlacement(GameEngine engine, RaylibBackend backend, string path)
    {
        var saved = backend.InitialPlacement;
        WindowPlacement? seen = null;
        var seenAt = 0.0;
        string? problem = null;
        var gate = new Lock();

        void Save(WindowPlacement placement)
        {
            lock (gate)
            {
                if (placement == saved)
                {
                    return;
                }

                if (WindowPlacementFile.TrySave(path, placement, out var failed))
                {
                    saved = placement;
                }
                else
                {
                    Volatile.Write(ref problem, failed);
                }
            }
        }

        // The worker's failure is logged on the frame loop, where the log lives.
        engine.Scheduler().RepeatWaitUntil(
            () => Volatile.Read(ref problem) is not null,
            () => engine.Log.Warning($"The window's size and place were not kept: {Interlocked.Exchange(ref problem, null)}"));
        engine.Scheduler().RepeatWaitUntil(
            () =>
            {
                var now = engine.Time.UnscaledTimeSeconds;
                var placement = backend.Placement;
                if (placement != seen)
                {
                    Volatile.Write(ref seen, placement);
                    seenAt = now;
                    return false;
                }

                return placement is not null && placement != saved && now - seenAt >= PlacementSettleSeconds;
            },
            () =>
            {
                var placement = seen!;
                _ = Task.Run(() => Save(placement));
            });

        // A desktop session ends the app by SIGTERM, which skips the end of the run: the last place seen is kept then.
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (Volatile.Read(ref seen) is { } last)
            {
                Save(last);
            }
        }

        return
        [
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal),
        ];
    }

    private static void SavePlacement(RaylibBackend backend, string path, bool remember, EngineLog log)
    {
        if (remember && backend.Placement is { } placement && !WindowPlacementFile.TrySave(path, placement, out var problem))
        {
            log.Warning($"The window's size and place were not kept: {problem}");
        }
    }

    private static bool PageIsShown() => UIKit.OpenPanels.OfType<App.UILoad>().Any(p => p.webView is { IsShown: true });

    /// <summary>One blocking, compacting collection that also decommits the free memory; logged with what it freed.</summary>
    private static void ReleaseStartupMemory(EngineLog log)
    {
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        log.Debug(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up memory released: managed heap committed {before / 1048576.0:0} MB -> {after / 1048576.0:0} MB in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms"));
    }

    /// <summary>
    /// Turns on .NET's multicore JIT: the methods compiled during the previous launch are listed in a profile in
    /// the user's state folder and compiled again on worker threads as this launch starts, ahead of the main
    /// thread, which then finds them ready. The first launch only writes the profile.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            var folder = Path.GetDirectoryName(LogFileOptions.DefaultPath())!;
            PrivateFolder.Create(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a writable state folder the app only starts a little slower.
        }
    }

    /// <summary>
    /// Ends the start-up JIT profile's recording, which writes it, once start-up is over: the next launch has it
    /// however this one ends. A desktop session ends the app with SIGTERM, and a profile written only at a clean exit
    /// would then never be. On a worker: it is a file write.
    /// </summary>
    private static void WriteJitProfile(EngineLog log)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        System.Runtime.ProfileOptimization.StartProfile(null);
        log.Debug(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up JIT profile written ({System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms)"));
    }

    /// <summary>Stops the JIT profile's recording, so that nothing writes it at exit.</summary>
    private static void StopJitProfile()
    {
        System.Runtime.ProfileOptimization.StartProfile(null);
    }

    /// <summary>
    /// Where the doorbell of <paramref name="dataFolder"/> (which exists by now) lives: in the user's runtime folder
    /// when there is one, named after the folder's device and inode, so every path to it rings the same socket; else
    /// beside the lock in the data folder.
    /// </summary>
    private static string DoorbellPlace(string dataFolder)
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime) || !Directory.Exists(runtime)
            || Porthole.Files.OwnFile.Identity(dataFolder) is not { } identity)
        {
            return RunningInstance.SocketPathFor(Path.Combine(dataFolder, SingleInstanceLock.DefaultFileName));
        }

        var folder = Path.Combine(runtime, "porthole");
        try
        {
            PrivateFolder.Create(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return RunningInstance.SocketPathFor(Path.Combine(dataFolder, SingleInstanceLock.DefaultFileName));
        }

        return Path.Combine(folder, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"instance-{identity.Device:x}-{identity.Inode:x}.sock"));
    }

    /// <summary>Writes each line of <paramref name="message"/> to standard error as "porthole: line".</summary>
    private static void WriteErrors(string message)
    {
        foreach (var line in message.Split('\n'))
        {
            Console.Error.WriteLine($"porthole: {line}");
        }
    }

    private static string? ResolveAsset(string relativeOrAbsolute) =>
        string.IsNullOrWhiteSpace(relativeOrAbsolute)
            ? null
            : Path.IsPathRooted(relativeOrAbsolute) ? relativeOrAbsolute : Path.Combine(AppContext.BaseDirectory, relativeOrAbsolute);
}
