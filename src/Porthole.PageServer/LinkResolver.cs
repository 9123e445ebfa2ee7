namespace Porthole.PageServer;

/// <summary>Finds where a path really leads, following symbolic links in every part of it, as the system would.</summary>
internal static class LinkResolver
{
    /// <summary>The most links followed for one path before it counts as a loop (the usual system limit).</summary>
    public const int MaxLinks = 40;

    private static readonly char[] _separators = ['/', '\\'];

    /// <summary>The absolute path with every link resolved, or null if the links loop; parts that do not exist are kept as they are.</summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                // current has no links left in it, so its parent is the real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // A relative target is read from the link's folder, which is current; an absolute one starts over.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            PushParts(pending, target);
        }

        return current;
    }

    private static void PushParts(Stack<string> pending, string path)
    {
        var parts = path.Split(_separators, StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
