using System.Collections.Concurrent;
using System.Reflection;
using Porthole.Engine;

namespace Porthole.Panels;

/// <summary>
/// Binds a panel's public fields and settable properties typed as a component, an interface that components
/// implement, <see cref="GameObject"/> or <see cref="Transform"/> to the template's descendant of the same name (depth first, first match), when the
/// template did not set them already.
/// </summary>
internal static class PanelBinder
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> _members = new();

    public static void Bind(UIPanel panel, string templateName)
    {
        var root = panel.GameObject;
        var missing = new List<string>();
        foreach (var member in BindableMembers(panel.GetType()))
        {
            if (TemplateMembers.Get(member, panel) is not null)
            {
                continue;
            }

            var type = TemplateMembers.TypeOf(member);
            var node = FindDescendant(root.Transform, member.Name);
            if (node is null)
            {
                if (!member.IsDefined(typeof(OptionalBindingAttribute), inherit: true))
                {
                    missing.Add($"{member.Name} ({type.Name})");
                }

                continue;
            }

            var value = TemplateConverters.NodeValue(node.GameObject, type);
            if (value is null)
            {
                missing.Add($"{member.Name} ({type.Name}: the child has none)");
                continue;
            }

            TemplateMembers.Set(member, panel, value);
        }

        if (missing.Count > 0)
        {
            root.Engine.Log.Warning($"Panel '{templateName}' ({panel.GetType().Name}): no child to bind {string.Join(", ", missing)}; left null.");
        }
    }

    private static MemberInfo[] BindableMembers(Type type) => _members.GetOrAdd(type, static t =>
    {
        var members = new List<MemberInfo>();
        foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsBindable(field.FieldType) && TemplateMembers.CanSet(field))
            {
                members.Add(field);
            }
        }

        foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsBindable(property.PropertyType) && property.GetIndexParameters().Length == 0
                && property.GetMethod is { IsPublic: true } && TemplateMembers.CanSet(property))
            {
                members.Add(property);
            }
        }

        return [.. members.OrderBy(m => m.MetadataToken)];
    });

    // An interface binds to the node's first component that implements it, so a panel can hold a web view
    // (or any other service) by its interface and a test can swap the component behind it.
    private static bool IsBindable(Type type) => type == typeof(GameObject) || type.IsInterface || typeof(Component).IsAssignableFrom(type);

    private static Transform? FindDescendant(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var found = FindDescendant(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
