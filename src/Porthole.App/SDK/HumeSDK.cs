using Porthole.Engine;
using Porthole.HostBridge;
using Porthole.HostSdk;

namespace SDK;

/// <summary>Reads the install channel from the host, asking it again on every call.</summary>
public sealed class HumeSDK : SingletonComponent<HumeSDK>
{
    /// <summary>The install channel the host reports; the empty text when it cannot be read.</summary>
    public string GetChannel()
    {
        var texts = GameObject.Engine.Services.Get<HostSettings>();
        var log = GameObject.Engine.Log;
        try
        {
            var sdkObject = HostClass.ForName(GameObject.Engine.Services.Get<HostClassRegistry>(), texts.ClassName).GetStatic(texts.FieldName)
                ?? throw new HostBridgeException($"{texts.ClassName}.{texts.FieldName} holds no object.");
            var channel = sdkObject.GetHostClass().CallStatic<string>(texts.ChannelMethod, sdkObject) ?? string.Empty;
            log.Info($"{texts.ChannelLabel} {channel}");
            return channel;
        }
#pragma warning disable CA1031 // Any failure of the host yields the empty channel.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            log.Error($"{texts.ChannelErrorPrefix} {ex.Message}");
            return string.Empty;
        }
    }
}
