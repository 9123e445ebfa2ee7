/*
 * Exercises scene loading and the static object lookups that depend on the current engine. The
 * constructor builds an engine and registers two scenes whose factories run when the scene is
 * loaded, each adding a probe that writes its lifecycle callbacks to the engine's journal. Tests
 * then load scenes or build small hierarchies and compare the journal, the scene membership and
 * the lookup results. Objects are created without naming an engine, so an engine has to exist
 * before them.
 */
using Porthole.TestSupport;

namespace Porthole.Engine.Tests;

public sealed class SceneTests
{
    private readonly GameEngine _engine;

    /// <summary>What the probes of this test wrote.</summary>
    private Journal Journal => Journal.Of(_engine);

    /// <summary>
    /// xUnit constructs the class anew for each test, so journal, scenes and objects start fresh
    /// with this engine.
    /// </summary>
    public SceneTests()
    {
        _engine = new GameEngine(new ManualClock());
        _engine.Scenes.RegisterScene("menu", _ => new GameObject("Menu").AddComponent<Probe>());
        _engine.Scenes.RegisterScene("game", _ => new GameObject("Game").AddComponent<Probe>());
    }

    [Fact]
    public void Loading_a_scene_destroys_the_old_objects_but_keeps_the_ones_marked_to_stay()
    {
        var stray = new GameObject("Stray");
        stray.AddComponent<Probe>();
        var keeper = new GameObject("Keeper");
        var keptChild = new GameObject("KeptChild");
        keptChild.Transform.SetParent(keeper.Transform);
        keeper.AddComponent<Probe>();
        _engine.Scenes.DontDestroyOnLoad(keptChild); // keeps the whole tree from its root

        // Taken before the first load replaces the active scene; otherwise its IsLoaded flag could
        // not be checked at the end.
        var untitled = _engine.Scenes.ActiveScene;
        var menuScene = _engine.Scenes.LoadScene("menu");
        var menu = GameObject.Find("Menu");
        // Drops what the earlier probes and the menu load wrote, so the exact list asserted below
        // covers the second load alone.
        Journal.Clear();
        var announced = new List<string>();
        // Subscribed after the menu load, which is why a single name is expected.
        _engine.Scenes.SceneLoaded += s => announced.Add(s.Name);
        var loaded = _engine.Scenes.LoadScene("game");

        Assert.True(stray.IsDestroyed);
        Assert.NotNull(menu);
        Assert.True(menu.IsDestroyed);
        // The order is the point: the old scene's objects are disabled and destroyed before the
        // new ones awake. As the list is exact, it also shows that the kept object's probe got no
        // callback during the load.
        Assert.Equal(["Menu.OnDisable", "Menu.OnDestroy", "Game.Awake", "Game.OnEnable"], Journal.Entries);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(_engine.Scenes.KeptScene, keeper.Scene);
        Assert.Same(_engine.Scenes.KeptScene, keptChild.Scene);
        Assert.Same(loaded, _engine.Scenes.ActiveScene);
        Assert.Equal(["game"], announced);
        Assert.False(untitled.IsLoaded || menuScene.IsLoaded);
        Assert.True(loaded.IsLoaded);
        Assert.Equal("game", loaded.Name);
        Assert.Equal(["Game"], loaded.RootObjects.Select(o => o.Name));
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Menu"));
    }

    [Fact]
    public void Loading_an_unknown_scene_names_it_in_the_error()
    {
        var ex = Assert.Throws<ArgumentException>(() => _engine.Scenes.LoadScene("credits"));

        Assert.Contains("'credits'", ex.Message, StringComparison.Ordinal);
        // The failed load must leave the starting scene active.
        Assert.Equal("Untitled", _engine.Scenes.ActiveScene.Name);
    }

    // Hierarchy: Canvas/Panel/Button, Canvas/Hidden (inactive)/Secret, and a second root Other/Button.
    [Theory]
    [InlineData("Button", "Canvas/Panel/Button")]
    [InlineData("Panel", "Canvas/Panel")]
    [InlineData("Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("Other/Button", "Other/Button")]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Panel/Button", null)] // a path starts at a root
    [InlineData("Canvas/Button", null)] // a path names every level
    [InlineData("Secret", null)] // below an inactive object
    [InlineData("Canvas/Hidden/Secret", null)]
    [InlineData("Nowhere", null)]
    public void Find_looks_up_active_objects_by_name_or_root_path(string query, string? expectedPath)
    {
        // Two objects are called Button. The one below Canvas is created first, and the plain
        // query "Button" is expected to return that one.
        var canvas = new GameObject("Canvas");
        var panel = Child(canvas, "Panel");
        Child(panel, "Button");
        var hidden = Child(canvas, "Hidden");
        Child(hidden, "Secret");
        hidden.SetActive(false);
        Child(new GameObject("Other"), "Button");

        var found = GameObject.Find(query);

        // Compares whole paths, because the name alone could not tell the two Buttons apart.
        Assert.Equal(expectedPath, found is null ? null : PathOf(found));
    }

    [Fact]
    public void FindObjectOfType_skips_inactive_objects_unless_asked()
    {
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        // The probe is added to an object that is already inactive, so the default search has to
        // pass over it.
        var hiddenProbe = hidden.AddComponent<Probe>();

        Assert.Null(GameObject.FindObjectOfType<Probe>());
        Assert.Same(hiddenProbe, GameObject.FindObjectOfType<Probe>(includeInactive: true));

        // Places the visible probe below a kept object, to show that the search covers the kept
        // scene as well as the active one.
        var kept = new GameObject("Kept");
        _engine.Scenes.DontDestroyOnLoad(kept);
        var visible = Child(kept, "Visible").AddComponent<Probe>();
        Assert.Same(visible, GameObject.FindObjectOfType<Probe>());

        // Destroys the component, not its object. The hidden probe still exists, but being
        // inactive it does not count, so the search yields null again.
        EngineObject.DestroyImmediate(visible);
        Assert.Null(GameObject.FindObjectOfType<Probe>());
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back: Button below Panel below Canvas
    /// gives "Canvas/Panel/Button".
    /// </summary>
    private static string PathOf(GameObject go) =>
        go.Transform.Parent is { } parent ? $"{PathOf(parent.GameObject)}/{go.Name}" : go.Name;
}
