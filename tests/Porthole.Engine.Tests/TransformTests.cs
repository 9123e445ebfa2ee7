/*
 * Checks transform hierarchy, sibling order, path lookup, world and local placement, and the Euler
 * angle conversions. The tests build small trees with Node, which attaches an object without
 * adjusting its local values, and compare results with numbers worked out by hand. Vectors are
 * compared by distance, while round-trip angles go through a comparison that treats 0 and 360
 * degrees as equal. The constructor creates the engine that the objects are made in, so it has to
 * come first.
 */
using System.Numerics;

namespace Porthole.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Largest accepted distance between two vectors, whatever they hold: units for positions,
    /// degrees for Euler angles, factors for scales.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The engine is not stored, because creating it makes it the current one that new objects
    /// join.
    /// </summary>
    public TransformTests() => _ = new GameEngine(new ManualClock());

    [Fact]
    public void SetParent_links_parent_children_and_root()
    {
        var root = new GameObject("root").Transform;
        var a = Node("a", root);
        var b = Node("b", a);

        Assert.Same(root, a.Parent);
        Assert.Equal([a], root.Children);
        Assert.Equal(1, root.ChildCount);
        Assert.Same(b, a.GetChild(0));
        Assert.Same(root, b.Root);
        Assert.True(b.IsChildOf(root));
        Assert.False(root.IsChildOf(b));
        // A transform with a parent is not listed among the scene's roots; detaching it below puts
        // it back there.
        Assert.DoesNotContain(a.GameObject, a.GameObject.Scene.RootObjects);

        b.SetParent(null);
        Assert.Null(b.Parent);
        Assert.Empty(a.Children);
        Assert.Same(b, b.Root);
        Assert.Contains(b.GameObject, b.GameObject.Scene.RootObjects);
    }

    // Children start as a, b, c; one is moved to an index (clamped to the valid range).
    [Theory]
    [InlineData("a", 2, "b,c,a")]
    [InlineData("c", 0, "c,a,b")]
    [InlineData("a", 1, "b,a,c")]
    [InlineData("b", 99, "a,c,b")]
    [InlineData("b", -5, "b,a,c")]
    public void SiblingIndex_moves_a_child_within_its_parent(string moved, int index, string expected)
    {
        var parent = new GameObject("parent").Transform;
        foreach (var name in new[] { "a", "b", "c" })
        {
            Node(name, parent);
        }

        var child = parent.Find(moved)!;
        // The index is the position after the move. Moving a to 1 takes it out of a,b,c, leaving
        // b,c, and puts it back between them: b,a,c.
        child.SiblingIndex = index;

        Assert.Equal(expected, Names(parent.Children));
        // Reads back the clamped index, not the one that was set: b moved to 99 ends up at 2, and
        // moved to -5 at 0.
        Assert.Equal(expected.Split(',').ToList().IndexOf(moved), child.SiblingIndex);
    }

    [Fact]
    public void SetAsLastSibling_and_SetAsFirstSibling_reorder_children_and_scene_roots()
    {
        var parent = new GameObject("parent").Transform;
        var a = Node("a", parent);
        Node("b", parent);
        var c = Node("c", parent);

        a.SetAsLastSibling();
        Assert.Equal("b,c,a", Names(parent.Children));
        c.SetAsFirstSibling();
        Assert.Equal("c,b,a", Names(parent.Children));

        var scene = parent.GameObject.Scene;
        var second = new GameObject("second").Transform;
        // Roots are siblings of one another too. The scene lists parent before second, and this
        // call swaps them; a, b and c are children and do not appear.
        parent.SetAsLastSibling();
        Assert.Equal(["second", "parent"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal(0, second.SiblingIndex);
    }

    [Theory]
    [InlineData("b", "b")]
    [InlineData("b/c", "c")]
    [InlineData("b/c/d", "d")]
    [InlineData("c", null)] // a single name looks at direct children only
    [InlineData("b/x", null)]
    [InlineData("x", null)]
    public void Find_resolves_a_child_name_or_a_path(string query, string? expected)
    {
        var a = new GameObject("a").Transform;
        // Built from the inside out: b goes under a, c under b and d under c, which gives the
        // chain a/b/c/d.
        Node("d", Node("c", Node("b", a)));

        Assert.Equal(expected, a.Find(query)?.GameObject.Name);
    }

    [Fact]
    public void World_position_goes_through_a_rotated_and_scaled_parent()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 20, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 3, 1);
        var child = Node("child", parent);
        child.LocalPosition = new Vector3(1, 1, 0);

        // Scale first: (2, 3); then 90 degrees counter-clockwise about z: (-3, 2); then translate: (7, 22).
        AssertClose(new Vector3(7, 22, 0), child.Position);
        // Undoes the steps in reverse: (7, 22) less (10, 20) is (-3, 2), turned back by 90 degrees
        // (2, 3), divided by the scale (1, 1).
        AssertClose(new Vector3(1, 1, 0), parent.InverseTransformPoint(child.Position));
        AssertClose(new Vector3(0, 0, 90), child.EulerAngles);
        // The child's own scale is 1 on each axis, so its world scale is that of the parent.
        AssertClose(new Vector3(2, 3, 1), child.LossyScale);

        child.Position = new Vector3(10, 24, 0);
        // Back through the parent: (0, 4) from its origin, rotated -90 degrees: (4, 0), unscaled: (2, 0).
        AssertClose(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_either_the_world_or_the_local_placement(bool worldPositionStays)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(10, 4, 0);
        // Both placements are set while the child is still a root, so its local and world values
        // agree until SetParent has to choose which to keep.
        child.LocalEulerAngles = new Vector3(0, 0, 30);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            // World (10, 4) is (0, 4) from the parent; undo 90 degrees: (4, 0); undo scale 2: (2, 0).
            AssertClose(new Vector3(10, 4, 0), child.Position);
            AssertClose(new Vector3(2, 0, 0), child.LocalPosition);
            AssertClose(new Vector3(0, 0, 30), child.EulerAngles);
            // The parent contributes 90 of the 30 degrees wanted, leaving -60, which is reported
            // as 300.
            AssertClose(new Vector3(0, 0, 300), child.LocalEulerAngles);
            // The world scale stays 1 although the parent doubles it, so the child's local scale
            // has to make up for the parent's.
            AssertClose(Vector3.One, child.LossyScale);
        }
        else
        {
            // The local values stay, so the world placement follows the parent: (10,4) -> (20,8) -> (-8,20) -> (2,20).
            AssertClose(new Vector3(10, 4, 0), child.LocalPosition);
            AssertClose(new Vector3(2, 20, 0), child.Position);
            // The angles add up, 90 from the parent and 30 from the child, since both turn about
            // z.
            AssertClose(new Vector3(0, 0, 120), child.EulerAngles);
            AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        }
    }

    // Angles with x in [0, 90) or (270, 360), so the triple is the unique one that ToEulerDegrees returns.
    // Rows near x = 90 and 270 check that angles close to the gimbal lock are not snapped onto it.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(300, 120, 15)]
    [InlineData(359, 1, 359)]
    [InlineData(85, 10, 20)]
    [InlineData(89.5f, 30, 40)]
    [InlineData(89.9f, 30, 40)]
    [InlineData(270.1f, 30, 40)]
    [InlineData(271, 250, 100)]
    public void Euler_angles_survive_a_round_trip_through_the_rotation(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        var angles = new Vector3(x, y, z);

        t.LocalEulerAngles = angles;
        // Converts the stored quaternion directly instead of reading LocalEulerAngles, so the
        // angles have to be recovered from the rotation itself.
        var back = EulerMath.ToEulerDegrees(t.LocalRotation);

        AssertAnglesClose(angles, back);
        // Same rotation from the quaternion side: setting it back gives the same angles.
        t.LocalRotation = t.LocalRotation;
        AssertAnglesClose(angles, t.LocalEulerAngles);
    }

    [Fact]
    public void Euler_angles_at_the_gimbal_lock_fold_z_into_y()
    {
        // At x = 90 a z turn acts like a y turn the other way (Ry(y) Rx(90) Rz(z) = Ry(y - z) Rx(90)).
        var q = EulerMath.FromEulerDegrees(new Vector3(90, 50, 20));

        // At the lock the rotation holds only the difference y - z, here 50 - 20 = 30. The
        // conversion reports that as y and sets z to 0, so the original triple cannot come back.
        var back = EulerMath.ToEulerDegrees(q);

        AssertAnglesClose(new Vector3(90, 30, 0), back);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // Right angles carry axes onto axes, so the order of the three turns can be followed by
        // hand.
        var q = EulerMath.FromEulerDegrees(new Vector3(90, 90, 90));

        // (1,0,0) -z90-> (0,1,0) -x90-> (0,0,1) -y90-> (1,0,0).
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // (0,1,0) -z90-> (-1,0,0) -x90-> (-1,0,0) -y90-> (0,0,1).
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void Parenting_under_itself_or_a_descendant_is_rejected()
    {
        var a = new GameObject("a").Transform;
        var b = Node("b", a);
        var c = Node("c", b);

        // The two calls cover the direct cycle and the one through a grandchild.
        var self = Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        var descendant = Assert.Throws<InvalidOperationException>(() => a.SetParent(c));

        // The message must name the rejected parent in quotes: a itself in the first case, c in
        // the second.
        Assert.Contains("'a'", self.Message, StringComparison.Ordinal);
        Assert.Contains("'c'", descendant.Message, StringComparison.Ordinal);
        // A rejected call must leave the tree as it was: a stays a root, with b below it and c
        // below b.
        Assert.Null(a.Parent);
        Assert.Same(b, c.Parent);
        Assert.Equal([b], a.Children);
    }

    private static Transform Node(string name, Transform parent)
    {
        var t = new GameObject(name).Transform;
        // Keeping the world placement would give the node local values that cancel the parent's.
        // In the world position test the child would then get a local turn of -90 degrees, and its
        // world angle would be 0 instead of 90.
        t.SetParent(parent, worldPositionStays: false);
        return t;
    }

    private static string Names(IEnumerable<Transform> transforms) =>
        string.Join(",", transforms.Select(t => t.GameObject.Name));

    /// <summary>
    /// Compares components as plain numbers, so angles of 0 and 360 count as far apart. Use
    /// AssertAnglesClose where a value may wrap round.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void AssertAnglesClose(Vector3 expected, Vector3 actual)
    {
        static float Diff(float a, float b)
        {
            // The remainder drops whole turns, so a difference of 725 becomes 5.
            var d = Math.Abs(a - b) % 360f;
            // Takes the shorter way round the circle: 359.995 and 0 differ by 0.005, not by
            // 359.995.
            return Math.Min(d, 360f - d);
        }

        var worst = Math.Max(Diff(expected.X, actual.X), Math.Max(Diff(expected.Y, actual.Y), Diff(expected.Z, actual.Z)));
        // The limit is in degrees and applies to the worst single axis. A NaN angle fails as well,
        // because no comparison with NaN is true.
        Assert.True(worst < 0.01f, $"expected {expected}, got {actual}");
    }
}
