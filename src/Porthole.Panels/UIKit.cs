using System.Reflection;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.Resources;

namespace Porthole.Panels;

/// <summary>
/// The panel manager: opens panels from their templates (<c>&lt;Name&gt;.panel.json</c> in the assets) into the
/// levels of one root canvas, runs their lifecycle and closes them. The root is made on first use for the
/// current engine, kept across scene changes, and made anew for a new engine.
/// </summary>
public static class UIKit
{
    /// <summary>The root canvas with its levels, made on first use.</summary>
    public static UIRoot Root => EnsureRoot();

    /// <summary>The open panels (hidden ones included), oldest first.</summary>
    public static IReadOnlyList<UIPanel> OpenPanels
    {
        get
        {
            EnsureRoot();
            return [.. Panels];
        }
    }

    /// <summary>Opens a panel of type <typeparamref name="T"/> from its template, or reopens the open instance of a single panel; null when it cannot open.</summary>
    /// <remarks>
    /// The template name defaults to the class's <c>Name</c> constant, else its class name. A missing or broken
    /// template, or a failing set-up step, is written to the engine log as an error; other panels stay as they are.
    /// </remarks>
    public static T? OpenPanel<T>(UILevel level = UILevel.Base, IUIData? data = null, string? templateName = null, PanelOpenType openType = PanelOpenType.Single)
        where T : UIPanel =>
        (T?)Open(typeof(T), templateName ?? TemplateNameOf(typeof(T)), level, data, openType);

