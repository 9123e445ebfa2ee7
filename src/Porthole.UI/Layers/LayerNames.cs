namespace Porthole.UI;

/// <summary>
/// Names of the 32 object layers (<see cref="Porthole.Engine.GameObject.Layer"/>). Layers 0, 1, 2, 4 and 5 carry
/// built-in names that cannot change; the others start unnamed and can be given custom names. Names are
/// case-sensitive and unique.
/// </summary>
public static class LayerNames
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>The layer objects are on unless told otherwise.</summary>
    public const int Default = 0;

    /// <summary>The built-in "TransparentFX" layer.</summary>
    public const int TransparentFX = 1;

    /// <summary>Objects on this layer are skipped by the event system's raycast.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The built-in "Water" layer.</summary>
    public const int Water = 4;

    /// <summary>The built-in "UI" layer.</summary>
    public const int UI = 5;

    private static readonly string[] _builtIn = BuiltInNames();
    private static readonly string[] _names = (string[])_builtIn.Clone();

    /// <summary>The name of <paramref name="layer"/>; empty when it has none.</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return _names[layer];
    }

    /// <summary>The layer called <paramref name="name"/>, or null when no layer has that name.</summary>
    public static int? NameToLayer(string name) => TryGetLayer(name, out var layer) ? layer : null;

    /// <summary>Looks up the layer called <paramref name="name"/>; false when no layer has that name.</summary>
    public static bool TryGetLayer(string name, out int layer)
    {
        if (!string.IsNullOrEmpty(name))
        {
            layer = Array.IndexOf(_names, name);
            if (layer >= 0)
            {
                return true;
            }
        }

        layer = 0;
        return false;
    }

    /// <summary>Whether <paramref name="layer"/> has a built-in name that cannot be changed.</summary>
    public static bool IsBuiltIn(int layer)
    {
        CheckLayer(layer);
        return _builtIn[layer].Length > 0;
    }

    /// <summary>Names a layer without a built-in name; an empty or null name makes it unnamed again.</summary>
    /// <exception cref="InvalidOperationException">The layer has a built-in name.</exception>
    /// <exception cref="ArgumentException">Another layer already has that name.</exception>
    public static void SetName(int layer, string? name)
    {
        CheckLayer(layer);
        if (IsBuiltIn(layer))
        {
            throw new InvalidOperationException($"Layer {layer} is the built-in layer '{_builtIn[layer]}' and cannot be renamed.");
        }

        name ??= string.Empty;
        if (name.Length > 0 && TryGetLayer(name, out var other) && other != layer)
        {
            throw new ArgumentException($"Layer {other} is already called '{name}'.", nameof(name));
        }

        _names[layer] = name;
    }

    /// <summary>Forgets every custom name, keeping the built-in ones.</summary>
    public static void ResetToDefaults() => Array.Copy(_builtIn, _names, Count);

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
    }

    private static string[] BuiltInNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }
}
