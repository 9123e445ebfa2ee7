/*
 * Turns template JSON into a tree of game objects in two passes. CreateNode walks the nodes depth
 * first, makes each object and queues its components with their JSON in Pending. Build then runs
 * Apply over that queue once the whole tree exists, so a reference can reach a node declared
 * later. The root stays inactive through both passes: Instantiate activates it last, while UIKit
 * calls Build directly so that it can attach, prepare and bind the panel first. A failure in
 * either pass destroys the root, and the nodes under it go with it.
 */
using System.Numerics;
using System.Text.Json;
using Porthole.Engine;
using Porthole.Resources;
using Porthole.UI;

namespace Porthole.Panels;

/// <summary>
/// Builds scene objects from a panel template: nodes with "name", optional "active" and "layer" (a number or a
/// <see cref="LayerNames"/> name), a "rect"
/// (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition as [x, y], localScale as [x, y(, z)]),
/// "components" ({"type": "Image", "property": value, ...}) and "children". Components are added while the tree
/// is inactive and every property is set before the tree is activated, so their first steps see the template's
/// values; "@path" references resolve against the finished tree.
/// </summary>
public static class TemplateInstantiator
{
    private static readonly JsonDocumentOptions _options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// Matched with exact case, so a root that spells "Layer" is rejected as having an unknown key
    /// rather than being built without its layer.
    /// </summary>
    private static readonly string[] _nodeKeys = ["name", "active", "layer", "rect", "components", "children"];

    /// <summary>Instantiates a template's JSON under <paramref name="parent"/> (null: the active scene), loading assets through <paramref name="loader"/>.</summary>
    /// <exception cref="PanelTemplateException">The template is malformed; nothing of it is left in the scene.</exception>
    public static GameObject Instantiate(string templateName, string json, Transform? parent, ResLoader loader)
    {
        var root = Build(templateName, json, parent, loader, out var rootActive);
        // Activation comes after Build returns, when all properties are in place. A template whose
        // root says "active": false therefore stays inactive.
        root.SetActive(rootActive);
        return root;
    }

