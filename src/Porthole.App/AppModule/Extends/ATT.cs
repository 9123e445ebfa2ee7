using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>The tracking-consent step of platforms that have one; there is nothing to ask on this one.</summary>
public static class ATT
{
    /// <summary>Runs once when the app's code has loaded, before the first scene; does nothing here.</summary>
    [RunOnLoad(LoadPhase.AfterCodeLoaded)]
    public static void InitATT()
    {
    }
}
