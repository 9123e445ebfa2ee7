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
        var texts = GameEngine.Current.Services.Get<ExtendsSettings>();
        var map = HostObject.Create(GameEngine.Current.Services.Get<HostClassRegistry>(), texts.HostMapClass);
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
