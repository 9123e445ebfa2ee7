namespace Porthole.Panels;

/// <summary>Whether opening a panel reuses its open instance.</summary>
public enum PanelOpenType
{
    /// <summary>One instance per template: opening it again opens the same instance with the new data.</summary>
#pragma warning disable CA1720 // "Single" is the word the app's panels use for one instance.
    Single,
#pragma warning restore CA1720

    /// <summary>A new instance each time.</summary>
    Multiple,
}
