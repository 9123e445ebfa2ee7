using AppModule.Extends;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.Tweening;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Tips;

/// <summary>
/// A tip: grows in, stays two seconds from its opening, shrinks away and closes itself, about 2.1 seconds
/// after it opened. Several tips may be open at once, each on its own timing.
/// </summary>
public sealed class UITips : UIPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UITips";

    /// <summary>Canvas units added to the text's height for the background.</summary>
    public const float BackgroundPadding = 100;

    /// <summary>Seconds the pop-in takes.</summary>
    public const float PopInSeconds = 0.25f;

    /// <summary>Seconds from the opening until the tip starts to shrink.</summary>
    public const double VisibleSeconds = 2;

    /// <summary>Seconds the shrink takes.</summary>
    public const float ShrinkSeconds = 0.1f;

    private UITipsData? _privateData;

    /// <summary>The tip's background; its height is fitted to the text.</summary>
    public Image? Background;

    /// <summary>The label that shows the text.</summary>
    public RichTextLabel? ContentText;

    /// <summary>The panel's data record.</summary>
    public UITipsData Data => mData;

    private UITipsData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UITipsData();
            }

            return _privateData!;
        }
        set
        {
            _privateData = value;
            PanelData = value;
        }
    }

    /// <inheritdoc />
    protected override void OnInit(IUIData? data) => mData = data as UITipsData ?? new UITipsData();

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
        if (ContentText is { } label)
        {
            label.Text = Data.message ?? string.Empty;
        }

        // Once the label has laid the text out: its height follows the text, the background's follows the label.
        this.NextFrame(FitBackground);

        TweenManager.Kill(Transform);
        Transform.TweenScale(0, 0);
        Transform.TweenScale(1, PopInSeconds).SetEase(Ease.InOutBack);
        this.Delay(VisibleSeconds, () => Transform.TweenScale(0, ShrinkSeconds).OnComplete(CloseSelf));
    }

    /// <inheritdoc />
    protected override void OnShow()
    {
    }

    /// <inheritdoc />
    protected override void OnHide()
    {
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
    }

    /// <inheritdoc />
    protected override void ClearUIComponents()
    {
        _privateData = null;
        PanelData = null;
    }

    private void FitBackground()
    {
        if (ContentText is not { } label || Background is not { } background)
        {
            return;
        }

        label.Transform.SetHeight(label.PreferredHeight);
        background.Transform.SetSize(background.Transform.GetSize().X, label.Transform.GetSize().Y + BackgroundPadding);
    }
}
