using System.Text.Json;
using Porthole.Engine;
using Porthole.Resources;

namespace Porthole.Panels;

/// <summary>What a value converter may use while a template is instantiated.</summary>
public sealed class TemplateContext
{
    internal TemplateContext(string templateName, GameObject root, ResLoader loader)
    {
        TemplateName = templateName;
        Root = root;
        Loader = loader;
    }

    /// <summary>The template's name.</summary>
    public string TemplateName { get; }

    /// <summary>The template's root object.</summary>
    public GameObject Root { get; }

    /// <summary>The loader that sprites, fonts and other assets are loaded through.</summary>
    public ResLoader Loader { get; }

    /// <summary>The node at <paramref name="path"/> from the root ("" or "." for the root itself), or null.</summary>
    public GameObject? FindNode(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Length == 0 || path == "." ? Root : Root.Transform.Find(path)?.GameObject;
    }

    /// <summary>Converts <paramref name="value"/> to <paramref name="targetType"/> with the registered and built-in converters.</summary>
    public object? Convert(JsonElement value, Type targetType) => TemplateConverters.Convert(value, targetType, this);
}
