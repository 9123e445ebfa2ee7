using Porthole.Engine;
using Porthole.Resources;

namespace AppModule.Extends;

/// <summary>Base of components that load resources: holds a pooled loader from construction to destruction.</summary>
public abstract class ComponentWithLoader : Component
{
    /// <summary>The loader subclasses load through; handed back to the pool when the component is destroyed.</summary>
#pragma warning disable CA1051, SA1401 // The loader is the subclasses' field by design.
    protected ResLoader? mResLoader = ResLoader.Allocate();
#pragma warning restore CA1051, SA1401

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        mResLoader?.Recycle2Cache();
        mResLoader = null;
    }
}
