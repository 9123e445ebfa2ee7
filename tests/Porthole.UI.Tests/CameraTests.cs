/*
 * Checks the conversions between world, viewport and screen points, for cameras alone and through
 * a canvas. Known points are compared with figures worked out by hand, and other points are sent
 * to the screen and back. Both projections run on an 800 x 600 screen, whose origin is the
 * lower-left corner with y going up. The canvas tests then check that a screen point, which has no
 * depth of its own, is placed on the canvas's plane.
 */
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class CameraTests
{
    private readonly GameEngine _engine;

    public CameraTests()
    {
        _engine = new GameEngine(new ManualClock());
        _engine.Screen.SetMetrics(800, 600, 96);
    }

    /// <summary>
    /// The z of an expected screen point is the distance in front of the camera, not the world z:
    /// with the orthographic camera at z = -10, world z 0 gives 10. For its quarter point, x is 0.5
    /// - (10/3) / (40/3) = 0.25, so 200, and y is 0.5 - 2.5 / 10 = 0.25, so 150.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> HandComputedPoints => new()
    {
        // Orthographic at z = -10, size 5, aspect 800 / 600: the view is 2 * 5 * 4/3 = 13.333 wide and 10 high.
        { "ortho centre", new(0, 0, 0), new(400, 300, 10) },
        { "ortho upper-right corner", new(20f / 3, 5, 0), new(800, 600, 10) },
        { "ortho quarter point", new(-10f / 3, -2.5f, 0), new(200, 150, 10) },
        // Perspective at the origin, 90 degrees: half height = depth, half width = depth * 4/3.
        { "perspective centre", new(0, 0, 10), new(400, 300, 10) },
        { "perspective upper-right corner", new(40f / 3, 10, 10), new(800, 600, 10) },
        // Depth 4: half extent (16/3, 4); x 0.5 + 2 / (32/3) = 0.6875 -> 550, y 0.5 - 1/8 = 0.375 -> 225.
        { "perspective off-centre", new(2, -1, 4), new(550, 225, 4) },
    };

    [Theory]
    [MemberData(nameof(HandComputedPoints))]
    public void World_points_land_on_hand_computed_screen_points(string setup, Vector3 world, Vector3 expectedScreen)
    {
        // The start of the setup name picks the camera, so a new row must begin with "ortho" to
        // get the orthographic one.
        var camera = setup.StartsWith("ortho", StringComparison.Ordinal) ? Orthographic() : Perspective();

        AssertNear(expectedScreen, camera.WorldToScreenPoint(world));
        // The way back needs the depth in z; x and y alone would only give a ray.
        AssertNear(world, camera.ScreenToWorldPoint(expectedScreen));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    [InlineData(false, 90f)]
    [InlineData(true, -30f)]
    public void World_to_screen_and_back_round_trips(bool orthographic, float yawDegrees)
    {
        var camera = orthographic ? Orthographic() : Perspective();
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        // Points in the camera's own space, all with positive z and so in front of it.
        // TransformPoint turns them with the camera, which keeps them in front at every yaw.
        foreach (var local in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -2, 8), new Vector3(-3, 1, 20) })
        {
            var world = camera.Transform.TransformPoint(local);
            var screen = camera.WorldToScreenPoint(world);
            AssertNear(world, camera.ScreenToWorldPoint(screen));
            AssertNear(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
        }
    }

    [Fact]
    public void A_camera_canvas_fills_the_view_and_screen_points_map_onto_its_plane()
    {
        var camera = Perspective();
        var go = new GameObject(_engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 50;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;

        var corners = canvas.RectTransform.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right, so these two show that the
        // canvas covers the whole screen.
        AssertNear(new Vector2(0, 0), canvas.WorldToScreen(corners[0]));
        AssertNear(new Vector2(800, 600), canvas.WorldToScreen(corners[2]));
        var world = canvas.ScreenToWorld(new Vector2(200, 450));
        // The camera stands at the origin looking along z, so a plane distance of 50 is simply
        // world z 50.
        Assert.Equal(50, world.Z, 0.01f);
        AssertNear(new Vector2(200, 450), canvas.WorldToScreen(world));
    }

    [Fact]
    public void A_screen_point_on_a_tilted_world_canvas_lies_on_the_canvas_plane()
    {
        var camera = Perspective();
        var go = new GameObject(_engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.WorldCamera = camera;
        canvas.RenderMode = RenderMode.WorldSpace;
        go.Transform.Position = new Vector3(0, 0, 30);
        // Turned by 45 degrees, the plane has a different depth at each screen x, so using the
        // canvas's own depth of 30 would miss it. Screen x 600 gives the ray x = 2/3 · z, the
        // plane is x + z = 30, and they meet at (12, 0, 18).
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

        var world = canvas.ScreenToWorld(new Vector2(600, 300));

        // On the plane through the canvas position, facing along the canvas's z axis, and under the screen point.
        var normal = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        Assert.Equal(0, Vector3.Dot(world - go.Transform.Position, normal), 0.01f);
        AssertNear(new Vector2(600, 300), canvas.WorldToScreen(world));
    }

    private Camera Orthographic()
    {
        var camera = new GameObject(_engine, "Ortho").AddComponent<Camera>();
        // Moved back so that world z 0 lies 10 in front of the camera. The size stays at its
        // default, which the table of points takes to be 5.
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    private Camera Perspective()
    {
        var camera = new GameObject(_engine, "Perspective").AddComponent<Camera>();
        camera.Orthographic = false;
        // The tangent of half this angle is 1, which makes the half height of the view equal to
        // the depth.
        camera.FieldOfViewDegrees = 90;
        return camera;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all components together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
