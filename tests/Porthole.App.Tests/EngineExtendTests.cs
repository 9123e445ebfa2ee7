/*
 * Exercises the general extension methods: friendly dates, anchors and angles, flags, shuffling,
 * sizes, hierarchy paths, component lookup and deep cloning. Most tests call one helper on small
 * hand-made values and compare exact results. Helpers that read texts or write to the log depend
 * on the current engine, which the constructor composes; tests that need to step it or listen to
 * its log compose another and keep the reference. HideWhenRun is covered too, and acts only once a
 * frame runs.
 */
using System.Numerics;
using AppModule.Extends;
using Porthole.Engine;
using Xunit;

namespace Porthole.App.Tests;

public sealed class EngineExtendTests
{
    /// <summary>
    /// Each member is a single bit, so a combination is a sum: A with B is 3, A with C is 5.
    /// </summary>
    [Flags]
    public enum Access
    {
        None = 0,
        A = 1,
        B = 2,
        C = 4,
    }

    /// <summary>
    /// Shares the name and the number 1 with Access.A, so only the enum type can tell the two
    /// apart.
    /// </summary>
    public enum Other
    {
        A = 1,
    }

    /// <summary>
    /// A fixed moment passed in as the present keeps the cases independent of the real clock. Seven
    /// days before it is 2026-12-22, the date expected below.
    /// </summary>
    private static readonly DateTime _now = new(2026, 12, 29, 12, 0, 0, DateTimeKind.Local);

    // The texts and the clone's log line come from the current engine: every test has a composed one of its own.
    public EngineExtendTests() => _ = ComposedEngine.New();

    /// <summary>
    /// Amounts are cut to whole units: 61 seconds is 1 minute, 6 days 23 hours is 6 days. Exact
    /// limits belong to the next bucket, so one hour already counts in hours and seven days already
    /// gives the date. The unit stays plural for 1.
    /// </summary>
    public static TheoryData<TimeSpan, string, string, string> FriendlyCases => new()
    {
        // Buckets in order: under a minute, under an hour, under a day, under a week, else the date.
        { TimeSpan.FromSeconds(59.9), "", "just now", "" },
        { TimeSpan.FromSeconds(61), "1", "minutes", "ago" },
        { TimeSpan.FromHours(1), "1", "hours", "ago" },
        { TimeSpan.FromDays(6) + TimeSpan.FromHours(23), "6", "days", "ago" },
        { TimeSpan.FromDays(7), "2026-12-22", "", "" },
        { TimeSpan.FromMinutes(-5), "", "just now", "" }, // a future moment lands in the first bucket
    };

    [Theory]
    [MemberData(nameof(FriendlyCases))]
    public void Friendly_date_time_picks_the_first_matching_bucket(TimeSpan ago, string amount, string unit, string qualifier)
    {
        // Subtracting a negative span moves the moment forward, which is how the future case
        // arises.
        var friendly = (_now - ago).ToFriendlyDateTime(_now);

        Assert.Equal((amount, unit, qualifier), (friendly.Amount, friendly.Unit, friendly.Qualifier));
    }

