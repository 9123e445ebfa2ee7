namespace Porthole.Engine;

/// <summary>Whether the screen may dim and sleep while the app runs.</summary>
public enum SleepMode
{
    /// <summary>The system's own sleep setting applies.</summary>
    SystemSetting,

    /// <summary>The screen never sleeps while the app runs.</summary>
    NeverSleep,
}
