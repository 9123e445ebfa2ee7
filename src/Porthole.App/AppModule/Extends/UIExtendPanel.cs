using AppModule.Advertising;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Panels;
using Porthole.Scheduling;
using Porthole.Tweening;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>
/// Base of the app's pop-up panels: when shown, the body pops in over a dark backdrop and the close button is
/// wired up (by default after two seconds); closing shrinks the body, closes the panel and asks for an
/// interstitial. The backdrop makes the panel a <see cref="Modal"/>: nothing under it gets input while it is
/// open, and Escape works its close button whenever the button could be pressed.
/// </summary>
public abstract class UIExtendPanel : UIPanel, IController
{
    /// <summary>Seconds the body takes to pop in.</summary>
    public const float PopInSeconds = 0.2f;

    /// <summary>Seconds the body takes to shrink away when the panel is closed.</summary>
    public const float ShrinkSeconds = 0.2f;

    /// <summary>Seconds the close button stays hidden after each showing, when delayed.</summary>
    public const double CloseButtonDelaySeconds = 2;

    /// <summary>Alpha of the black backdrop.</summary>
    public const float BackdropAlpha = 0.9f;

    private Action? _closeAction;
    private Action? _escapeAction;
    private ScheduledAction? _closeButtonReveal;
    private bool _closing;

    /// <summary>The button that closes the panel; looked up when the template leaves it empty.</summary>
    [OptionalBinding]
    public Button? CloseButton;

    /// <summary>The part of the panel that pops in and shrinks; looked up again at each showing.</summary>
    [OptionalBinding]
    public UIPanelBody? UIPanelBody;

    /// <summary>Whether the close action sends an interstitial request.</summary>
    protected bool requestInterstitialOnClose = true;

    /// <summary>Whether the show step plays the body's pop-in.</summary>
    protected bool animateBody = true;

    /// <summary>Whether the close button stays hidden for the first two seconds of each showing.</summary>
    protected bool DelayCloseButton { get; set; } = true;

    /// <summary>True once the close action has run; the panel is shrinking or closed.</summary>
    public bool IsClosingByButton => _closing;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => AppArchitecture.Interface;

    /// <summary>Keeps the panel in front of its siblings for as long as it exists.</summary>
    public void KeepOnTop() =>
        this.RepeatWaitUntil(
            () => Transform.Parent is { } parent && Transform.SiblingIndex < parent.ChildCount - 1,
            Transform.SetAsLastSibling);

    /// <summary>Asks the system to open <paramref name="url"/>.</summary>
    public void OpenUrl(string url) => GameObject.Engine.Application.OpenUrl(url);

    /// <summary>Show step: finds the body and pops it in, dims the panel's area and wires the close button.</summary>
    protected override void OnShow()
    {
        UIPanelBody = FindBody();
        if (animateBody && UIPanelBody is { } body)
        {
            TweenManager.Kill(body.Transform);
            body.Transform.TweenScale(0, 0);
            body.Transform.TweenScale(1, PopInSeconds).SetEase(Ease.InOutBack);
        }

        var backdrop = GameObject.GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0, 0, 0, BackdropAlpha);

        // A panel that dims what is behind it holds all input while it is open, and Escape is its close button.
        var modal = GameObject.GetComponent<Modal>() ?? GameObject.AddComponent<Modal>();
        modal.Enabled = true;
        _escapeAction ??= OnEscape;
        modal.Cancelled -= _escapeAction;
        modal.Cancelled += _escapeAction;

        var button = CloseButton ?? GameObject.GetComponentInChildren<UICloseButton>()?.GetComponent<Button>();
        if (button is null)
        {
            FrameworkLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, GameObject.Engine.Services.Get<AdvertisingSettings>().NoCloseButtonWarning, GameObject.Name));
            return;
        }

        CloseButton = button;

        // Each showing has its own two seconds: the reveal of an earlier showing must not cut this one short.
        _closeButtonReveal?.Cancel();
        _closeButtonReveal = null;
        if (DelayCloseButton)
        {
            button.GameObject.SetActive(false);
            _closeButtonReveal = this.Delay(CloseButtonDelaySeconds, () =>
            {
                if (EngineObject.IsAlive(button))
                {
                    button.GameObject.SetActive(true);
                }
            });
        }

        // A second showing wires the same action again; removing it first keeps one listener per button.
        _closeAction ??= OnCloseButton;
        button.OnClick.RemoveListener(_closeAction);
        button.OnClick.AddListener(_closeAction);
    }

    /// <inheritdoc />
    protected override void OnClose()
    {
    }

    private UIPanelBody? FindBody()
    {
        var found = GameObject.GetComponentInChildren<UIPanelBody>();
        if (found is not null)
        {
            return found;
        }

        if (Transform.ChildCount == 0)
        {
            return null;
        }

        var first = Transform.GetChild(0).GameObject;
        return first.GetComponent<UIPanelBody>() ?? first.AddComponent<UIPanelBody>();
    }

    /// <summary>Escape does what the close button does, and only while the user could press it.</summary>
    private void OnEscape()
    {
        if (CloseButton is { IsInteractable: true } button && EngineObject.IsAlive(button))
        {
            button.OnClick.Invoke();
        }
    }

    private void OnCloseButton()
    {
        // The panel closes once: a second press during the shrink, or a listener attached again by another
        // showing, does nothing more, and in particular sends no second interstitial request.
        if (_closing || IsClosingOrClosed)
        {
            return;
        }

        _closing = true;
        if (UIPanelBody is { } body && EngineObject.IsAlive(body))
        {
            // The pop-in may still be running when an ad panel is closed at once; the shrink takes over from it.
            // The panel closes when the shrink ends, also when something else stops it early, so that a
            // panel whose close button has been pressed never stays open without a way out.
            TweenManager.Kill(body.Transform);
            body.Transform.TweenScale(0, ShrinkSeconds).SetEase(Ease.OutQuad).OnKill(CloseSelf);
        }
        else
        {
            CloseSelf();
        }

        if (requestInterstitialOnClose)
        {
            this.SendCommand(new Advertising.AdvertisingCommandEvent.Request
            {
                type = AdvertisingType.Interstitial,
                placement = GameObject.Name,
            });
        }
    }
}
