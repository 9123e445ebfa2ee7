using System.Globalization;
using AppModule.Account;
using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;

namespace App;

/// <summary>
/// The consent dialog the app starts with: a notice with links to the user agreement and the privacy
/// statement, and Yes and No. Yes records consent, which closes the dialog and opens the web host; No quits.
/// With consent stored from an earlier launch, the dialog closes while it is being set up, before it is drawn.
/// </summary>
public sealed class UIConfirm : UIPanel, IPointerClickHandler, IController
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIConfirm";

    private UIConfirmData? _privateData;

    /// <summary>The notice, with its two links.</summary>
    public RichTextLabel? noticeText;

    /// <summary>Accepts.</summary>
    public Button? ButtonYes;

    /// <summary>Declines, which quits the app.</summary>
    public Button? ButtonNo;

    /// <summary>The panel's data record.</summary>
    public UIConfirmData Data => mData;

    private UIConfirmData mData
    {
        get
        {
            if (_privateData is null)
            {
                mData = new UIConfirmData();
            }

            return _privateData!;
        }
        set
        {
            _privateData = value;
            PanelData = value;
        }
    }

    private ConsentSettings Texts => GameObject.Engine.Services.Get<ConsentSettings>();

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => AppArchitecture.Interface;

    /// <summary>The link test: a click on one of the notice's two links opens its panel.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (noticeText is not { } notice)
        {
            return;
        }

        notice.ForceMeshUpdate();
        var canvas = Canvas.Of(Transform);
        var camera = canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        var index = TextLinkHitTest.FindIntersectingLink(notice, eventData.Position, camera);
        if (index == TextLinkHitTest.NoLink)
        {
            return;
        }

        OpenLink(notice.GetLinkId(index));
    }

    /// <summary>Opens the user agreement over the dialog.</summary>
    public void OpenAgreement() => Open(Texts.AgreementLine, UIAgreement.Name, linkId: null);

    /// <summary>Opens the privacy statement over the dialog.</summary>
    public void OpenPrivacy() => Open(Texts.PrivacyLine, UIPrivacy.Name, linkId: null);

    /// <summary>With consent given, the dialog closes and the web host opens.</summary>
    public void OnConsentChanged(bool value)
    {
        if (!value)
        {
            return;
        }

        CloseSelf();
        UIKit.OpenPanel(UILoad.Name, UILevel.Base);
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
        mData = data as UIConfirmData ?? new UIConfirmData();
        ButtonYes?.OnClick.AddListener(() => this.GetModel<AccountModel>()!.consentGiven.Value = true);
        ButtonNo?.OnClick.AddListener(Decline);
        if (noticeText is { } notice)
        {
            // A link pressed from the keyboard (Tab to it, then Enter or Space) opens its panel like a click.
            notice.LinkActivated += OpenLink;
        }

        this.GetModel<AccountModel>()!.consentGiven.RegisterWithInitValue(OnConsentChanged).UnregisterWhenGameObjectDestroyed(GameObject);
    }

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
    }

    private void OpenLink(string id)
    {
        if (string.Equals(id, Texts.AgreementLinkId, StringComparison.Ordinal))
        {
            Open(Texts.AgreementLine, UIAgreement.Name, id);
        }
        else if (string.Equals(id, Texts.PrivacyLinkId, StringComparison.Ordinal))
        {
            Open(Texts.PrivacyLine, UIPrivacy.Name, id);
        }
    }

    /// <summary>
    /// Writes one info line on the engine log, as the other panels do (the framework's own log keeps only errors),
    /// saying which panel opens and, when a link of the notice was followed, which one; then opens the panel.
    /// </summary>
    private void Open(string line, string panelName, string? linkId)
    {
        var log = GameObject.Engine.Log;
        try
        {
            log.Info(linkId is null ? line : string.Format(CultureInfo.InvariantCulture, Texts.LinkFollowedFormat, line, linkId, panelName));
        }
        catch (FormatException)
        {
            // A line format with a hole it has no value for still leaves a line, and the panel still opens.
            log.Info($"{line} ({panelName})");
        }

        UIKit.OpenPanel(panelName, UILevel.Base);
    }

    private void Decline()
    {
        // Declining leaves nothing behind: the account id made for this launch is removed with the rest, and so is
        // the page's browser profile.
        this.GetModel<AccountModel>()!.ForgetStored();
        if (GameObject.Engine.Services.TryGet<KeptBrowserProfile>(out var profile) && profile.Remove() is { } notRemoved)
        {
            GameObject.Engine.Log.Warning(notRemoved);
        }

        GameObject.Engine.Application.QuitAndForgetUser();
    }
}