    /// <summary>Builds the tree with its root left inactive; <paramref name="rootActive"/> tells what the template asks for.</summary>
    internal static GameObject Build(string templateName, string json, Transform? parent, ResLoader loader, out bool rootActive)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(templateName);
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loader);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, _options);
        }
        catch (JsonException ex)
        {
            throw new PanelTemplateException(templateName, string.Empty, null, $"not valid JSON ({ex.Message})", ex);
        }

        // The queued components hold JsonElement values that read from this document, so both
        // passes must finish before it is disposed.
        using (doc)
        {
#pragma warning disable RS0030 // A tree made without a parent goes into the running engine, like any new object.
            // The tree has to belong to the same engine as its parent; the current engine is used
            // only when there is no parent.
            var engine = parent?.GameObject.Engine ?? GameEngine.Current;
#pragma warning restore RS0030
            var build = new TreeBuilder(templateName, engine);
            GameObject? root = null;
            try
            {
                // The null parent path is what marks this node as the root. If this call throws,
                // root is still null here and CreateNode has already destroyed its object, so the
                // catch below handles only failures of the second pass.
                root = build.CreateNode(doc.RootElement, parent, null, 0, out rootActive);
                var context = new TemplateContext(templateName, root, loader);
                // Components are filled in the order they were added: a node's own in list order,
                // then those of its children, depth first.
                foreach (var pending in build.Pending)
                {
                    build.Apply(pending, context);
                }

                return root;
            }
            catch
            {
                if (root is not null)
                {
                    EngineObject.DestroyImmediate(root);
                }

                throw;
            }
        }
    }

    /// <summary>A component waiting for its properties, with the JSON that lists them.</summary>
    private readonly record struct PendingComponent(Component Component, JsonElement Json, string NodePath);

    /// <summary>
    /// Holds the state of one build. A new builder is made for each template, so Pending never
    /// mixes components of two trees.
    /// </summary>
    private sealed class TreeBuilder(string templateName, GameEngine engine)
    {
        public List<PendingComponent> Pending { get; } = [];

        /// <summary>
        /// Makes one node and, by recursion, its subtree. For a child, the active flag is applied
        /// here; for the root it is only reported through the out parameter, because the object
        /// must stay inactive until the caller activates it.
        /// </summary>
        public GameObject CreateNode(JsonElement node, Transform? parent, string? parentPath, int index, out bool active)
        {
            var isRoot = parentPath is null;
            // The name is not known yet, so early errors point to a child by its zero-based
            // position: the third child of "Shop" is "Shop/[2]".
            var where = isRoot ? templateName : $"{parentPath}/[{index}]";
            if (node.ValueKind != JsonValueKind.Object)
            {
                throw Error(where, null, $"a node must be a JSON object, got {node.ValueKind}.");
            }

            string name;
            if (node.TryGetProperty("name", out var nameElement))
            {
                name = nameElement.ValueKind == JsonValueKind.String && nameElement.GetString() is { Length: > 0 } text
                    ? text
                    : throw Error(where, "name", "the name must be a non-empty string.");
            }
            else
            {
                // Only the root may omit its name, since the template name can stand in for it. A
                // name that is present but empty or not a string is an error for the root too.
                name = isRoot ? templateName : throw Error(where, "name", "every child node needs a \"name\".");
            }

            // Paths start from the root's own name, which can differ from the template name: root
            // "Shop" with child "Title" gives "Shop/Title".
            var path = isRoot ? name : $"{parentPath}/{name}";
            foreach (var key in node.EnumerateObject())
            {
                if (Array.IndexOf(_nodeKeys, key.Name) < 0)
                {
                    throw Error(path, key.Name, $"unknown node key; a node has {string.Join(", ", _nodeKeys)}.");
                }
            }

            active = true;
            if (node.TryGetProperty("active", out var activeElement))
            {
                active = activeElement.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(path, "active", "expected true or false."),
                };
            }

            // Created with a RectTransform from the start, which is why go.RectTransform can be
            // used below without a null check.
            var go = new GameObject(engine, name, typeof(RectTransform));
            try
            {
                if (isRoot)
                {
                    // Inactive until every property is set, so no component runs a step on half a template.
                    go.SetActive(false);
                }

                if (parent is not null)
                {
                    go.Transform.SetParent(parent, false);
                }

                if (!isRoot)
                {
                    // A child can take its final flag at once, because the inactive root above it
                    // still holds the whole tree back.
                    go.SetActive(active);
                }

                if (node.TryGetProperty("layer", out var layer))
                {
                    go.Layer = Layer(layer, path);
                }

                if (node.TryGetProperty("rect", out var rect))
                {
                    ApplyRect(go.RectTransform!, rect, path);
                }

                if (node.TryGetProperty("components", out var components))
                {
                    // Components go on before the children are built, so this node's entries come
                    // ahead of its descendants' in Pending.
                    AddComponents(go, components, path);
                }

                if (node.TryGetProperty("children", out var children))
                {
                    if (children.ValueKind != JsonValueKind.Array)
                    {
                        throw Error(path, "children", "expected an array of nodes.");
                    }

                    var i = 0;
                    foreach (var child in children.EnumerateArray())
                    {
                        // The index serves only the error text. The flag is discarded because the
                        // call has already applied it to the child.
                        CreateNode(child, go.Transform, path, i++, out _);
                    }
                }
            }
            catch when (isRoot)
            {
                // Only the root's call cleans up. An exception in a nested call passes through the
                // levels between, and destroying the root then removes the children already
                // attached to it.
                EngineObject.DestroyImmediate(go);
                throw;
            }

            return go;
        }

        public void Apply(PendingComponent pending, TemplateContext context)
        {
            var component = pending.Component;
            var type = component.GetType();
            foreach (var property in pending.Json.EnumerateObject())
            {
                // The key "type" chose the class in AddComponents and is not a member to set. The
                // test is case-sensitive while the member lookup is not, so a component's own Type
                // property can still be set by writing "Type".
                if (property.Name == "type")
                {
                    continue;
                }

                var memberName = $"{type.Name}.{property.Name}";
                var member = TemplateMembers.Find(type, property.Name)
                    ?? throw Error(pending.NodePath, memberName, $"{type.Name} has no property or field '{property.Name}'.");
                if (!TemplateMembers.CanSet(member))
                {
                    throw Error(pending.NodePath, memberName, $"{type.Name}.{member.Name} cannot be set.");
                }

                try
                {
                    // Conversion is driven by the member's declared type. It shares the try with
                    // the setter, so a value that does not fit and a setter that throws are both
                    // reported with the node path and member; a PanelTemplateException passes
                    // through unchanged.
                    TemplateMembers.Set(member, component, context.Convert(property.Value, TemplateMembers.TypeOf(member)));
                }
                catch (Exception ex) when (ex is not PanelTemplateException)
                {
                    throw Error(pending.NodePath, memberName, ex.Message, ex);
                }
            }
        }

        private void AddComponents(GameObject go, JsonElement components, string path)
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw Error(path, "components", "expected an array of {\"type\": ...} objects.");
            }

            foreach (var entry in components.EnumerateArray())
            {
                // The order of these tests matters: TryGetProperty throws on anything but an
                // object, and GetString on a number, so each kind is checked before the value is
                // read.
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeElement)
                    || typeElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(typeElement.GetString()))
                {
                    throw Error(path, "components", $"each component needs \"type\": a type name, got {entry.GetRawText()}.");
                }

                var typeName = typeElement.GetString()!;
                var type = TemplateComponentTypes.Resolve(typeName)
                    ?? throw Error(path, typeName, "unknown component type; use a registered short name (such as Image) or a full type name.");
                if (!TemplateComponentTypes.IsAddable(type))
                {
                    throw Error(path, typeName, $"{type.FullName} is not a component class that can be added.");
                }

                Component component;
                try
                {
                    component = go.AddComponent(type);
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    // A TargetInvocationException says little itself, so the inner exception's
                    // message is preferred when there is one. Exception types not listed in the
                    // filter leave unwrapped, but the root's cleanup still runs.
                    throw Error(path, typeName, $"cannot be added ({ex.InnerException?.Message ?? ex.Message}).", ex);
                }

                // Properties are not set here because they may refer to nodes that have not been
                // built yet.
                Pending.Add(new PendingComponent(component, entry, path));
            }
        }

        /// <summary>
        /// Assigns values in the order the template lists them. Keys left out keep what the new
        /// RectTransform had, and if a key is repeated the last one stands.
        /// </summary>
        private void ApplyRect(RectTransform rect, JsonElement json, string path)
        {
            if (json.ValueKind != JsonValueKind.Object)
            {
                throw Error(path, "rect", "expected an object.");
            }

            foreach (var key in json.EnumerateObject())
            {
                var value = key.Value;
                switch (key.Name)
                {
                    case "anchorMin":
                        rect.AnchorMin = Vector(value, path, key.Name);
                        break;
                    case "anchorMax":
                        rect.AnchorMax = Vector(value, path, key.Name);
                        break;
                    case "pivot":
                        rect.Pivot = Vector(value, path, key.Name);
                        break;
                    case "sizeDelta":
                        rect.SizeDelta = Vector(value, path, key.Name);
                        break;
                    case "anchoredPosition":
                        rect.AnchoredPosition = Vector(value, path, key.Name);
                        break;
                    case "localScale":
                        rect.LocalScale = Scale(value, path);
                        break;
                    default:
                        throw Error(path, $"rect.{key.Name}", "unknown rect key; a rect has anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, localScale.");
                }
            }
        }

        private int Layer(JsonElement value, string path)
        {
            // TryGetInt32 is false for 1.5 or a number too large for an int, so those fall through
            // to the error along with negatives. A quoted "5" is looked up as a layer name, not
            // read as a number.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number is >= 0 and < LayerNames.Count)
            {
                return number;
            }

            if (value.ValueKind == JsonValueKind.String && LayerNames.TryGetLayer(value.GetString()!, out var named))
            {
                return named;
            }

            throw Error(path, "layer", $"expected a layer number from 0 to {LayerNames.Count - 1} or a layer name, got {value.GetRawText()}.");
        }

        private Vector2 Vector(JsonElement value, string path, string key)
        {
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
                && value[0].ValueKind == JsonValueKind.Number && value[1].ValueKind == JsonValueKind.Number)
            {
                return new Vector2(value[0].GetSingle(), value[1].GetSingle());
            }

            throw Error(path, $"rect.{key}", $"expected [x, y], got {value.GetRawText()}.");
        }

        private Vector3 Scale(JsonElement value, string path)
        {
            // A value that is not an array counts as length 0, which fails the next test before
            // EnumerateArray could throw on it.
            var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
            if (length is 2 or 3 && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number))
            {
                // Two numbers leave z at 1: [2, 3] becomes (2, 3, 1).
                return new Vector3(value[0].GetSingle(), value[1].GetSingle(), length == 3 ? value[2].GetSingle() : 1);
            }

            throw Error(path, "rect.localScale", $"expected [x, y] or [x, y, z], got {value.GetRawText()}.");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw in expressions
        /// such as ?? and switch arms.
        /// </summary>
        private PanelTemplateException Error(string path, string? member, string detail, Exception? inner = null) =>
            new(templateName, path, member, detail, inner);
    }
}
