using Porthole.Panels;
using Porthole.UI;

namespace App;

/// <summary>
/// A read-only card with a text in a scroll view, opened from the consent dialog's notice: the user agreement and
/// the privacy statement. Its whole content lives in its template; its close button (and Escape) closes it and
/// leaves the dialog under it as it was.
/// </summary>
/// <typeparam name="TData">The panel's own data class.</typeparam>
public abstract class UIDocumentPanel<TData> : UIPanel where TData : class, IUIData, new()
{
    private TData? _privateData;

    /// <summary>Closes the panel.</summary>
    public Button? ButtonClose;

    /// <summary>The panel's data record.</summary>
    public TData Data => mData;

    private TData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new TData();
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
        mData = data as TData ?? new TData();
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
