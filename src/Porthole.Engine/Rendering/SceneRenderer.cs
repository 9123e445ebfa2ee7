/*
 * Turns the loaded scenes into one ordered draw list by a recursive walk from each scene's roots.
 * An object's own drawables append first, then its children, then its groups close, so a PushClip
 * added by a group can enclose the whole subtree's steps.
 */
namespace Porthole.Engine;

/// <summary>Builds a frame's draw list by walking the loaded scenes depth first, in sibling order.</summary>
public static class SceneRenderer
{
    /// <summary>Fills <paramref name="list"/> with the steps of every active drawable component.</summary>
    public static void BuildDrawList(GameEngine engine, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(list);
        // Must come before the walk: it drops the last frame's steps and sets the height that
        // DrawList uses to flip y.
        list.Reset(engine.Screen.Height);
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(engine, roots[i], list);
            }
        }
    }

    private static void Visit(GameEngine engine, Transform transform, DrawList list)
    {
        var go = transform.GameObject;
        // Returning here skips the whole subtree, as descendants of an inactive object are
        // inactive too.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // IsDestroyed is true only in the Destroyed state, so a component whose destroy is
            // still pending keeps drawing.
            if (components[i] is IDrawable drawable && components[i].Enabled && !components[i].IsDestroyed)
            {
                try
                {
                    // If this throws, steps already appended stay in the list and the walk goes
                    // on.
                    drawable.AppendDrawCommands(list);
                }
#pragma warning disable CA1031 // One broken drawable must not blank the frame.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    engine.Log.Exception(ex, $"drawing '{go.Name}'");
                }
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(engine, children[i], list);
        }

        // Runs backwards so that groups nest: opened A then B, they close B then A.
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is IDrawableGroup group && components[i].Enabled && !components[i].IsDestroyed)
            {
                try
                {
                    group.EndChildren(list);
                }
#pragma warning disable CA1031 // One broken drawable must not blank the frame.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    engine.Log.Exception(ex, $"drawing '{go.Name}'");
                }
            }
        }
    }
}
