namespace Porthole.Framework;

/// <summary>Utility access for objects allowed to get utilities.</summary>
public static class CanGetUtilityExtensions
{
    /// <summary>The utility registered under <typeparamref name="T"/>, or null.</summary>
    public static T? GetUtility<T>(this ICanGetUtility self) where T : class, IUtility
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetArchitecture().GetUtility<T>();
    }
}
