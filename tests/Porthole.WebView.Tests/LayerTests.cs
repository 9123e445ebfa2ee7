using System.Text.RegularExpressions;

namespace Porthole.WebView.Tests;

/// <summary>
/// The web view's folders depend one way: View on Page, Page on DevTools, DevTools on Browser. The folder's root holds
/// the public vocabulary (options, messages, dialogs), which Page and View use and which uses neither. Read from the
/// source, so a use inside a method body counts as much as one in a signature.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>The folders from the bottom up; a file may name types of its own level and of those below it only.</summary>
    private static readonly (string Folder, string? Namespace)[] _levels =
    [
        ("Browser", "Porthole.WebView.Browser"),
        ("DevTools", "Porthole.WebView.DevTools"),
        (string.Empty, null),
        ("Page", "Porthole.WebView.Page"),
        ("View", null),
    ];

    [Theory]
    [InlineData("Browser")]
    [InlineData("DevTools")]
    [InlineData("")]
    [InlineData("Page")]
    public void A_layer_names_nothing_of_the_layers_above_it(string folder)
    {
        var files = Files();
        var level = Array.FindIndex(_levels, l => l.Folder == folder);
        var above = files.Where(f => f.Level > level).SelectMany(f => f.Declared.Select(type => (Type: type, f.Level))).ToList();
        var higherNamespaces = _levels.Skip(level + 1).Select(l => l.Namespace).OfType<string>().ToList();
        var faults = new List<string>();
        foreach (var file in files.Where(f => f.Level == level))
        {
            faults.AddRange(above.Where(a => Names(file.Code, a.Type)).Select(a => $"{file.Name} uses {a.Type} ({LevelName(a.Level)})"));
            faults.AddRange(higherNamespaces.Where(ns => file.Code.Contains($"using {ns}", StringComparison.Ordinal)).Select(ns => $"{file.Name} has using {ns}"));
        }

        Assert.True(level >= 0);
        Assert.Contains(files, f => f.Level == level);
        Assert.Empty(faults);
    }

    [Fact]
    public void The_check_sees_a_use_in_a_method_body()
    {
        const string code = "internal sealed class Pump { public void Run() { var frames = new FramePipeline(2, _ => { }); } }";

        Assert.True(Names(code, "FramePipeline"));
        Assert.False(Names(code, "Pipeline"));
        Assert.False(Names("public string? FramePipeline { get; init; }", "FramePipeline"));
        Assert.True(Names("public FramePipeline? Frames { get; init; }", "FramePipeline"));
        Assert.False(Names(Code("// hands frames on to FramePipeline\nclass A { }"), "FramePipeline"));
    }

    [Fact]
    public void Every_devtools_method_name_is_in_the_protocol_folder()
    {
        var strays = Files()
            .Where(f => !f.Name.StartsWith("DevTools/Protocol/", StringComparison.Ordinal))
            .SelectMany(f => MethodName().Matches(f.Code).Select(m => $"{f.Name}: {m.Value}"))
            .ToList();

        Assert.Empty(strays);
    }

    /// <summary>Whether <paramref name="code"/> names <paramref name="type"/>, other than as the name of a property it declares.</summary>
    private static bool Names(string code, string type) => Regex.IsMatch(code, $@"(?<![\w.]){Regex.Escape(type)}\b(?!\s*\{{\s*(?:get|init|set)\b)");

    private static string LevelName(int level) => _levels[level].Folder.Length == 0 ? "the root" : _levels[level].Folder;

    /// <summary>The code without its comments, so prose and doc references do not count as uses.</summary>
    private static string Code(string source) => Comment().Replace(source, string.Empty);

    private static List<(string Name, int Level, string Code, List<string> Declared)> Files()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Porthole.WebView");
        var files = new List<(string, int, string, List<string>)>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (name.StartsWith("obj/", StringComparison.Ordinal) || name.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }

            var folder = name.Contains('/', StringComparison.Ordinal) ? name[..name.IndexOf('/', StringComparison.Ordinal)] : string.Empty;
            var level = Array.FindIndex(_levels, l => l.Folder == folder);
            Assert.True(level >= 0, $"{name} is in no layer's folder");
            var source = File.ReadAllText(path);
            files.Add((name, level, Code(source), [.. Declaration().Matches(source).Select(m => m.Groups[1].Value)]));
        }

        return files;
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Porthole.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Porthole.slnx above {AppContext.BaseDirectory}.");
    }

    [GeneratedRegex(@"^(?:public|internal) (?:(?:sealed|static|abstract|readonly|partial|record) )*(?:class|interface|enum|struct|record)(?: struct| class)? (\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    [GeneratedRegex(@"//.*")]
    private static partial Regex Comment();

    /// <summary>A DevTools method or event name in a string: a domain, a dot and a lower-case member, such as "Page.navigate".</summary>
    [GeneratedRegex(@"""(?:Page|Runtime|Network|Inspector|Input|Fetch|Emulation|Browser|Target)\.[a-z]\w*""")]
    private static partial Regex MethodName();
}
