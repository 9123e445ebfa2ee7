using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Scene object and hierarchy helpers.</summary>
public static partial class EngineExtend
{
    /// <summary>Activates the component's scene object.</summary>
    public static void Show(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.GameObject.SetActive(true);
    }

    /// <summary>Deactivates the component's scene object.</summary>
    public static void Hide(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.GameObject.SetActive(false);
    }

    /// <summary>Sets the transform's scene object's active flag.</summary>
    public static void SetActive(this Transform transform, bool active)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.GameObject.SetActive(active);
    }

    /// <summary>The scene object's own active flag.</summary>
    public static bool IsActive(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject.ActiveSelf;
    }

    /// <summary>Whether the object exists and is not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => EngineObject.IsAlive(obj);

    /// <summary>Whether the object is missing or destroyed.</summary>
    public static bool IsDead(this EngineObject? obj) => !EngineObject.IsAlive(obj);

    /// <summary>Destroys the transform's scene object.</summary>
    public static void DestroyObject(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        EngineObject.Destroy(transform.GameObject);
    }

    /// <summary>Destroys the scene object of every direct child.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        foreach (var child in transform.Children.ToArray())
        {
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>The direct children in hierarchy order.</summary>
    public static Transform[] GetChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var children = new Transform[transform.ChildCount];
        for (var i = 0; i < children.Length; i++)
        {
            children[i] = transform.GetChild(i);
        }

        return children;
    }

    /// <summary>The child found by name (or '/' path) under the component's transform, or null.</summary>
    public static Transform? FindChild(this Component component, string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Transform.Find(nameOrPath);
    }

    /// <summary>The component of type <typeparamref name="T"/> on the child found by name, or null.</summary>
    public static T? FindChildComponent<T>(this Component component, string nameOrPath) where T : class =>
        component.FindChild(nameOrPath)?.GameObject.GetComponent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the scene object found by name, or null.</summary>
    public static T? FindComponent<T>(string objectName) where T : class => GameObject.Find(objectName)?.GetComponent<T>();

    /// <summary>The object's component of type <typeparamref name="T"/>, added first when missing.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
    }

    /// <summary>The component of type <typeparamref name="T"/> on the same object; logs an error and returns null when missing.</summary>
    public static T? GetRequiredComponent<T>(this Component component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        var found = component.GameObject.GetComponent<T>();
        if (found is null)
        {
            component.GameObject.Engine.Log.Error(string.Format(
                System.Globalization.CultureInfo.InvariantCulture, HelperSettings.Extends.MissingComponentFormat, component.GameObject.Name, typeof(T).Name));
        }

        return found;
    }

    /// <summary>The transform's path from the root, as configured: seed, names with separators, last character dropped, one text replaced.</summary>
    public static string GetHierarchyPath(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var names = new List<string>();
        for (var t = transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        var config = HelperSettings.Extends;
        var text = new System.Text.StringBuilder(config.HierarchyPathSeed);
        foreach (var name in names)
        {
            text.Append(name).Append(config.HierarchyPathSeparator);
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        var path = text.ToString();
        return config.HierarchyPathReplace.Length == 0
            ? path
            : path.Replace(config.HierarchyPathReplace, config.HierarchyPathReplacement, StringComparison.Ordinal);
    }

    /// <summary>Sets the layer of the object and of every active object below it.</summary>
    public static void SetLayer(this GameObject gameObject, int layer)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        foreach (var t in gameObject.GetComponentsInChildren<Transform>())
        {
            t.GameObject.Layer = layer;
        }
    }

    /// <summary>Sets the layer of the transform's object and of every active object below it.</summary>
    public static void SetLayer(this Transform transform, int layer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.GameObject.SetLayer(layer);
    }
}
