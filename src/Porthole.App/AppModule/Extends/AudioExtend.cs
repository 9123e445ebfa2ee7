
using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Audio asset names.</summary>
public static class AudioExtend
{
    /// <summary>The configured audio prefix followed directly by <paramref name="name"/>.</summary>
    public static string WithAudioPrefix(string name) => HelperSettings.Format.AudioPrefix + name;
}
