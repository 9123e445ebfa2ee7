/*
 * Follows panels from opening to destruction through UIKit: the order of their steps, single and
 * multiple instances, hiding, closing from different places, failures, and the choice of data and
 * template. RecordingPanel notes its steps in Steps.Entries, and most comparisons there are of the
 * whole list, so an extra, missing or reordered step fails the test. Tests often clear the list
 * just before the action they check, to leave out the steps of the opening.
 */
using Porthole.Engine;

namespace Porthole.Panels.Tests;

public sealed class PanelLifecycleTests : PanelFixture
{
    /// <summary>
    /// The base constructor has already pointed ResKit at the folder. "Note" lists its panel class
    /// on the root, while "UITips" lists none, which the tests of opening by name and by type rely
    /// on.
    /// </summary>
    public PanelLifecycleTests()
    {
        Template("Note", typeof(RecordingPanel));
        Template("UITips");
    }

    [Fact]
    public void A_single_panel_is_set_up_opened_shown_then_hidden_closed_cleared_and_destroyed()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(data: new NoteData { Text = "first" }, templateName: "Note");

        Assert.NotNull(panel);
        // The data reaches both OnInit and OnOpen, and the object is already active when OnShow
        // runs.
        Assert.Equal(["Note.OnInit(first)", "Note.OnOpen(first)", "Note.OnShow active=True"], Steps.Entries);
        Assert.Equal(PanelState.Opened, panel.State);
        Assert.Equal(new PanelInfo("Note", UILevel.Base, PanelOpenType.Single, typeof(RecordingPanel)), panel.Info);
        Assert.Same(panel, UIKit.GetPanel<RecordingPanel>());

        Steps.Entries.Clear();
        UIKit.ClosePanel<RecordingPanel>();

