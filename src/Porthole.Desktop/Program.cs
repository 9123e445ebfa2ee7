using AppModule.Startup;
using AppModule.Tips;
using AppModule.Utility;
using Porthole.Configuration;
using Porthole.Engine;
using Porthole.Engine.Raylib;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.UI.Text;

namespace Porthole.Desktop;

/// <summary>Entry point: loads the settings, opens the window and runs the app until it quits.</summary>
internal static class Program
{
    private const string SettingsFileName = "porthole.settings.json";

    private static int Main(string[] args)
    {
        BuildConfig config;
        RunOptions options;
        try
        {
            var settingsPath = SettingsPath(args);
            config = BuildConfig.FromSettings(Settings.Load(settingsPath, Settings.ProcessEnvironment(), args));
            options = RunOptions.Parse(args);
        }
        catch (Exception ex) when (ex is SettingsException or ArgumentException)
        {
            Console.Error.WriteLine($"porthole: {ex.Message}");
            return 2;
        }

        BuildConfig.Current = config;

        // The save file's key derivation takes a good part of a second: it runs on a worker while the window
        // opens, so the consent dialog's first access to the account finds the key ready.
        _ = Storage.Prepare(config.Storage);

        // The bundled page's server binds now and starts in the background, so it is warm before the page is
        // asked for; the host SDK is what the app's host bridge reaches by name.
        if (string.IsNullOrEmpty(config.Web.PageBaseAddress))
        {
            BundledPage.Start();
        }

        using var hostSdk = DesktopHostSdk.Install(HostClassRegistry.Default, HostSdkOptionsFrom(config.Host));
        using var backend = new RaylibBackend(config.WindowTitle, config.WindowWidth, config.WindowHeight, ResolveAsset(config.FontPath));
        var engine = new GameEngine(backend.Clock);
        engine.Log.AddListener(ConsoleLog.Write);
        StartScenes.Register(engine, config);
        if (ResolveAsset(config.FontPath) is { } fontPath && File.Exists(fontPath))
        {
            TextGraphic.DefaultFont = new FontAsset(Path.GetFileNameWithoutExtension(fontPath), File.ReadAllBytes(fontPath));
            backend.PreloadFont(TextGraphic.DefaultFont);
        }
        else
        {
            engine.Log.Warning($"Font not found: {config.FontPath}; text will not be drawn.");
        }

        if (ArgumentAfter(args, "--open-panel") is { } extraPanel)
        {
            // Opened over the first panel once start-up has run.
            ActionScheduler.Instance.NextFrame(() => UIKit.OpenPanel(extraPanel, UILevel.PopUp));
        }

        if (ArgumentAfter(args, "--tip") is { } tip)
        {
            // Shown over the page once it is on screen, as the app's own tips are.
            ActionScheduler.Instance.WaitUntil(
                () => UIKit.OpenPanels.OfType<App.UILoad>().Any(p => p.webView is { IsShown: true }),
                () => TipsExtend.ShowTip(tip));
        }
        try
        {
            var frames = engine.Run(backend, options, [typeof(BuildConfig).Assembly], config.FirstScene);
            engine.Log.Info($"Stopped after {frames} frames.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
        {
            engine.Log.Exception(ex, "The app stopped");
            return 1;
        }
        finally
        {
            BundledPage.Stop();
        }
    }

    private static HostSdkOptions HostSdkOptionsFrom(HostTexts host) => new()
    {
        ClassName = host.ClassName,
        FieldName = host.FieldName,
        InitMethod = host.InitMethod,
        AccountMethod = host.AccountMethod,
        ReportMethod = host.ReportMethod,
        ChannelMethod = host.ChannelMethod,
        Channel = host.Channel,
        RecordFile = host.RecordFile,
        CallLogLabel = host.HostCallLabel,
        WriteFailedPrefix = host.HostWriteErrorPrefix,
    };

    private static string? ArgumentAfter(string[] args, string flag)
    {
        var index = Array.IndexOf(args, flag);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static string SettingsPath(string[] args)
    {
        var index = Array.IndexOf(args, "--settings");
        if (index >= 0)
        {
            if (index + 1 >= args.Length)
            {
                throw new ArgumentException("--settings needs a file path.");
            }

            var path = args[index + 1];
            if (!File.Exists(path))
            {
                throw new ArgumentException($"Settings file not found: {path}");
            }

            return path;
        }

        return Path.Combine(AppContext.BaseDirectory, SettingsFileName);
    }

    private static string? ResolveAsset(string relativeOrAbsolute) =>
        string.IsNullOrWhiteSpace(relativeOrAbsolute)
            ? null
            : Path.IsPathRooted(relativeOrAbsolute) ? relativeOrAbsolute : Path.Combine(AppContext.BaseDirectory, relativeOrAbsolute);
}
