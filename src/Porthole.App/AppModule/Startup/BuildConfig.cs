using App;
using AppModule.Advertising;
using AppModule.Extends;
using AppModule.Utility;
using Porthole.Configuration;
using Porthole.Engine;
using Porthole.HostSdk;

namespace AppModule.Startup;

/// <summary>
/// The configuration of the build: one settings record per section, each bound from the layered settings and
/// holding its own defaults. <see cref="ProvideTo"/> hands every feature its record when the app is composed.
/// </summary>
public sealed record BuildConfig
{
    /// <summary>Section "Window": the window's title and size.</summary>
    public WindowSettings Window { get; init; } = new();

    /// <summary>Section "Startup": start scenes and culture.</summary>
    public StartupSettings Startup { get; init; } = new();

    /// <summary>Section "Log": log texts, levels and the log file.</summary>
    public LogSettings Log { get; init; } = new();

    /// <summary>Section "Assets": the font.</summary>
    public AssetsSettings Assets { get; init; } = new();

    /// <summary>Section "Extends": texts of the engine helpers.</summary>
    public ExtendsSettings Extends { get; init; } = new();

    /// <summary>Section "Format": formats and texts of the display formatters.</summary>
    public FormatSettings Format { get; init; } = new();

    /// <summary>Section "Storage": the save file and the account model's keys.</summary>
    public StorageSettings Storage { get; init; } = new();

    /// <summary>Section "Advertising": texts of advertising, tips and pop-up panels.</summary>
    public AdvertisingSettings Advertising { get; init; } = new();

    /// <summary>Section "Web": the web host and the page bridge.</summary>
    public WebSettings Web { get; init; } = new();

    /// <summary>Section "Consent": the consent dialog's texts.</summary>
    public ConsentSettings Consent { get; init; } = new();

    /// <summary>Section "Host": names and texts of the host SDK bridge.</summary>
    public HostSettings Host { get; init; } = new();

    /// <summary>
    /// Binds every section from <paramref name="settings"/>, defaulting every missing key; a value the app cannot
    /// use is a <see cref="SettingsException"/> naming the key, its source and what is allowed.
    /// </summary>
    public static BuildConfig FromSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new BuildConfig
        {
            Window = settings.Bind<WindowSettings>("Window"),
            Startup = settings.Bind<StartupSettings>("Startup"),
            Log = settings.Bind<LogSettings>("Log"),
            Assets = settings.Bind<AssetsSettings>("Assets"),
            Extends = settings.Bind<ExtendsSettings>("Extends"),
            Format = settings.Bind<FormatSettings>("Format"),
            Storage = settings.Bind<StorageSettings>("Storage"),
            Advertising = settings.Bind<AdvertisingSettings>("Advertising"),
            Web = settings.Bind<WebSettings>("Web"),
            Consent = settings.Bind<ConsentSettings>("Consent"),
            Host = settings.Bind<HostSettings>("Host"),
        };
    }

    /// <summary>Gives every record to <paramref name="services"/>, where the features of one engine take theirs.</summary>
    public void ProvideTo(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Add(Window);
        services.Add(Startup);
        services.Add(Log);
        services.Add(Assets);
        services.Add(Extends);
        services.Add(Format);
        services.Add(Storage);
        services.Add(Advertising);
        services.Add(Web);
        services.Add(Consent);
        services.Add(Host);
    }
}
