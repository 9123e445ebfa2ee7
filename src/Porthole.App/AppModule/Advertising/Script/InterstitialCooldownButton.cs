using System.Globalization;
using AppModule.Extends;
using AppModule.Startup;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Advertising;

/// <summary>
/// Shows on its button that interstitials are cooling down: the button is greyed and its label counts the whole
/// seconds left, and a press during the cooldown says with a tip when the next ad can come. The button keeps its
/// own look and label once the cooldown is over.
/// </summary>
public sealed class InterstitialCooldownButton : Component, IController
{
    private Button? _button;
    private AbstractInterstitialAdvertisingSystem? _system;
    private TextLabel? _label;
    private string? _labelText;
    private int _shownSeconds;

    /// <summary>Whole seconds left in the cooldown as the button shows them; 0 when it shows none.</summary>
    public int ShownSeconds => _shownSeconds;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => AppArchitecture.Interface;

    /// <inheritdoc />
    protected override void Awake() => _button = GetComponent<Button>();

    /// <inheritdoc />
    protected override void Start()
    {
        // Looked up once the panel is built, children and all.
        _label = GameObject.GetComponentInChildren<TextLabel>();
        _labelText = _label?.Text;
        _system = this.GetSystem<AbstractInterstitialAdvertisingSystem>();
        _button?.OnClick.AddListener(OnPressed);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var seconds = SecondsLeft();
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        var cooling = seconds > 0;
        if (GetComponent<Image>() is { } image)
        {
            image.SetEnabledLook(!cooling);
        }

        if (_label is { } label)
        {
            label.Text = cooling
                ? string.Format(CultureInfo.CurrentCulture, GameObject.Engine.Services.Get<AdvertisingSettings>().CooldownButtonFormat, seconds)
                : _labelText ?? string.Empty;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnPressed);

    private int SecondsLeft() => _system is { } system ? (int)Math.Ceiling(system.CooldownRemainingSeconds) : 0;

    private void OnPressed()
    {
        var seconds = SecondsLeft();
        if (seconds > 0)
        {
            TipsExtend.ShowTip(string.Format(CultureInfo.CurrentCulture, GameObject.Engine.Services.Get<AdvertisingSettings>().CooldownTipFormat, seconds));
        }
    }
}
