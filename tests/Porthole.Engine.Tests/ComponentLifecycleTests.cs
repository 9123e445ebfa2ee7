/*
 * Pins down when the engine runs the steps of components and objects, from waking to destruction.
 * The tests build objects, hang actions on a probe's OnUpdate or OnDestroyed to change the scene
 * in the middle of a step, and move time on through Frame. Probes write each step as "object.step"
 * into the engine's Journal and Frame writes a header before it steps, so one ordered list shows
 * both what ran and in which frame. Tests that clear the journal after setup leave out the Awake
 * and OnEnable entries that building the scene causes at once.
 */
using Porthole.Logging;
using Porthole.TestSupport;

namespace Porthole.Engine.Tests;

public sealed class ComponentLifecycleTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;

    /// <summary>What the probes of this test wrote.</summary>
    private Journal Journal => Journal.Of(_engine);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// clock and engine. The engine must exist before the first new GameObject, which is given no
    /// engine to belong to.
    /// </summary>
    public ComponentLifecycleTests()
    {
        _engine = new GameEngine(_clock);
    }

    /// <summary>
    /// The header goes in before the step, so whatever follows it ran in that frame or was caused
    /// by the test after it. The number is only a label; time moves by 0.1 s per call whatever is
    /// passed.
    /// </summary>
    private void Frame(int number)
    {
        Journal.Add($"-- frame {number}");
        _clock.Advance(0.1);
        _engine.Step();
    }

    /// <summary>Writes down its destroyed and removed steps.</summary>
    public sealed class RemovalProbe : Component
    {
        public List<string> Steps { get; } = [];

        protected override void OnDestroy() => Steps.Add("OnDestroy");

        protected override void OnRemoved() => Steps.Add("OnRemoved");
    }

    /// <summary>
    /// OnDestroy runs only for a component that woke, while OnRemoved runs either way, and it makes
    /// no difference whether the component or its object was destroyed.
    /// </summary>
    [Theory]
    [InlineData(true, "component", new[] { "OnDestroy", "OnRemoved" })]
    [InlineData(true, "object", new[] { "OnDestroy", "OnRemoved" })]
    [InlineData(false, "component", new[] { "OnRemoved" })]
    [InlineData(false, "object", new[] { "OnRemoved" })]
    public void The_removed_step_ends_every_destroy_also_of_a_component_that_never_woke(bool active, string destroyed, string[] steps)
    {
        var go = new GameObject("Holder");
        // The flag is set before the probe is added, because adding a component to an active
        // object wakes it at once and would spoil the inactive rows.
        go.SetActive(active);
        var probe = go.AddComponent<RemovalProbe>();

        EngineObject.Destroy(destroyed == "object" ? go : probe);
        Frame(1);
        // In the "object" rows this destroys the same object twice; in the "component" rows it
        // takes the holder away after its probe is gone. Neither may add a second OnRemoved.
        EngineObject.Destroy(go);
        Frame(2);

        Assert.Equal(steps, probe.Steps);
    }

    [Fact]
    public void Steps_run_in_order_and_a_destroy_takes_effect_at_the_end_of_its_frame()
    {
        // A is added before B and so updates first, which lets A's update ask for B's destruction
        // while B's own update in that frame is still to come.
        var a = new GameObject("A").AddComponent<Probe>();
        var bObject = new GameObject("B");
        var b = bObject.AddComponent<Probe>();
        var destroyedEvents = 0;
        bObject.Destroyed += _ =>
        {
            destroyedEvents++;
            Journal.Add("B.Destroyed");
        };

        var frame = 0;
        a.OnUpdate = _ =>
        {
            frame++;
            if (frame == 1)
            {
                // Added mid-frame: created now, first run only in the next step.
                new GameObject("C").AddComponent<Probe>();
            }
            else if (frame == 2)
            {
                // Asked for twice on purpose: the second call on a pending object must not lead to
                // a second round of steps or a second Destroyed event.
                EngineObject.Destroy(bObject);
                EngineObject.Destroy(bObject);
                Journal.Add($"B state={bObject.DestroyState}");
            }
        };
        // Prints False in frame 2 as well, since a pending object does not count as destroyed
        // until the updates of that frame are over.
        b.OnUpdate = _ => Journal.Add($"B sees itself destroyed={bObject.IsDestroyed}");

        Frame(1);
        Frame(2);
        Frame(3);

        // C wakes inside A's update in frame 1 but starts only in frame 2. B still updates in
        // frame 2, and its disable and destroy steps come after C's update, with the event last.
        Assert.Equal(
            [
                "A.Awake", "A.OnEnable",
                "B.Awake", "B.OnEnable",
                "-- frame 1",
                "A.Start", "A.Update", "C.Awake", "C.OnEnable",
                "B.Start", "B.Update", "B sees itself destroyed=False",
                "-- frame 2",
                "A.Update", "B state=Pending",
                "B.Update", "B sees itself destroyed=False",
                "C.Start", "C.Update",
                "B.OnDisable", "B.OnDestroy", "B.Destroyed",
                "-- frame 3",
                "A.Update",
                "C.Update",
            ],
            Journal.Entries);
        Assert.True(bObject.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Equal(1, destroyedEvents);
        // Frames 1 and 2 count; the update in frame 2 ran although the destroy had already been
        // asked for.
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_its_object_and_runs_its_destroyed_step_once()
    {
        var go = new GameObject("A");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        // This runs in both frames, so with the two calls between them the same component is asked
        // to go four times, in pending, destroyed, deferred and immediate combinations.
        first.OnUpdate = _ => EngineObject.Destroy(second);
        Frame(1);
        EngineObject.Destroy(second);
        EngineObject.DestroyImmediate(second);
        Frame(2);

        // Both probes would write the same "A.OnDestroy", as entries carry the object's name. A
        // single entry therefore also shows that the first probe was not destroyed.
        Assert.Single(Journal.Entries, "A.OnDestroy");
        Assert.True(second.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Same(first, go.GetComponent<Probe>());
        Assert.Equal(1, second.Updates);
        Assert.Equal(2, first.Updates);
    }

    [Fact]
    public void Destroys_asked_for_by_destroyed_steps_finish_in_the_same_frame()
    {
        var a = new GameObject("A").AddComponent<Probe>();
        var b = new GameObject("B");
        // C is looked up when B's destroyed step runs, not here, so it may be created on the next
        // line. That step comes after the updates of frame 1, which is why C still gets its Start
        // and Update.
        b.AddComponent<Probe>().OnDestroyed = _ => EngineObject.Destroy(GameObject.Find("C"));
        new GameObject("C").AddComponent<Probe>();
        a.OnUpdate = _ => EngineObject.Destroy(b);
        Journal.Clear();

        Frame(1);

        Assert.Equal(
            [
                "-- frame 1",
                "A.Start", "A.Update", "B.Start", "B.Update", "C.Start", "C.Update",
                "B.OnDisable", "B.OnDestroy", "C.OnDisable", "C.OnDestroy",
            ],
            Journal.Entries);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_detaches_the_tree()
    {
        var root = new GameObject("Root");
        var parent = new GameObject("P");
        parent.Transform.SetParent(root.Transform);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Probe>();
        child.AddComponent<Probe>();
        var raised = new List<string>();
        parent.Destroyed += go => raised.Add(go.Name);
        child.Destroyed += go => raised.Add(go.Name);
        Journal.Clear();

        // No frame is stepped before the checks, so the whole tree must be gone by the time this
        // call returns.
        EngineObject.DestroyImmediate(parent);

        Assert.True(parent.IsDestroyed && child.IsDestroyed && child.Transform.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Empty(root.Transform.Children);
        // The parent's event comes before the child's, the same order as their steps in the
        // journal.
        Assert.Equal(["P", "C"], raised);
        Assert.Equal(["P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy"], Journal.Entries);
        Frame(1);
        // The header being the last entry shows that nothing of the destroyed tree ran in a later
        // step.
        Assert.Equal("-- frame 1", Journal.Entries[^1]);
    }

    [Fact]
    public void Inactive_objects_defer_awake_until_activation_and_do_not_update()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        var probe = child.AddComponent<Probe>();
        Frame(1);
        Assert.Equal(["-- frame 1"], Journal.Entries);

        Journal.Clear();
        // Awake and OnEnable run within this call, so they stand before the header of frame 2,
        // while Start waits for the step itself.
        parent.SetActive(true);
        Frame(2);
        child.SetActive(false);
        Frame(3);
        probe.Enabled = false; // already inactive: no step runs
        child.SetActive(true); // disabled: still no step
        probe.Enabled = true;
        Frame(4);
        probe.Enabled = false;
        Frame(5);

        // OnEnable runs once the object is active and the component enabled, here at the last of
        // the three switches before frame 4. Awake and Start are not repeated when the component
        // comes back.
        Assert.Equal(
            [
                "C.Awake", "C.OnEnable",
                "-- frame 2", "C.Start", "C.Update",
                "C.OnDisable",
                "-- frame 3",
                "C.OnEnable",
                "-- frame 4", "C.Update",
                "C.OnDisable",
                "-- frame 5",
            ],
            Journal.Entries);
    }

    [Fact]
    public void An_object_activated_during_a_frame_starts_in_the_next_step_wherever_it_sits_in_the_update_order()
    {
        var before = new GameObject("X"); // its component updates before A's
        before.SetActive(false);
        before.AddComponent<Probe>();
        var a = new GameObject("A").AddComponent<Probe>();
        var after = new GameObject("Y"); // its component updates after A's
        after.SetActive(false);
        after.AddComponent<Probe>();
        a.OnUpdate = p =>
        {
            // The count already includes the update in progress, so this fires in frame 2, once A
            // has been through a normal frame.
            if (p.Updates == 2)
            {
                before.SetActive(true);
                after.SetActive(true);
            }
        };
        Journal.Clear();

        Frame(1);
        Frame(2);
        Frame(3);

        // Y's turn comes after A's, so without the wait it would start in frame 2 already. In
        // frame 3 X runs ahead of A: the update order follows when components were added, not when
        // they were activated.
        Assert.Equal(
            [
                "-- frame 1", "A.Start", "A.Update",
                "-- frame 2", "A.Update", "X.Awake", "X.OnEnable", "Y.Awake", "Y.OnEnable",
                "-- frame 3", "X.Start", "X.Update", "A.Update", "Y.Start", "Y.Update",
            ],
            Journal.Entries);
    }

    [Fact]
    public void A_component_added_by_a_destroyed_step_is_refused_instead_of_living_on()
    {
        var errors = new List<LogEntry>();
        // Entries of all levels are collected, so the single error expected below also means that
        // nothing else was logged.
        _engine.Log.AddListener(e => errors.Add(e));
        var go = new GameObject("G");
        // The exception from this AddComponent does not come out of DestroyImmediate; it reaches
        // the log, and the destruction goes on to its end.
        go.AddComponent<Probe>().OnDestroyed = p => p.GameObject.AddComponent<Probe>();
        Journal.Clear();

        EngineObject.DestroyImmediate(go);
        Frame(1);

        Assert.Equal(["G.OnDisable", "G.OnDestroy", "-- frame 1"], Journal.Entries);
        var error = Assert.Single(errors);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.All(go.Components, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Destroying_an_object_that_never_woke_runs_no_destroyed_step_but_raises_its_event()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        var raised = false;
        go.Destroyed += _ => raised = true;

        EngineObject.Destroy(go);
        Frame(1);

        // The probe was added to an inactive object and never woke, so there is no Awake to
        // balance with OnDisable or OnDestroy.
        Assert.Equal(["-- frame 1"], Journal.Entries);
        Assert.True(raised);
        Assert.True(probe.IsDestroyed);
    }

    // Columns: the own active flags of grandparent, parent and child, then the expected
    // active-in-hierarchy of each: an object is active in the hierarchy when it and every ancestor is active.
    [Theory]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, true, true, false, false, false)]
    [InlineData(true, false, true, true, false, false)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(false, false, false, false, false, false)]
    public void Active_in_hierarchy_needs_every_ancestor_active(
        bool grandSelf, bool parentSelf, bool childSelf, bool grandExpected, bool parentExpected, bool childExpected)
    {
        var grand = new GameObject("G");
        var parent = new GameObject("P");
        var child = new GameObject("C");
        parent.Transform.SetParent(grand.Transform);
        child.Transform.SetParent(parent.Transform);
        // Added while the whole chain is active, so the probe wakes here and the later switches
        // only enable or disable it.
        var probe = child.AddComponent<Probe>();

        child.SetActive(childSelf);
        parent.SetActive(parentSelf);
        grand.SetActive(grandSelf);

        // Switching an ancestor must leave the flags below it as they were; otherwise reactivating
        // the ancestor could not bring back the earlier state.
        Assert.Equal((grandSelf, parentSelf, childSelf), (grand.ActiveSelf, parent.ActiveSelf, child.ActiveSelf));
        Assert.Equal(
            (grandExpected, parentExpected, childExpected),
            (grand.ActiveInHierarchy, parent.ActiveInHierarchy, child.ActiveInHierarchy));
        Assert.Equal(childExpected, probe.IsActiveAndEnabled);

        // Reactivating everything restores the whole chain, and the child's steps end enabled.
        grand.SetActive(true);
        parent.SetActive(true);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // The last OnEnable comes from whichever call closes the chain: with only the grandparent
        // off it is the first one, with all three off it is the child's.
        Assert.Equal("C.OnEnable", Journal.Entries[^1]);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it()
    {
        var inactive = new GameObject("Inactive");
        inactive.SetActive(false);
        var child = new GameObject("C");
        child.AddComponent<Probe>();

        child.Transform.SetParent(inactive.Transform);
        Frame(1);

        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The move itself disables the probe, before any frame. It had not started yet, so frame 1
        // shows neither Start nor Update.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.OnDisable", "-- frame 1"], Journal.Entries);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var errors = new List<LogEntry>();
        _engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e);
            }
        });
        var before = new GameObject("Before").AddComponent<Probe>();
        // Placed between the two probes, so that After's count shows the update loop carrying on
        // past the exception.
        new GameObject("Broken").AddComponent<ThrowingUpdate>();
        var after = new GameObject("After").AddComponent<Probe>();

        Frame(1);
        Frame(2);

        Assert.Equal((2, 2), (before.Updates, after.Updates));
        // One error per frame: a component that throws is not switched off and is updated again in
        // the next step.
        Assert.Equal(2, errors.Count);
        // Stamped with the engine's real time: one 0.1 s clock step per frame.
        Assert.Equal([0.1, 0.2], errors.Select(e => Math.Round(e.RealtimeSeconds, 9)));
        Assert.All(errors, e =>
        {
            var ex = Assert.IsType<InvalidOperationException>(e.Exception);
            Assert.Equal("update failed on purpose", ex.Message);
            Assert.Contains(nameof(ThrowingUpdate), e.Message, StringComparison.Ordinal);
            Assert.Contains("'Broken'", e.Message, StringComparison.Ordinal);
        });
    }
}
