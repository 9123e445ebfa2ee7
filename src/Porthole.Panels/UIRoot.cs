using System.Numerics;
using Porthole.Engine;
using Porthole.UI;

namespace Porthole.Panels;

/// <summary>
/// The root canvas of the panels: a screen-space overlay <see cref="Canvas"/> with a <see cref="CanvasScaler"/>,
/// and one stretched child per <see cref="UILevel"/>, in draw order. Created by <see cref="UIKit.Root"/>.
/// </summary>
public sealed class UIRoot : Component
{
    private readonly Dictionary<UILevel, RectTransform> _levels = [];
    private Canvas? _canvas;
    private CanvasScaler? _scaler;

    /// <summary>The root canvas.</summary>
    public Canvas Canvas => _canvas ?? throw NotCreated();

    /// <summary>The root canvas's scaler.</summary>
    public CanvasScaler Scaler => _scaler ?? throw NotCreated();

    /// <summary>The resolution the panels are designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => Scaler.ReferenceResolution;
        set
        {
            Scaler.ReferenceResolution = value;
            Canvas.LayOut();
        }
    }

    /// <summary>0 scales the panels with the screen's width, 1 with its height; values between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => Scaler.MatchWidthOrHeight;
        set
        {
            Scaler.MatchWidthOrHeight = value;
            Canvas.LayOut();
        }
    }

    /// <summary>Sets the reference resolution and the width-or-height match in one go.</summary>
    public void SetResolution(float width, float height, float match)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Scaler.ReferenceResolution = new Vector2(width, height);
        Scaler.MatchWidthOrHeight = Math.Clamp(match, 0, 1);
        Canvas.LayOut();
    }

    /// <summary>The object that holds the panels of <paramref name="level"/>.</summary>
    public RectTransform GetLevel(UILevel level) =>
        _levels.TryGetValue(level, out var rect) ? rect : throw new ArgumentOutOfRangeException(nameof(level), level, "Not a panel level.");

    /// <summary>Creates the root object with its canvas and levels in <paramref name="engine"/>, kept across scene changes.</summary>
    internal static UIRoot Create(GameEngine engine)
    {
        var go = new GameObject(engine, nameof(UIRoot), typeof(RectTransform));
        var scaler = go.AddComponent<CanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var root = go.AddComponent<UIRoot>();
        root._canvas = canvas;
        root._scaler = scaler;
        foreach (var level in Enum.GetValues<UILevel>())
        {
            var child = new GameObject(engine, level.ToString(), typeof(RectTransform));
            child.Transform.SetParent(go.Transform, false);
            var rect = child.RectTransform!;
            rect.StretchToParent();
            root._levels[level] = rect;
        }

        engine.Scenes.DontDestroyOnLoad(go);
        canvas.LayOut();
        return root;
    }

    private InvalidOperationException NotCreated() =>
        new($"'{GameObject.Name}' was not made by UIKit; use UIKit.Root.");
}
