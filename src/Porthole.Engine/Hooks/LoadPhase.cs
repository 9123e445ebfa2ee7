namespace Porthole.Engine;

/// <summary>When a run-on-load hook runs.</summary>
public enum LoadPhase
{
    /// <summary>Once the app's code has loaded, before the first scene.</summary>
    AfterCodeLoaded,

    /// <summary>Once, right after the first scene has loaded.</summary>
    AfterFirstSceneLoaded,
}
