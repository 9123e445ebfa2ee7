namespace Porthole.Desktop;

/// <summary>What the app's exit status tells the program that started it.</summary>
internal enum ExitCode
{
    /// <summary>The app ran and quit normally, or answered a request such as --help.</summary>
    Ok = 0,

    /// <summary>The app stopped on a failure, which it logged.</summary>
    Failed = 1,

    /// <summary>The command line or the settings could not be used; nothing was started.</summary>
    BadArguments = 2,

    /// <summary>The app is already running for this user's data folder; its window was asked to come forward.</summary>
    AlreadyRunning = 3,
}