    /// <summary>Opens the panel of the template <paramref name="panelName"/>, whose root lists the panel class; null when it cannot open.</summary>
    public static UIPanel? OpenPanel(string panelName, UILevel level = UILevel.Base, IUIData? data = null, PanelOpenType openType = PanelOpenType.Single)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(panelName);
        return Open(null, panelName, level, data, openType);
    }

    /// <summary>Closes the most recently opened panel of type <typeparamref name="T"/>; false when none is open.</summary>
    public static bool ClosePanel<T>() where T : UIPanel
    {
        var panel = GetPanel<T>();
        if (panel is null)
        {
            return false;
        }

        ClosePanel(panel);
        return true;
    }

    /// <summary>Closes <paramref name="panel"/>: hide, close and clear steps, then its object is destroyed. Closing a closing panel does nothing.</summary>
    public static void ClosePanel(UIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.IsClosingOrClosed)
        {
            return;
        }

        panel.RunCloseSteps();
        StateOf(panel.GameObject.Engine).Panels.Remove(panel);
        var go = panel.GameObject;
        if (!panel.DestroyedFromOutside && !go.IsDestroyed)
        {
            go.SetActive(false);
            if (go.Engine.IsInFrame)
            {
                EngineObject.Destroy(go);
            }
            else
            {
                EngineObject.DestroyImmediate(go);
            }
        }

        panel.FinishClose();
    }

    /// <summary>The most recently opened panel of type <typeparamref name="T"/> that is not closing, or null.</summary>
    public static T? GetPanel<T>() where T : UIPanel
    {
        EnsureRoot();
        for (var i = Panels.Count - 1; i >= 0; i--)
        {
            if (Panels[i] is T panel && !panel.IsClosingOrClosed)
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>The most recently opened panel made from the template <paramref name="templateName"/>, or null.</summary>
    public static UIPanel? GetPanel(string templateName)
    {
        EnsureRoot();
        return FindOpen(null, templateName);
    }

    /// <summary>Closes every open panel, newest first.</summary>
    public static void CloseAllPanels()
    {
        EnsureRoot();
        for (var i = Panels.Count - 1; i >= 0; i--)
        {
            if (i < Panels.Count)
            {
                ClosePanel(Panels[i]);
            }
        }
    }

    /// <summary>The template name of a panel class: its public constant string <c>Name</c> when it declares one, else the class name.</summary>
    public static string TemplateNameOf(Type panelType)
    {
        ArgumentNullException.ThrowIfNull(panelType);
        var field = panelType.GetField("Name", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        return field is { IsLiteral: true } && field.FieldType == typeof(string) && field.GetRawConstantValue() is string name && name.Length > 0
            ? name
            : panelType.Name;
    }

    private static List<UIPanel> Panels => StateOf(Running).Panels;

    // The panel manager's static entry points act in the running engine.
#pragma warning disable RS0030 // The panel manager's static entry points.
    private static GameEngine Running => GameEngine.Current;
#pragma warning restore RS0030

    private static PanelState StateOf(GameEngine engine) => engine.Services.GetOrAdd(static () => new PanelState());

    private static UIRoot EnsureRoot()
    {
        var engine = Running;
        var state = StateOf(engine);
        if (state.Root is null || state.Root.DestroyState != DestroyState.Alive)
        {
            state.Panels.RemoveAll(static p => p.IsDestroyed || p.IsClosingOrClosed);
            state.Root = UIRoot.Create(engine);
        }

        return state.Root;
    }

    private static UIPanel? FindOpen(Type? panelType, string templateName)
    {
        for (var i = Panels.Count - 1; i >= 0; i--)
        {
            var panel = Panels[i];
            if (!panel.IsClosingOrClosed && panel.Info.TemplateName == templateName && (panelType is null || panelType.IsInstanceOfType(panel)))
            {
                return panel;
            }
        }

        return null;
    }

    private static UIPanel? Open(Type? panelType, string templateName, UILevel level, IUIData? data, PanelOpenType openType)
    {
        var root = EnsureRoot();
        var engine = root.GameObject.Engine;
        if (!Enum.IsDefined(level))
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Not a panel level.");
        }

        if (openType == PanelOpenType.Single && FindOpen(panelType, templateName) is { } open)
        {
            return Reopen(open, root, level, data);
        }

        var loader = ResLoader.Allocate();
        GameObject? go = null;
        UIPanel panel;
        try
        {
            var template = loader.LoadSync<PanelTemplateAsset>(templateName);
            go = TemplateInstantiator.Build(template.Name, template.Json, root.GetLevel(level), loader, out _);
            panel = AttachPanel(go, panelType, templateName);
            panel.Prepare(new PanelInfo(templateName, level, openType, panel.GetType()), loader);
            PanelBinder.Bind(panel, templateName);
        }
#pragma warning disable CA1031 // A panel that cannot open is logged; the caller gets null and nothing else changes.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            if (go is not null)
            {
                EngineObject.DestroyImmediate(go);
            }

            loader.RecycleToCache();
            var what = panelType is null ? $"Panel '{templateName}'" : $"Panel '{templateName}' ({panelType.FullName})";
            engine.Log.Write(LogLevel.Error, $"{what} did not open: {ex.Message}", ex);
            return null;
        }

        Panels.Add(panel);
        go.Transform.SetAsLastSibling();
        go.SetActive(true);
        if (!panel.RunOpenSteps(data, first: true))
        {
            ClosePanel(panel);
            return null;
        }

        return panel;
    }

    private static UIPanel? Reopen(UIPanel panel, UIRoot root, UILevel level, IUIData? data)
    {
        if (panel.Info.Level != level)
        {
            panel.Transform.SetParent(root.GetLevel(level), false);
            panel.Info = panel.Info with { Level = level };
        }

        panel.Transform.SetAsLastSibling();
        Panels.Remove(panel);
        Panels.Add(panel);
        panel.GameObject.SetActive(true);
        if (!panel.RunOpenSteps(data, first: false))
        {
            ClosePanel(panel);
            return null;
        }

        return panel;
    }

    private static UIPanel AttachPanel(GameObject go, Type? panelType, string templateName)
    {
        var panels = go.GetComponents<UIPanel>();
        if (panels.Count > 1)
        {
            throw new PanelTemplateException(templateName, go.Name, null, $"the root lists {panels.Count} panel classes; give it one.");
        }

        if (panels.Count == 1)
        {
            var listed = panels[0];
            return panelType is null || panelType.IsInstanceOfType(listed)
                ? listed
                : throw new PanelTemplateException(templateName, go.Name, null, $"the root's panel class is {listed.GetType().FullName}, not {panelType.FullName}.");
        }

        return panelType is not null
            ? (UIPanel)go.AddComponent(panelType)
            : throw new PanelTemplateException(templateName, go.Name, null, "the root lists no panel class; add {\"type\": \"Namespace.PanelClass\"} to its components.");
    }

    /// <summary>The root and the open panels of one engine.</summary>
    private sealed class PanelState
    {
        public List<UIPanel> Panels { get; } = [];

        public UIRoot? Root { get; set; }
    }
}
