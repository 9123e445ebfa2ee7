using AppModule.Extends;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.UI;

namespace AppModule.Advertising;

/// <summary>Keeps its button enabled while a rewarded video is loaded, and greyed and disabled while none is.</summary>
public sealed class RewardedVideoAvailableButton : Component, IController
{
    private Button? _button;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => AppArchitecture.Interface;

    /// <inheritdoc />
    protected override void Awake() => _button = GetComponent<Button>();

    /// <inheritdoc />
    protected override void Start()
    {
        if (this.GetSystem<AbstractRewardVideoAdvertisingSystem>() is { } system)
        {
            system.isLoaded.RegisterWithInitValue(OnLoadedChanged).UnregisterWhenGameObjectDestroyed(GameObject);
        }
        else
        {
            // No rewarded-video system: there will never be a video to offer.
            OnLoadedChanged(false);
        }
    }

    private void OnLoadedChanged(bool loaded)
    {
        // On the loaded state alone, so that a button greyed while no video was loaded comes back when one is.
        if (_button is { } button && EngineObject.IsAlive(button))
        {
            button.SetButtonEnabled(loaded);
        }
    }
}
