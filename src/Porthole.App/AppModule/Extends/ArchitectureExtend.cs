using AppModule.Utility;
using Porthole.Framework;

namespace AppModule.Extends;

/// <summary>Helpers on top of the architecture: binding an observable value to storage, and one-shot events.</summary>
public static class ArchitectureExtend
{
    /// <summary>
    /// Loads <paramref name="property"/> from the owner-scoped <paramref name="key"/> now (its current value is
    /// the default) and saves every later change under the same owner and key.
    /// </summary>
    public static void BindToStorage<T>(this IModel model, BindableProperty<T> property, string key, object owner)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(owner);
        property.Value = StorageOf(model).Load(owner, key, property.Value);
        property.Register(value => StorageOf(model).Save(owner, key, value));
    }

    /// <summary>Registers <paramref name="onEvent"/> for the next event of type <typeparamref name="T"/> only.</summary>
    public static void RegisterEventOnce<T>(this ICanRegisterEvent self, Action<T> onEvent)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(onEvent);
        var architecture = self.GetArchitecture();
        var fired = false;
        Action<T>? wrapper = null;
        wrapper = e =>
        {
            // Also guards a nested send of the same event from inside the handler.
            if (fired)
            {
                return;
            }

            fired = true;
            architecture.UnregisterEvent(wrapper!);
            onEvent(e);
        };
        architecture.RegisterEvent(wrapper);
    }

    private static IStorage StorageOf(IModel model) => model.GetUtility<IStorage>()
        ?? throw new InvalidOperationException($"{model.GetType().Name} binds to storage, but no IStorage utility is registered.");
}
