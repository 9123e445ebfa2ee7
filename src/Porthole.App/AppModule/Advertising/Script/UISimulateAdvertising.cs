using AppModule.Extends;
using Porthole.Panels;
using Porthole.UI.Text;

namespace AppModule.Advertising;

/// <summary>A simulated ad: a pop-up with a caption whose close button works at once and requests no interstitial.</summary>
public sealed class UISimulateAdvertising : UIExtendPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UISimulateAdvertising";

    private UISimulateAdvertisingData? _privateData;

    /// <summary>The caption label.</summary>
    public RichTextLabel? TextMessage;

    /// <summary>The panel's data record.</summary>
    public UISimulateAdvertisingData Data => mData;

    private UISimulateAdvertisingData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UISimulateAdvertisingData();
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
    protected override void OnInit(IUIData? data)
    {
        mData = data as UISimulateAdvertisingData ?? new UISimulateAdvertisingData();
        if (TextMessage is { } label)
        {
            label.Text = Data.message ?? string.Empty;
        }
    }

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
    }

    /// <summary>An ad can be closed at once, and closing it asks for no further ad; then the base show step runs.</summary>
    protected override void OnShow()
    {
        DelayCloseButton = false;
        requestInterstitialOnClose = false;
        base.OnShow();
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
}
