using Porthole.Engine;
using Porthole.HostBridge;

namespace AppModule.Extends;

/// <summary>Host helpers: dictionaries handed to the host side as host maps.</summary>
public static partial class EngineExtend
{
    /// <summary>
    /// A host-side map holding the entries of <paramref name="dictionary"/>, in enumeration order, each key and
    /// value boxed; an empty map when the dictionary is absent.
    /// </summary>
    public static HostObject ToAndroidMap<TKey, TValue>(this IDictionary<TKey, TValue>? dictionary)
    {
        var texts = HelperSettings.Extends;
        var map = HostObject.Create(HelperSettings.HostClasses, texts.HostMapClass);
        if (dictionary is null)
        {
            return map;
        }

        var put = map.GetHostClass().GetMethod(texts.HostMapPutMethod, texts.HostMapPutSignature);
        foreach (var (key, value) in dictionary)
        {
            map.Call(put, key, value);
        }

        return map;
    }
}
