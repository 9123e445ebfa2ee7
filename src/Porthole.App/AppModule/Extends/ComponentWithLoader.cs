using Porthole.Engine;
using Porthole.Resources;

namespace AppModule.Extends;

/// <summary>
/// Base of components that load resources: takes a pooled loader on first use and hands it back when the
/// component or its object is destroyed.
/// </summary>
public abstract class ComponentWithLoader : Component
{
    private ResLoader? _loader;

    /// <summary>
    /// The loader subclasses load through, taken from the pool the first time it is asked for. A component that
    /// never loads never holds one.
    /// </summary>
    protected ResLoader Loader
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDestroyed, this);
            // The removed step comes however the component goes, also when its object never became active.
            return _loader ??= ResLoader.Allocate();
        }
    }

    /// <inheritdoc />
    protected override void OnRemoved() => Recycle();

    private void Recycle()
    {
        _loader?.RecycleToCache();
        _loader = null;
    }
}