    /// <summary>
    /// X runs from left to right and y from bottom to top, so bottom right is (1, 0) and top left
    /// is (0, 1).
    /// </summary>
    [Theory]
    [InlineData(EngineExtend.AnchorPreset.BottomRight, 1f, 0f)]
    [InlineData(EngineExtend.AnchorPreset.TopLeft, 0f, 1f)]
    [InlineData((EngineExtend.AnchorPreset)9, 0.5f, 0.5f)] // numbers outside the table give the centre
    public void Anchor_preset_sets_both_anchors_and_the_pivot(EngineExtend.AnchorPreset preset, float x, float y)
    {
        _ = ComposedEngine.New();
        var rect = new GameObject("r", typeof(RectTransform)).RectTransform!;

        rect.Transform.SetAnchorPreset(preset);

        var expected = new Vector2(x, y);
        Assert.Equal((expected, expected, expected), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
    }

    /// <summary>
    /// Results lie in the range from 0 up to 360, so a point to the left gives 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(0f, -1f, 0f)]
    public void Angle_runs_counter_clockwise_from_straight_below(float x, float y, float degrees)
    {
        _ = ComposedEngine.New();
        var t = new GameObject("pivot").Transform;
        // The pivot sits away from the origin, so the angle comes out right only if it is measured
        // from the pivot's own position.
        t.Position = new Vector3(10, 10, 0);

        Assert.Equal(degrees, t.AngleTo(new Vector2(10 + x, 10 + y)), 3);
    }

    [Fact]
    public void Flags_combine_only_within_one_enum_type()
    {
        // HasFlags asks for all the given bits: 3 contains 2, but 1 does not contain 3. Removing 2
        // from 3 leaves 1.
        Assert.True((Access.A | Access.B).HasFlags(Access.B));
        Assert.False(Access.A.HasFlags(Access.A | Access.B));
        Assert.Equal(Access.A, (Access.A | Access.B).RemoveFlags(Access.B));
        Assert.Equal(Access.A | Access.C, Access.A.AddFlags(Access.C));
        // Both values are 1, so the exception must come from comparing types, and its message has
        // to name the expected one.
        var error = Assert.Throws<ArgumentException>(() => Access.A.HasFlags(Other.A));
        Assert.Contains("Access", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_short_lists_alone()
    {
        var single = new List<int> { 7 };
        var many = Enumerable.Range(0, 50).ToList();

        // A list of one has nothing to swap and must come through without an error.
        single.Shuffle();
        many.Shuffle();

        Assert.Equal([7], single);
        Assert.Equal(Enumerable.Range(0, 50), many.Order());
    }

    [Fact]
    public void Shuffle_gives_each_of_the_six_orders_of_three_about_equally_often()
    {
        // 6000 shuffles: a fair shuffle gives each order 1000 times give or take 29 (one standard deviation), so
        // 800 to 1200 leaves room for chance and none for a no-op, a one-sided swap or a cyclic-only shuffle.
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        // Each round starts again from a, b, c, so the counts reflect single shuffles and not
        // accumulated ones.
        for (var i = 0; i < 6000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            var order = new string([.. list]);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // An order that never came up would have no key, so comparing the sorted keys catches it
        // before the counts are checked. The margin of 200 is about seven standard deviations.
        Assert.Equal(["abc", "acb", "bac", "bca", "cab", "cba"], counts.Keys.Order(StringComparer.Ordinal));
        Assert.All(counts.Values, count => Assert.InRange(count, 800, 1200));
    }

    [Fact]
    public void Size_helpers_change_only_the_named_parts_and_ignore_plain_transforms()
    {
        _ = ComposedEngine.New();
        var rect = new GameObject("r", typeof(RectTransform)).RectTransform!;
        var plain = new GameObject("p").Transform;
        rect.SizeDelta = new Vector2(10, 20);

        // From 10 by 20, the width call must leave the 20 alone and the height call the new 30.
        // The second goes through the plain Transform type and still finds the rectangle.
        rect.SetWidth(30);
        rect.Transform.SetHeight(40);
        // A transform without a rectangle has no size to set: the call does nothing, and reading
        // the size gives zero.
        plain.SetSize(1, 2);
        rect.SetAnchoredPositionY(5);

        Assert.Equal(new Vector2(30, 40), rect.GetSize());
        Assert.Equal(new Vector2(0, 5), rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, plain.GetSize());
    }

    [Fact]
    public void Hierarchy_path_runs_from_the_root_with_the_configured_replacement()
    {
        _ = ComposedEngine.New();
        var root = new GameObject("Root");
        // The "(Clone)" suffix is what the configured replacement strips from the path.
        var child = new GameObject("Panel(Clone)");
        child.Transform.SetParent(root.Transform);
        var leaf = new GameObject("Button");
        leaf.Transform.SetParent(child.Transform);

        Assert.Equal("Root/Panel/Button", leaf.Transform.GetHierarchyPath());
    }

    [Fact]
    public void Required_component_that_is_missing_logs_an_error_naming_object_and_type()
    {
        var engine = ComposedEngine.New();
        var errors = new List<string>();
        // The whole list is compared below, so a second message would fail the test as well.
        engine.Log.AddListener(e => errors.Add(e.Message));
        var holder = new GameObject("Holder").AddComponent<HideWhenRun>();

        Assert.Null(holder.GetRequiredComponent<SpriteAssigner>());
        Assert.Equal(["'Holder' has no SpriteAssigner component."], errors);
    }

    [Fact]
    public void Hide_when_run_deactivates_its_object_in_the_first_frame_it_runs()
    {
        var engine = ComposedEngine.New();
        var go = new GameObject("hint");
        go.AddComponent<HideWhenRun>();

        // Adding the component alone changes nothing; the object is hidden during the step.
        Assert.True(go.ActiveSelf);
        engine.Step();
        Assert.False(go.ActiveSelf);
    }

    public sealed class Node
    {
        public string name = "n";
        public Node? next;
        public List<int> values = [1, 2];
    }

    [Fact]
    public void Clone_is_a_deep_copy_that_survives_a_reference_loop()
    {
        var node = new Node();
        // The node points to itself, so a copier that followed references without a limit would
        // never finish.
        node.next = node;

        var copy = node.Clone();

        Assert.NotSame(node, copy);
        Assert.Equal("n", copy!.name);
        // The list must be a new object with equal contents, since a shared one would let changes
        // to the copy reach the source.
        Assert.NotSame(node.values, copy.values);
        Assert.Equal([1, 2], copy.values);
    }
}
