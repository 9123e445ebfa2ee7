namespace Porthole.Engine;

/// <summary>Screen metrics, kept up to date by the backend.</summary>
public sealed class EngineScreen
{
    internal EngineScreen()
    {
    }

    /// <summary>Raised after the size or density changed.</summary>
    public event Action<EngineScreen>? Changed;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Dots per inch, or 0 when the platform does not know.</summary>
    public float Dpi { get; private set; }

    /// <summary>The pointer's shape the app wants now; the backend shows it.</summary>
    public CursorShape Cursor { get; set; }

    /// <summary>Whether the app wants the window to fill the screen; the backend follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>How many times the app has asked for the window to be brought forward; the backend raises and focuses it once for each new request.</summary>
    public int FrontRequests { get; private set; }

    /// <summary>Asks the backend to raise the window above the others and give it the keyboard focus, at the next frame.</summary>
    public void BringToFront() => FrontRequests++;

    /// <summary>Sets the metrics; called by backends and tests.</summary>
    public void SetMetrics(int width, int height, float dpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (float.IsNaN(dpi) || dpi < 0)
        {
            dpi = 0;
        }

        if (width == Width && height == Height && dpi == Dpi)
        {
            return;
        }

        Width = width;
        Height = height;
        Dpi = dpi;
        Changed?.Invoke(this);
    }
}