        // OnHide still sees an active object, and destruction comes last. Outside a frame it is
        // immediate: IsDestroyed is true as soon as ClosePanel returns.
        Assert.Equal(["Note.OnHide active=True", "Note.OnClose", "Note.ClearUIComponents", "Note.destroyed"], Steps.Entries);
        Assert.Equal(PanelState.Closed, panel.State);
        Assert.True(panel.GameObject.IsDestroyed);
        Assert.Null(UIKit.GetPanel<RecordingPanel>());
        Assert.Empty(UIKit.Root.GetLevel(UILevel.Base).Children);
    }

    [Fact]
    public void Opening_a_single_panel_again_reopens_the_same_instance_with_the_new_data()
    {
        var first = UIKit.OpenPanel<RecordingPanel>(data: new NoteData { Text = "a" }, templateName: "Note");
        var second = UIKit.OpenPanel<RecordingPanel>(data: new NoteData { Text = "b" }, templateName: "Note");

        Assert.Same(first, second);
        // Set-up runs once per instance, so there is no OnInit(b): the second open passes its data
        // through OnOpen alone. OnShow runs again although the panel was never hidden.
        Assert.Equal(
            ["Note.OnInit(a)", "Note.OnOpen(a)", "Note.OnShow active=True", "Note.OnOpen(b)", "Note.OnShow active=True"],
            Steps.Entries);
        Assert.Equal("b", ((NoteData)second!.Data!).Text);
        Assert.Single(UIKit.Root.GetLevel(UILevel.Base).Children);
        Assert.Single(UIKit.OpenPanels);
    }

    [Fact]
    public void Multiple_opens_make_separate_instances_that_close_on_their_own()
    {
        var a = UIKit.OpenPanel<RecordingPanel>(data: new NoteData { Text = "a" }, templateName: "Note", openType: PanelOpenType.Multiple);
        var b = UIKit.OpenPanel<RecordingPanel>(data: new NoteData { Text = "b" }, templateName: "Note", openType: PanelOpenType.Multiple);

        Assert.NotSame(a, b);
        // In contrast to a single panel, the second open runs its own OnInit(b).
        Assert.Equal(
            ["Note.OnInit(a)", "Note.OnOpen(a)", "Note.OnShow active=True", "Note.OnInit(b)", "Note.OnOpen(b)", "Note.OnShow active=True"],
            Steps.Entries);
        Assert.Equal(PanelOpenType.Multiple, b!.Info.OpenType);
        // With two instances open, a lookup by type gives the one opened last.
        Assert.Same(b, UIKit.GetPanel<RecordingPanel>());

        Steps.Entries.Clear();
        a!.CloseSelf();
        Assert.Equal(["Note.OnHide active=True", "Note.OnClose", "Note.ClearUIComponents", "Note.destroyed"], Steps.Entries);
        Assert.Equal(PanelState.Opened, b.State);
        Assert.Equal([b], UIKit.OpenPanels);
    }

    [Fact]
    public void A_hidden_panel_is_inactive_shows_again_and_closes_without_a_second_hide()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        Steps.Entries.Clear();

        panel.Hide();
        // Hiding a hidden panel does nothing, so the list below has one OnHide and not two.
        panel.Hide();
        Assert.Equal(["Note.OnHide active=True"], Steps.Entries);
        Assert.Equal(PanelState.Hidden, panel.State);
        Assert.False(panel.GameObject.ActiveSelf);

        panel.Show();
        Assert.True(panel.GameObject.ActiveSelf);
        // Hidden again so that the open below starts from a hidden panel.
        panel.Hide();

        // Reopening a hidden single panel makes it visible; closing a hidden one skips the hide step.
        Assert.Same(panel, UIKit.OpenPanel<RecordingPanel>(templateName: "Note"));
        Assert.True(panel.GameObject.ActiveSelf);
        // This hide comes before the list is cleared, so an OnHide found afterwards could only
        // come from the close.
        panel.Hide();
        Steps.Entries.Clear();
        panel.CloseSelf();

        Assert.Equal(["Note.OnClose", "Note.ClearUIComponents", "Note.destroyed"], Steps.Entries);
    }

    [Fact]
    public void The_closed_callback_runs_once_and_close_steps_never_run_twice()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        var calls = 0;
        panel.OnClosed(() =>
        {
            calls++;
            // Records what a callback can see: the state is already Closed and UIKit no longer
            // finds the panel.
            Steps.Add($"callback state={panel.State} found={UIKit.GetPanel<RecordingPanel>() is not null}");
        });

        // Asked again while the close runs, from the panel's own close step.
        panel.OnCloseAction = p =>
        {
            // Both calls arrive while the panel is already closing and must return without
            // starting the steps again.
            p.CloseSelf();
            UIKit.ClosePanel(p);
        };
        Steps.Entries.Clear();
        panel.CloseSelf();
        // The panel is closed by now, so this call and the two after it must add no entries and
        // not run the callback again.
        UIKit.ClosePanel(panel);
        UIKit.CloseAllPanels();
        EngineObject.DestroyImmediate(panel.GameObject);

        Assert.Equal(1, calls);
        Assert.Equal(
            ["Note.OnHide active=True", "Note.OnClose", "Note.ClearUIComponents", "Note.destroyed", "callback state=Closed found=False"],
            Steps.Entries);

        var late = 0;
        // A callback added after the close runs at once, inside OnClosed, so late is 1 without
        // another frame.
        panel.OnClosed(() => late++);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_panel_destroyed_from_outside_still_runs_its_close_steps_once()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        var calls = 0;
        panel.OnClosed(() => calls++);
        Steps.Entries.Clear();

        // Destroys the root above the panel, without any call to close it. The panel must still go
        // through the same steps in the same order as in a normal close.
        EngineObject.DestroyImmediate(UIKit.Root.GameObject);

        Assert.Equal(["Note.OnHide active=True", "Note.OnClose", "Note.ClearUIComponents", "Note.destroyed"], Steps.Entries);
        Assert.Equal(1, calls);
        Assert.Empty(UIKit.OpenPanels);
    }

    [Fact]
    public void Closing_itself_during_a_frame_destroys_the_object_at_the_end_of_that_frame()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        var seenDestroyed = new List<bool>();
        // Runs inside the engine step, where destruction is put off: IsDestroyed is still false
        // right after CloseSelf, so the rest of the update can go on using the object. It is true
        // once Frame returns.
        panel.OnUpdate = p =>
        {
            p.CloseSelf();
            seenDestroyed.Add(p.GameObject.IsDestroyed);
        };
        Frame();

        // The single entry also shows that the update ran just once.
        Assert.Equal([false], seenDestroyed);
        Assert.True(panel.GameObject.IsDestroyed);
        Assert.Equal(PanelState.Closed, panel.State);
        Assert.Equal(1, Steps.Entries.Count(s => s == "Note.OnClose"));
    }

    [Fact]
    public void A_panel_closed_during_set_up_does_not_open()
    {
        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        panel.CloseSelf();
        Steps.Entries.Clear();
        Template("Quick", typeof(ClosingPanel));

        // ClosingPanel closes itself in OnInit, so there is no open panel to return and the caller
        // gets null.
        Assert.Null(UIKit.OpenPanel<ClosingPanel>(templateName: "Quick"));
        Assert.Null(UIKit.GetPanel<ClosingPanel>());
        Assert.Empty(UIKit.Root.GetLevel(UILevel.Base).Children);
    }

    [Fact]
    public void A_failing_set_up_step_is_logged_and_the_panel_closes()
    {
        Template("Broken", typeof(FailingPanel));

        // The exception does not reach the caller. It is logged with the template name, class and
        // step, and the half-made panel is removed from both UIKit's list and its level.
        Assert.Null(UIKit.OpenPanel<FailingPanel>(templateName: "Broken"));

        var error = Assert.Single(Errors);
        Assert.Contains("panel 'Broken' (FailingPanel) OnInit: InvalidOperationException: set-up failed on purpose", error, StringComparison.Ordinal);
        Assert.Empty(UIKit.OpenPanels);
        Assert.Empty(UIKit.Root.GetLevel(UILevel.Base).Children);
    }

    /// <summary>
    /// "own" passes a ConfirmData, "other" passes data of a different class and "none" passes null.
    /// The last two expect "Are you sure?", the title of a ConfirmData made by the panel.
    /// </summary>
    public static TheoryData<string, string> DataCases => new()
    {
        { "own", "Keep me" },
        { "other", "Are you sure?" },
        { "none", "Are you sure?" },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void A_panel_keeps_data_of_its_own_class_and_otherwise_makes_an_empty_one(string given, string title)
    {
        Template("Confirm", typeof(ConfirmPanel));
        var own = new ConfirmData { Title = "Keep me" };
        IUIData? data = given switch
        {
            "own" => own,
            "other" => new OtherData(),
            _ => null,
        };

        var panel = UIKit.OpenPanel<ConfirmPanel>(UILevel.PopUp, data, "Confirm")!;

        Assert.Equal(title, panel.Data.Title);
        // Data of the right class must be the very object passed in, not a copy with an equal
        // title.
        Assert.Equal(given == "own", ReferenceEquals(own, panel.Data));

        // Reopened, it is given the new open's data and applies the same rule.
        var next = new ConfirmData { Title = "Next" };
        Assert.Same(panel, UIKit.OpenPanel<ConfirmPanel>(UILevel.PopUp, next, "Confirm"));
        Assert.Same(next, panel.Data);
        // Unsuitable data on a reopen replaces the earlier data: the title goes back to the
        // default rather than staying "Next".
        UIKit.OpenPanel<ConfirmPanel>(UILevel.PopUp, new OtherData(), "Confirm");
        Assert.Equal("Are you sure?", panel.Data.Title);
        // Three opens reach one instance, so it is set up once.
        Assert.Equal(1, panel.Inits);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Panels_open_by_template_name_with_the_class_the_template_lists()
    {
        // No class is given here, so it has to come from the template's root.
        var byName = UIKit.OpenPanel("Note", UILevel.PopUp, new NoteData { Text = "n" });

        var recording = Assert.IsType<RecordingPanel>(byName);
        Assert.Equal(UILevel.PopUp, recording.Info.Level);
        Assert.Same(recording, UIKit.GetPanel("Note"));
        Assert.Equal("n", ((NoteData)recording.Data!).Text);

        // Without a class on its root, a template opens only by type: the manager adds that class.
        Assert.Null(UIKit.OpenPanel("UITips"));
        Assert.Contains("Panel 'UITips' did not open: Panel template 'UITips', node 'UITips': the root lists no panel class", Assert.Single(Errors), StringComparison.Ordinal);
        // Opened without a template name, so the name is derived from the class, which gives
        // "UITips".
        var tips = UIKit.OpenPanel<TipsPanel>();
        Assert.NotNull(tips);
        Assert.Equal("UITips", tips.Info.TemplateName);
        // A lookup by the base class finds the added component, so the root now has its panel
        // class.
        Assert.Same(tips, tips.GameObject.GetComponent<UIPanel>());
    }

    [Fact]
    public void A_template_listing_another_panel_class_does_not_open_as_this_one()
    {
        // Overwrites the template written by the constructor, so that the root now lists a class
        // other than the one asked for. The manager adds a class only where the root has none;
        // here it reports the mismatch.
        Template("UITips", typeof(ConfirmPanel));

        Assert.Null(UIKit.OpenPanel<TipsPanel>());
        Assert.Contains("the root's panel class is Porthole.Panels.Tests.ConfirmPanel, not Porthole.Panels.Tests.TipsPanel", Assert.Single(Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only a constant declared on the class itself counts. ReadOnlyNamePanel has a static readonly
    /// field and InheritsNamePanel has its constant on the base class, so both fall back to the
    /// class name.
    /// </summary>
    [Theory]
    [InlineData(typeof(TipsPanel), "UITips")]
    [InlineData(typeof(RecordingPanel), "RecordingPanel")]
    [InlineData(typeof(ReadOnlyNamePanel), "ReadOnlyNamePanel")]
    [InlineData(typeof(InheritsNamePanel), "InheritsNamePanel")]
    public void The_template_name_is_the_declared_Name_constant_or_the_class_name(Type type, string expected) =>
        Assert.Equal(expected, UIKit.TemplateNameOf(type));

    [Fact]
    public void A_missing_template_is_logged_by_name_and_leaves_other_panels_alone()
    {
        var note = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        // Counted after the first panel opened, since an open panel holds a loader of its own.
        var loaders = Porthole.Resources.ResLoader.PoolStatistics.InUse;

        Assert.Null(UIKit.OpenPanel<MissingPanel>(UILevel.PopUp));

        Assert.Equal(
            $"Panel 'UIMissing' (Porthole.Panels.Tests.PanelLifecycleTests+MissingPanel) did not open: No panel template named 'UIMissing' in {Assets.Path}",
            Assert.Single(Errors));
        Assert.Equal(PanelState.Opened, note.State);
        Assert.Equal([note], UIKit.OpenPanels);
        Assert.Empty(UIKit.Root.GetLevel(UILevel.PopUp).Children);
        // The failed open must give back any loader it took, or the count would be one higher.
        Assert.Equal(loaders, Porthole.Resources.ResLoader.PoolStatistics.InUse);
    }

    [Fact]
    public void Closing_releases_what_the_panel_loaded()
    {
        Assets.WritePng("bg.png", 2, 2);
        // Replaces "Note" with a version whose second image uses bg.png, named without its
        // extension, so that opening the panel also loads a sprite.
        Template("Note", typeof(RecordingPanel), """{"type": "Image", "sprite": "bg"}""");
        var inUse = Porthole.Resources.ResLoader.PoolStatistics.InUse;

        var panel = UIKit.OpenPanel<RecordingPanel>(templateName: "Note")!;
        Assert.Equal(inUse + 1, Porthole.Resources.ResLoader.PoolStatistics.InUse);
        // The cache figures are absolute, unlike the loader counts taken against inUse, so nothing
        // else may be cached when this panel opens.
        Assert.Equal(2, Porthole.Resources.ResKit.CachedAssetCount);

        panel.CloseSelf();
        Assert.Equal(inUse, Porthole.Resources.ResLoader.PoolStatistics.InUse);
        Assert.Equal(0, Porthole.Resources.ResKit.CachedAssetCount);
    }

    public sealed class ClosingPanel : RecordingPanel
    {
        /// <summary>
        /// Closes during set-up, before OpenPanel can go on to the open step.
        /// </summary>
        protected override void OnInit(IUIData? data) => CloseSelf();

        /// <summary>
        /// Throws so that an open step run after the close cannot pass as a normal one.
        /// </summary>
        protected override void OnOpen(IUIData? data) => throw new InvalidOperationException("must not open after closing");
    }

    public sealed class FailingPanel : RecordingPanel
    {
        /// <summary>
        /// The message is matched word for word by the test of a failing set-up step.
        /// </summary>
        protected override void OnInit(IUIData? data) => throw new InvalidOperationException("set-up failed on purpose");
    }

    public sealed class MissingPanel : RecordingPanel
    {
        /// <summary>
        /// None of the tests writes a template with this name, so opening the panel fails at the
        /// lookup.
        /// </summary>
        public const string Name = "UIMissing";
    }

    public sealed class ReadOnlyNamePanel : RecordingPanel
    {
        /// <summary>
        /// A static readonly field is set at run time and is not a constant, so the value is
        /// ignored.
        /// </summary>
        public static readonly string Name = "NotAConstant";
    }

    public class NamedBase : RecordingPanel
    {
        /// <summary>
        /// Names NamedBase alone; the class derived from it does not take this name over.
        /// </summary>
        public const string Name = "Base";
    }

    public sealed class InheritsNamePanel : NamedBase
    {
    }
}
