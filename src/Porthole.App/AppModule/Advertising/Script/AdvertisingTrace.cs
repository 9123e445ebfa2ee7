using System.Globalization;
using Porthole.Engine;
using Porthole.Logging;

namespace AppModule.Advertising;

/// <summary>Writes lines of the advertising trace, which the log console lists under its Ads filter and the log file keeps.</summary>
internal static class AdvertisingTrace
{
    public static void Write(EngineLog log, string format, params object?[] values) =>
        log.Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, values), null, LogChannel.Advertising);
}
