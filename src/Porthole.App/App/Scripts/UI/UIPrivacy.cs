using Porthole.Panels;
using Porthole.UI;

namespace App;

/// <summary>
/// The app's privacy statement: a read-only card with the text in a scroll view, opened from the consent dialog's
/// notice. Its close button closes it and leaves the dialog under it as it was.
/// </summary>
public sealed class UIPrivacy : UIPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIPrivacy";

    private UIPrivacyData? _privateData;

    /// <summary>Closes the panel.</summary>
    public Button? ButtonClose;

    /// <summary>The panel's data record.</summary>
    public UIPrivacyData Data => mData;

    private UIPrivacyData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UIPrivacyData();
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
    protected override void OnShow()
    {
    }

    /// <inheritdoc />
    protected override void OnHide()
    {
    }

    /// <inheritdoc />
    protected override void ClearUIComponents()
    {
        _privateData = null;
        PanelData = null;
    }

    /// <inheritdoc />
    protected override void OnInit(IUIData? data)
    {
        mData = data as UIPrivacyData ?? new UIPrivacyData();
        ButtonClose?.OnClick.AddListener(CloseSelf);

        // Escape closes the panel, as the close button does.
        if (GetComponent<FocusScope>() is { } scope)
        {
            scope.Cancelled += CloseSelf;
        }
    }

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
    }
}
