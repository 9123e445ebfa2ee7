namespace Porthole.Engine;

/// <summary>Application-wide settings and requests: frame rate, quitting, sleep and opening URLs.</summary>
public sealed class EngineApplication
{
    private readonly EngineLog _log;
    private int _targetFrameRate = 60;
    private SleepMode _sleepMode = SleepMode.SystemSetting;

    internal EngineApplication(EngineLog log) => _log = log;

    /// <summary>Raised once when a quit is first requested.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised when the sleep mode changes.</summary>
    public event Action<SleepMode>? SleepModeChanged;

    /// <summary>Frames per second the frame loop aims for; at least 1.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _targetFrameRate = value;
        }
    }

    /// <summary>Whether the screen may sleep while the app runs.</summary>
    public SleepMode SleepMode
    {
        get => _sleepMode;
        set
        {
            if (_sleepMode == value)
            {
                return;
            }

            _sleepMode = value;
            SleepModeChanged?.Invoke(value);
        }
    }

    /// <summary>True once <see cref="Quit"/> has been called; the frame loop ends after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>True once <see cref="QuitAndForgetUser"/> has been called: the app removes what it keeps of the user as it ends.</summary>
    public bool IsForgetUserRequested { get; private set; }

    /// <summary>The opener used by <see cref="OpenUrl"/>; replaceable, for example by tests.</summary>
    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    /// <summary>Asks the app to quit at the end of the current frame.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>
    /// Asks the app to quit at the end of the current frame and, as it ends, to remove what it keeps of the user:
    /// for a user who said no to the app, its log, state and browser data go with it.
    /// </summary>
    public void QuitAndForgetUser()
    {
        IsForgetUserRequested = true;
        Quit();
    }

    /// <summary>
    /// Opens an absolute URL with the system. Returns false, with an error logged, when the text is not an
    /// absolute URL or the system refuses.
    /// </summary>
    public bool OpenUrl(string url)
    {
        // The text must name its own scheme: on Unix, Uri also takes "/path" and "//host/path" as absolute
        // file URIs, which would hand a relative link to the system as a local file.
        var text = url?.Trim();
        if (string.IsNullOrEmpty(text)
            || !Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || !text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            _log.Error($"Cannot open URL: not an absolute URL: {_log.CutPageText(url)}");
            return false;
        }

        try
        {
            UrlOpener.Open(uri);
            return true;
        }
#pragma warning disable CA1031 // Any failure of the system opener is reported, not thrown.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.Exception(ex, $"Cannot open URL {uri.Scheme}:");
            return false;
        }
    }
}
