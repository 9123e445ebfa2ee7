using Porthole.Engine;

namespace Porthole.UI;

/// <summary>Compares where two objects come in the scene renderer's walk: scenes in order, then depth first in sibling order.</summary>
internal static class DrawOrder
{
    /// <summary>
    /// Whether <paramref name="a"/> is drawn after <paramref name="b"/>: in a later scene, in a later sibling branch,
    /// or below <paramref name="b"/>.
    /// </summary>
    public static bool IsDrawnAfter(Transform a, Transform b, IReadOnlyList<Scene> scenes)
    {
        if (ReferenceEquals(a, b))
        {
            return false;
        }

        var sceneA = IndexOf(scenes, a.GameObject.Scene);
        var sceneB = IndexOf(scenes, b.GameObject.Scene);
        if (sceneA != sceneB)
        {
            return sceneA > sceneB;
        }

        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        for (var d = depthA; d > depthB; d--)
        {
            x = x.Parent!;
        }

        for (var d = depthB; d > depthA; d--)
        {
            y = y.Parent!;
        }

        // One lies below the other: the lower one is drawn after its ancestor.
        if (ReferenceEquals(x, y))
        {
            return depthA > depthB;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.SiblingIndex > y.SiblingIndex;
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], scene))
            {
                return i;
            }
        }

        return -1;
    }
}
