namespace Porthole.Framework;

/// <summary>The lowest severity the framework logger lets through.</summary>
public enum FrameworkLogLevel
{
    /// <summary>Everything: info, warnings, errors and exceptions.</summary>
    Info,

    /// <summary>Warnings, errors and exceptions.</summary>
    Warning,

    /// <summary>Errors and exceptions only.</summary>
    Error,

    /// <summary>Nothing.</summary>
    None,
}
