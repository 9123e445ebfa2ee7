namespace Porthole.Panels;

/// <summary>A panel template that cannot be instantiated: bad JSON, an unknown component type or member, or a value that does not fit.</summary>
public sealed class PanelTemplateException : Exception
{
    /// <summary>Creates the error for node <paramref name="nodePath"/> of template <paramref name="templateName"/>, about <paramref name="memberName"/> when given.</summary>
    public PanelTemplateException(string templateName, string nodePath, string? memberName, string detail, Exception? innerException = null)
        : base(MessageFor(templateName, nodePath, memberName, detail), innerException)
    {
        TemplateName = templateName;
        NodePath = nodePath;
        MemberName = memberName;
    }

    /// <summary>The template's name.</summary>
    public string TemplateName { get; }

    /// <summary>The node's path from the template's root, the root's name first.</summary>
    public string NodePath { get; }

    /// <summary>The component type, property or field the error is about, or null.</summary>
    public string? MemberName { get; }

    private static string MessageFor(string templateName, string nodePath, string? memberName, string detail)
    {
        var where = nodePath.Length == 0 ? $"Panel template '{templateName}'" : $"Panel template '{templateName}', node '{nodePath}'";
        return memberName is null ? $"{where}: {detail}" : $"{where}, '{memberName}': {detail}";
    }
}
