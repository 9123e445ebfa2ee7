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
            if (_loader is null)
            {
                _loader = ResLoader.Allocate();

                // The engine skips the destroyed step of a component whose object never became active; the
                // object's own destroyed notice still comes, so the loader goes back to the pool either way.
                GameObject.Destroyed += _ => Recycle();
            }

            return _loader;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Recycle();

    private void Recycle()
    {
        _loader?.RecycleToCache();
        _loader = null;
    }
}
