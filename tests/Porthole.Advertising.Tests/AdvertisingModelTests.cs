/*
 * Checks which advertising systems and model the architecture holds, and how a rewarded-video
 * button follows the loaded state. The button tests vary whether Init or the button's first frame
 * comes first, then destroy buttons to see that the state lets go of them. A button starts
 * following only when a frame has run, so each test calls Frame after making one.
 */
using System.Runtime.CompilerServices;
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI;
using Xunit;

namespace Porthole.Advertising.Tests;

/// <summary>The advertising model's registration and the button that follows the rewarded video's loaded state.</summary>
public sealed class AdvertisingModelTests : AppHarness
{
    private static Button MakeButton(string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        go.AddComponent<RewardedVideoAvailableButton>();
        return button;
    }

    /// <summary>
    /// A material on the image is what greys it; null is the normal look.
    /// </summary>
    private static bool Greyed(Button button) => button.GetComponent<Image>()!.Material is not null;

    /// <summary>A button that has started (and so follows the loaded state), then destroyed; a weak handle on its follower.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference StartAndDestroyButton()
    {
        // Only the weak handle leaves this method. Kept from being inlined, it leaves no local in
        // the test's own stack frame that could keep the button alive through the collection.
        var button = MakeButton("Gone");
        Frame();
        var follower = new WeakReference(button.GetComponent<RewardedVideoAvailableButton>());
        EngineObject.Destroy(button.GameObject);
        Frame();
        return follower;
    }

    [Fact]
    public void The_model_is_registered_under_its_own_class()
    {
        Assert.NotNull(Architecture.GetModel<AdvertisingSystemModel>());
        Assert.IsType<SimulateAdvertisingSystem>(Manager);
        Assert.IsType<SimulateRewardVideoAdvertisingSystem>(Rewarded);
        Assert.IsType<SimulateInterstitialAdvertisingSystem>(Interstitial);
        Assert.Null(Architecture.GetSystem<AbstractBannerAdvertisingSystem>());
    }

    [Fact]
    public void A_button_that_first_runs_after_start_is_enabled_at_once()
    {
        Manager.Init();
        var button = MakeButton("Watch");

        // Init has already run, so the button must read the current state on its first frame
        // instead of waiting for a change.
        Frame();

        Assert.True(button.Enabled);
        Assert.False(Greyed(button));
    }

    [Fact]
    public void A_button_that_first_runs_before_start_is_greyed_and_comes_back_when_a_video_loads()
    {
        var button = MakeButton("Watch");
        Frame();
        Assert.False(button.Enabled);
        Assert.True(Greyed(button));

        Manager.Init();

        // No frame runs between Init and this check, so the change has to reach the button within
        // the call.
        Assert.True(button.Enabled);
        Assert.False(Greyed(button));
    }

    [Fact]
    public void A_destroyed_button_stops_following_the_loaded_state_and_is_not_kept_alive_by_it()
    {
        Manager.Init();

        var follower = StartAndDestroyButton();
        // The second collection frees objects that the first one only queued for finalization.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Only the loaded state's listener list could still reach it once the engine has let go of the object.
        Assert.False(follower.IsAlive, "the rewarded video's loaded state still holds the destroyed button");
    }

    [Fact]
    public void Two_buttons_follow_separately_and_a_destroyed_one_is_left_alone()
    {
        Manager.Init();
        var kept = MakeButton("Kept");
        var dropped = MakeButton("Dropped");
        Frame();

        EngineObject.Destroy(dropped.GameObject);
        Frame();
        // Turning the kept button off first makes its return after Loaded proof that it heard both
        // events.
        Send(new LoadFail { type = AdvertisingType.RewardedVideo, error = "no fill" });
        Assert.False(kept.Enabled);
        Send(new Loaded { type = AdvertisingType.RewardedVideo });

        Assert.True(kept.Enabled);
        Assert.True(dropped.IsDestroyed);
        // A handler still running on the destroyed button could fail without failing the test, so
        // the log is checked for errors too.
        Assert.DoesNotContain(Log, l => l.Level == LogLevel.Error);
    }
}
