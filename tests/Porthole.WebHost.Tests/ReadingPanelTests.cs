/*
 * Opens UIAgreement or UIPrivacy through UIKit in the headless app and checks their data, closing,
 * input blocking and scrolling. The theories pass a panel's name, and `_panels` turns it into
 * delegates that reach that panel's typed members, so one test body serves both classes. Input is
 * given as snapshots to Engine.Input.Apply, and a Frame has to run before its effect can be
 * checked. Open runs the panel's first frame itself, so callers can read rectangles and scroll
 * positions straight away.
 */
using System.Numerics;
using App;
using AppModule.Tips;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;
using Xunit;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The two reading panels, the user agreement and the privacy statement, opened from their real templates over
/// the consent dialog: their data records, the close button, and the scroll view with the text.
/// </summary>
public sealed class ReadingPanelTests : WebHostHarness
{
    /// <summary>
    /// Keyed by panel name. UIPanel has no common way to the typed Data and ButtonClose used here,
    /// so each entry casts to its own class; an entry under the wrong name would fail with an
    /// InvalidCastException.
    /// </summary>
    private static readonly Dictionary<string, ReadingPanel> _panels = new()
    {
        [UIAgreement.Name] = new(() => new UIAgreementData(), p => ((UIAgreement)p).Data, p => ((UIAgreement)p).ButtonClose, typeof(UIAgreementData)),
        [UIPrivacy.Name] = new(() => new UIPrivacyData(), p => ((UIPrivacy)p).Data, p => ((UIPrivacy)p).ButtonClose, typeof(UIPrivacyData)),
    };

    public static TheoryData<string> Names => [UIAgreement.Name, UIPrivacy.Name];

    [Theory]
    [MemberData(nameof(Names))]
    public void Without_data_or_with_another_panels_data_the_panel_holds_an_empty_record_of_its_own_class(string name)
    {
        var kind = _panels[name];
        // Two ways to have no usable data: none at all, and a record that belongs to the tips
        // panel. Both must end in a record of the panel's own class.
        foreach (var data in new IUIData?[] { null, new UITipsData { message = "not mine" } })
        {
            var panel = Open(name, data);
            // IsType wants exactly this class, so the tips record left in place would fail here.
            Assert.IsType(kind.DataType, kind.DataOf(panel));
            // Closed, and a frame run, before the next round opens a panel of the same name.
            panel.CloseSelf();
            Frame();
        }

        // A record of the right class is kept as the same instance, not replaced or copied, so the
        // opener and the panel share it.
        var own = kind.NewData();
        Assert.Same(own, kind.DataOf(Open(name, own)));
    }

    public static TheoryData<string, string> NamesAndWaysToClose => new()
    {
        { UIAgreement.Name, "close button" },
        { UIAgreement.Name, "Escape" },
        { UIPrivacy.Name, "close button" },
        { UIPrivacy.Name, "Escape" },
    };

