using System.Numerics;
using Porthole.Engine;
using Porthole.TestSupport;

namespace Porthole.UI.Text.Tests;

/// <summary>The shared UI scene with the test font as the labels' default, and centred labels on it.</summary>
internal static class TextScene
{
    /// <summary>A scene of <paramref name="kind"/> on the 800 × 600 screen; every label without a font of its own uses the test font.</summary>
    public static UiScene Create(CanvasKind kind)
    {
        var scene = new UiScene(kind);
        scene.Engine.Services.Add(new DefaultFont(TestFont.Asset));
        return scene;
    }

    /// <summary>A label of <paramref name="size"/> canvas units centred on the canvas, font size 20.48 (1 font unit = 0.01).</summary>
    public static T AddLabel<T>(this UiScene scene, string text, Vector2 size) where T : TextGraphic, new()
    {
        var go = new GameObject(scene.Engine, "Label", typeof(RectTransform));
        go.Transform.SetParent(scene.Canvas.Transform, false);
        go.RectTransform!.SizeDelta = size;
        var label = go.AddComponent<T>();
        label.Text = text;
        label.FontSize = 20.48f;
        return label;
    }
}
