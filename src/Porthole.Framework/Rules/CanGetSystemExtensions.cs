namespace Porthole.Framework;

/// <summary>System access for objects allowed to get systems.</summary>
public static class CanGetSystemExtensions
{
    /// <summary>The system registered under <typeparamref name="T"/>, or null.</summary>
    public static T? GetSystem<T>(this ICanGetSystem self) where T : class, ISystem
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetArchitecture().GetSystem<T>();
    }
}
