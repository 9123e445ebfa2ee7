using System.Numerics;
using Porthole.Engine;
using Porthole.UI;

namespace Porthole.Panels.Tests;

/// <summary>An ordered record of panel steps, shared by the sample panels of one engine (one test).</summary>
public static class Steps
{
    // The sample panels are made by the panel manager, so the running engine is the one place they share.
#pragma warning disable RS0030
    public static List<string> Entries => GameEngine.Current.Services.GetOrAdd(static () => new Journal());
#pragma warning restore RS0030

    public static void Add(string entry) => Entries.Add(entry);

    private sealed class Journal : List<string>;
}

public sealed class NoteData : IUIData
{
    public string Text { get; set; } = "";
}

/// <summary>Writes each of its steps to <see cref="Steps"/> as "Template.Step".</summary>
public class RecordingPanel : UIPanel
{
    public Action<RecordingPanel>? OnCloseAction { get; set; }

    public Action<RecordingPanel>? OnUpdate { get; set; }

    public IUIData? Data => PanelData;

    protected override void OnInit(IUIData? data)
    {
        Steps.Add($"{Info.TemplateName}.OnInit({Describe(data)})");
        GameObject.Destroyed += _ => Steps.Add($"{Info.TemplateName}.destroyed");
    }

    protected override void OnOpen(IUIData? data) => Steps.Add($"{Info.TemplateName}.OnOpen({Describe(data)})");

    protected override void OnShow() => Steps.Add($"{Info.TemplateName}.OnShow active={GameObject.ActiveInHierarchy}");

    protected override void OnHide() => Steps.Add($"{Info.TemplateName}.OnHide active={GameObject.ActiveInHierarchy}");

    protected override void OnClose()
    {
        Steps.Add($"{Info.TemplateName}.OnClose");
        OnCloseAction?.Invoke(this);
    }

    protected override void ClearUIComponents() => Steps.Add($"{Info.TemplateName}.ClearUIComponents");

    protected override void Update() => OnUpdate?.Invoke(this);

    private static string Describe(IUIData? data) => data is NoteData note ? note.Text : data?.GetType().Name ?? "null";
}

/// <summary>A panel whose template name comes from its Name constant.</summary>
public sealed class TipsPanel : RecordingPanel
{
    public const string Name = "UITips";
}

public sealed class ConfirmData : IUIData
{
    public string Title { get; set; } = "Are you sure?";
}

public sealed class OtherData : IUIData
{
}

/// <summary>Keeps the data it is opened with when it is its own data class; otherwise makes an empty one.</summary>
public sealed class ConfirmPanel : UIPanel
{
    public ConfirmData Data => (ConfirmData)PanelData!;

    public int Inits { get; private set; }

    protected override void OnInit(IUIData? data)
    {
        Inits++;
        Adopt(data);
    }

    protected override void OnOpen(IUIData? data) => Adopt(data);

    private void Adopt(IUIData? data) => PanelData = data as ConfirmData ?? new ConfirmData();
}

/// <summary>Fields and properties bound from the template by child name.</summary>
public sealed class BoundPanel : UIPanel
{
    public Image? Icon;
    public GameObject? Body;
    public Transform? Title;
    public Image? Missing;
    public Image? Preset;
    public Image? NoImage;

    [OptionalBinding]
    public Image? Optional;

    public IColorTarget? Tinted;

    public RectTransform? Footer { get; set; }

    public Image? Hidden { get; set; }

    public Image? AwakeSaw { get; private set; }

    protected override void Awake() => AwakeSaw = Icon;
}

/// <summary>A component whose members cover the template value converters.</summary>
public sealed class Everything : Component
{
    public string? Label;
    public int Count;
    public float Ratio;
    public double Precise { get; set; }
    public bool Flag { get; set; }
    public RenderMode Mode { get; set; }
    public Vector2 Offset;
    public Vector3 Position;
    public Color Tint;
    public Color Tint2;
    public Color? MaybeTint;
    public Sprite? Icon;
    public Sprite? Whole;
    public FontAsset? Font;
    public GameObject? Target;
    public Transform? TargetTransform;
    public RectTransform? TargetRect;
    public Image? TargetImage;
    public IColorTarget? TargetTintable;
    public GameObject? Self;
    public string[]? Tags;
    public List<Vector2>? Points;
    public Padding Margin;
    public string? AwakeLabel;

    public string ReadOnly { get; } = "fixed";

    protected override void Awake() => AwakeLabel = Label;
}

public struct Padding
{
    public float Left { get; set; }

    public float Top { get; set; }
}

/// <summary>A confirm dialog in the app's style: a button that closes it and a scrolling list, bound by child name.</summary>
public sealed class ConfirmDialog : UIPanel
{
    public const string Name = "UIConfirm";

    public Button? OkButton;

    public ScrollRect? List { get; set; }

    public int Clicks { get; private set; }

    protected override void OnInit(IUIData? data) => OkButton!.OnClick.AddListener(OnOk);

    protected override void ClearUIComponents()
    {
        OkButton!.OnClick.RemoveAllListeners();
        OkButton = null;
        List = null;
    }

    private void OnOk()
    {
        Clicks++;
        CloseSelf();
    }
}

/// <summary>A tips panel whose texts live in its template.</summary>
public sealed class TextPanel : UIPanel
{
    public Porthole.UI.Text.TextLabel? Title;

    public Porthole.UI.Text.RichTextLabel? Body;
}
