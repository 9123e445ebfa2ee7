using System.Numerics;
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.Tweening;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Advertising;

/// <summary>
/// A simulated ad: a pop-up with a caption whose close button works at once and requests no interstitial. A
/// rewarded video plays (its screen says so), an interstitial shows a still card, and the progress bar fills
/// over the ad's run.
/// </summary>
public sealed class UISimulateAdvertising : UIExtendPanel
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UISimulateAdvertising";

    /// <summary>Seconds the progress bar takes to fill, counted in unscaled time.</summary>
    public const float RunSeconds = 5f;

    // The banner strip's layout, in canvas units: the margin round the screen and the caption, and the width of
    // the screen, which keeps only its badge.
    private const float BannerMargin = 20;
    private const float BannerScreenWidth = 360;

    private UISimulateAdvertisingData? _privateData;
    private Tween? _progressTween;
    private string? _playingText;
    private bool _isBanner;

    /// <summary>The caption label.</summary>
    public RichTextLabel? TextMessage;

    /// <summary>The ad's screen, above the caption.</summary>
    public Image? Screen;

    /// <summary>The screen text of a rewarded video, shown while it plays.</summary>
    public TextLabel? Playing;

    /// <summary>The screen text of an interstitial's still card.</summary>
    public TextLabel? Still;

    /// <summary>The progress bar's track.</summary>
    public Image? Track;

    /// <summary>The progress bar's fill; its right anchor runs from 0 to 1 over <see cref="RunSeconds"/>.</summary>
    public Image? Progress;

    /// <summary>The panel's data record.</summary>
    public UISimulateAdvertisingData Data => mData;

    /// <summary>Whether a rewarded video has run its full length; its screen then says the reward is earned.</summary>
    public bool IsRewardEarned { get; private set; }

    /// <summary>How far the progress bar has filled, 0 to 1.</summary>
    public float ProgressAmount => Progress?.RectTransform.AnchorMax.X ?? 0;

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

    /// <summary>
    /// Lays the panel out as a banner in its strip: the body fills the strip, the screen shrinks to its badge at
    /// the left, the caption takes the rest, and there is no close button or progress bar.
    /// </summary>
    public void LayOutAsBanner()
    {
        _isBanner = true;
        if (UIPanelBody?.GameObject.RectTransform is { } body)
        {
            body.StretchToParent();
        }

        if (Screen?.RectTransform is { } screen)
        {
            screen.AnchorMin = Vector2.Zero;
            screen.AnchorMax = new Vector2(0, 1);
            screen.Pivot = new Vector2(0, 0.5f);
            screen.SizeDelta = new Vector2(BannerScreenWidth, -2 * BannerMargin);
            screen.AnchoredPosition = new Vector2(BannerMargin, 0);
        }

        if (TextMessage?.RectTransform is { } caption)
        {
            // Stretched over the strip, less the screen on the left and a margin all round.
            var left = BannerMargin + BannerScreenWidth + (2 * BannerMargin);
            var right = 2 * BannerMargin;
            caption.AnchorMin = Vector2.Zero;
            caption.AnchorMax = Vector2.One;
            caption.Pivot = new Vector2(0.5f, 0.5f);
            caption.SizeDelta = new Vector2(-(left + right), -2 * BannerMargin);
            caption.AnchoredPosition = new Vector2((left - right) / 2, 0);
        }

        foreach (var part in new Component?[] { Playing, Still, Track, CloseButton })
        {
            part?.GameObject.SetActive(false);
        }

        ReleaseInput();

        _progressTween?.Kill();
    }

    /// <inheritdoc />
    protected override void OnInit(IUIData? data)
    {
        mData = data as UISimulateAdvertisingData ?? new UISimulateAdvertisingData();
        if (TextMessage is { } label)
        {
            label.Text = Data.message ?? string.Empty;
        }

        var video = Data.type == AdvertisingType.RewardedVideo;
        Playing?.GameObject.SetActive(video);
        Still?.GameObject.SetActive(!video);
    }

    /// <inheritdoc />
    protected override void OnOpen(IUIData? data)
    {
    }

    /// <summary>An ad can be closed at once, and closing it asks for no further ad; the progress bar starts from empty.</summary>
    protected override void OnShow()
    {
        DelayCloseButton = false;
        requestInterstitialOnClose = false;
        base.OnShow();
        if (_isBanner)
        {
            ReleaseInput();
        }

        StartProgress();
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
        _progressTween = null;
    }

    // A strip at the edge leaves the rest of the app in use: it holds no input beyond itself.
    private void ReleaseInput()
    {
        if (GetComponent<Modal>() is { } modal)
        {
            modal.Enabled = false;
        }
    }

    private void StartProgress()
    {
        _progressTween?.Kill();
        IsRewardEarned = false;
        if (Playing is { } playing)
        {
            _playingText ??= playing.Text;
            playing.Text = _playingText;
        }

        if (Progress?.RectTransform is not { } fill || Track is { GameObject.ActiveSelf: false })
        {
            return;
        }

        // Unscaled: the ad runs on the wall clock even while the app's time is paused behind it.
        fill.AnchorMax = fill.AnchorMax with { X = 0 };
        _progressTween = Tween.To(() => fill.AnchorMax.X, x => fill.AnchorMax = fill.AnchorMax with { X = x }, 1f, RunSeconds)
            .SetEase(Ease.Linear)
            .SetUpdate(unscaled: true)
            .SetTarget(fill)
            .OnComplete(OnRunComplete);
    }

    private void OnRunComplete()
    {
        if (Data.type != AdvertisingType.RewardedVideo || _isBanner)
        {
            return;
        }

        IsRewardEarned = true;
        if (Playing is { } playing)
        {
            playing.Text = GameObject.Engine.Services.Get<AdvertisingSettings>().RewardEarnedText;
        }
    }
}
