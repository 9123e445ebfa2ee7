using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Advertising;

/// <summary>Runs advertising callbacks and handlers so that a failure is logged and the others still run.</summary>
internal static class AdvertisingGuard
{
    public static void Run(Action? action, string failedPrefix)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
#pragma warning disable CA1031 // A caller's callback may fail in any way; it is logged and the event goes on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            FrameworkLog.Error($"{failedPrefix} {ex.Message}");
        }
    }
}
