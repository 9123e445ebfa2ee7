namespace Porthole.Framework;

/// <summary>Model access for objects allowed to get models.</summary>
public static class CanGetModelExtensions
{
    /// <summary>The model registered under <typeparamref name="T"/>, or null.</summary>
    public static T? GetModel<T>(this ICanGetModel self) where T : class, IModel
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetArchitecture().GetModel<T>();
    }
}
