namespace Porthole.Engine;

/// <summary>A named set of root scene objects.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>True until the scene is unloaded by loading another one.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in hierarchy order, as a new list.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots.ConvertAll(t => t.GameObject);

    /// <summary>The transforms of the root objects in hierarchy order, without copying.</summary>
    public IReadOnlyList<Transform> RootTransforms => Roots;

    internal List<Transform> Roots { get; } = [];

    /// <inheritdoc />
    public override string ToString() => $"Scene '{Name}'";
}