    [Theory]
    [MemberData(nameof(NamesAndWaysToClose))]
    public void The_close_button_or_escape_closes_only_that_panel_and_leaves_the_dialog_under_it_as_it_was(string name, string way)
    {
        // Opened first and on the same level as the reading panel, so it lies underneath. Its data
        // is remembered to show that closing the upper panel does not replace it.
        var dialog = UIKit.OpenPanel<UIConfirm>(UILevel.Base)!;
        Frame();
        var dialogData = dialog.Data;
        var panel = Open(name, null);
        // The last entry of OpenPanels is the panel opened last, which is the one Escape has to
        // close.
        Assert.Same(panel, UIKit.OpenPanels[^1]);

        if (way == "Escape")
        {
            PressEscape();
        }
        else
        {
            ClickAt(_panels[name].CloseButtonOf(panel)!.GetComponent<Image>()!.ScreenRect.Center);
        }

        Frame();

        Assert.Equal(PanelState.Closed, panel.State);
        Assert.Null(UIKit.GetPanel(name));
        // Exactly one panel is left: a close that also took the dialog, or that left the reading
        // panel listed, fails here.
        Assert.Equal([dialog], UIKit.OpenPanels);
        Assert.Equal(PanelState.Opened, dialog.State);
        Assert.True(dialog.GameObject.ActiveInHierarchy);
        Assert.Same(dialogData, dialog.Data);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clicks_anywhere_on_the_panel_never_reach_the_dialog_under_it(string name)
    {
        var dialog = UIKit.OpenPanel<UIConfirm>(UILevel.Base)!;
        Frame();
        var dialogClicks = 0;
        dialog.ButtonYes!.OnClick.AddListener(() => dialogClicks++);
        dialog.ButtonNo!.OnClick.AddListener(() => dialogClicks++);
        var panel = Open(name, null);
        // The dialog's own controls are the places where a leak would show; the two points 4 units
        // in from opposite corners show that the panel covers the screen to its edges.
        Vector2[] points =
        [
            dialog.ButtonYes.GetComponent<Image>()!.ScreenRect.Center,
            dialog.ButtonNo.GetComponent<Image>()!.ScreenRect.Center,
            dialog.noticeText!.ScreenRect.Center,
            new(4, 4),
            new(Engine.Screen.Width - 4, Engine.Screen.Height - 4),
        ];

        foreach (var point in points)
        {
            // The first raycast hit is the topmost object. Checking it before the click names the
            // object that got through, which a bare click count could not do.
            var top = EventSystem.Instance.RaycastAll(point)[0].GameObject;
            Assert.True(top.Transform.IsChildOf(panel.Transform), $"{top.Name} is under the pointer at {point}");
            ClickAt(point);
            Frame();
        }

        Assert.Equal(0, dialogClicks);
        // None of the points may close the panel either, or the later ones would be clicking on an
        // uncovered dialog.
        Assert.Equal(PanelState.Opened, panel.State);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_content_holds_the_whole_text_and_is_taller_than_the_viewport(string name)
    {
        var panel = Open(name, null);
        var scroll = panel.GameObject.GetComponentInChildren<ScrollRect>()!;
        var text = scroll.Content!.GameObject.GetComponentInChildren<RichTextLabel>()!;

        Assert.True(text.Text.Length > 1500, "a real text, several screens long");
        // A label shorter than its preferred height would cut off the end of the text, even with
        // the scroll view working.
        Assert.True(text.RectTransform.Size.Y >= text.PreferredHeight, $"the label is {text.RectTransform.Size.Y} tall, its text {text.PreferredHeight}");
        Assert.True(scroll.ContentBounds.Height > 2 * scroll.ViewportBounds.Height, "more than two screens of text");
        Assert.True(scroll.CanScrollVertically);
        Assert.False(scroll.CanScrollHorizontally);
        // A normalised position of 1 is the top, so the text opens at its beginning; 3 is the
        // number of decimals compared.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_wheel_and_a_drag_scroll_the_text(string name)
    {
        var panel = Open(name, null);
        var scroll = panel.GameObject.GetComponentInChildren<ScrollRect>()!;
        var centre = scroll.Viewport!.GameObject.GetComponent<RectMask2D>()!.ScreenRect.Center;

        // A negative delta scrolls down, away from the 1 at the top.
        Engine.Input.Apply(new InputSnapshot { MousePosition = centre, ScrollDelta = new Vector2(0, -3) });
        Frame();
        // A snapshot without a delta ends the wheel turn, so the position is read after the input
        // has stopped.
        Engine.Input.Apply(new InputSnapshot { MousePosition = centre });
        Frame();
        var afterWheel = scroll.VerticalNormalizedPosition;
        // Strictly between the ends: it has moved, and there is still text below for the drag to
        // reveal.
        Assert.InRange(afterWheel, 0.01f, 0.99f);

        // Dragging the text up shows what is below it.
        Engine.Input.Apply(new InputSnapshot { MousePosition = centre, MouseDown = true });
        Frame();
        // The press was held at the centre for one frame, so the drag starts there. Ten steps of
        // 20 then move the pointer 200 up, with the button down throughout.
        for (var step = 1; step <= 10; step++)
        {
            Engine.Input.Apply(new InputSnapshot { MousePosition = centre + new Vector2(0, 20 * step), MouseDown = true });
            Frame();
        }

        // Released where the last step ended (20 * 10 = 200), so letting go adds no movement of
        // its own.
        Engine.Input.Apply(new InputSnapshot { MousePosition = centre + new Vector2(0, 200) });
        Frame();
        Assert.True(scroll.VerticalNormalizedPosition < afterWheel - 0.01f, $"{scroll.VerticalNormalizedPosition} after the drag, {afterWheel} before");

        // And the wheel brings it back to the top, where it stops.
        Engine.Input.Apply(new InputSnapshot { MousePosition = centre, ScrollDelta = new Vector2(0, 200) });
        Frame();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>One frame in which Escape is pressed, the pointer off the window.</summary>
    private void PressEscape()
    {
        var snapshot = new InputSnapshot { MousePosition = new Vector2(-1, -1) };
        snapshot.KeysPressed.Add(Key.Escape);
        Engine.Input.Apply(snapshot);
        Frame();
        // The key is taken out again, so the caller's next Frame does not see a second press that
        // could close the dialog as well.
        Engine.Input.Apply(new InputSnapshot { MousePosition = new Vector2(-1, -1) });
    }

    private UIPanel Open(string name, IUIData? data)
    {
        // Null data is passed on as it is; the panel makes its own record then.
        var panel = UIKit.OpenPanel(name, UILevel.Base, data)!;
        Assert.NotNull(panel);
        Frame();
        return panel;
    }

    /// <summary>
    /// What a test needs from a panel whose class it does not know: a new record, the record the
    /// panel holds, its close button, and the class that record must have.
    /// </summary>
    private sealed record ReadingPanel(Func<IUIData> NewData, Func<UIPanel, IUIData> DataOf, Func<UIPanel, Button?> CloseButtonOf, Type DataType);
}
