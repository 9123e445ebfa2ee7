namespace Porthole.PageServer.Tests;

/// <summary>
/// A temporary folder: <c>site/</c> is served, and next to it lie a secret file, a folder that links from the site
/// lead out to, and <c>site2/</c>, whose path starts with the served folder's own.
/// </summary>
public sealed class TempSite : IDisposable
{
    public const string IndexMarker = "INDEX-PAGE";
    public const string SecretMarker = "SECRET-OUTSIDE";
    public const string HiddenMarker = "HIDDEN-INSIDE";
    public const string ListedFileName = "listed-file.txt";

    public TempSite()
    {
        Folder = Directory.CreateTempSubdirectory("porthole-pageserver-").FullName;
        Root = Path.Combine(Folder, "site");
        Write("secret.txt", SecretMarker);
        Write("outside/secret.txt", SecretMarker);
        Write("site2/secret.txt", SecretMarker);
        Write("site/index.html", $"<!DOCTYPE html><title>{IndexMarker}</title>");
        Write("site/style.css", "body { color: red; }");
        Write("site/app.js", "\"use strict\";");
        Write("site/sub/page.txt", "PAGE-IN-SUB");
        Write("site/sub/index/index.html", "SUB-INDEX");
        Write("site/tool.exe", "MZ");
        Write($"site/plain/{ListedFileName}", "no index here");
        Write("site/.env", HiddenMarker);
        Write("site/.hidden/file.txt", HiddenMarker);
        File.CreateSymbolicLink(Path.Combine(Root, "link-out.txt"), Path.Combine("..", "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(Root, "absolute-link-out.txt"), Path.Combine(Folder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "folder-out"), Path.Combine("..", "outside"));
        File.CreateSymbolicLink(Path.Combine(Root, "link-to-sibling.txt"), Path.Combine("..", "site2", "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "sibling-folder"), Path.Combine("..", "site2"));
        File.CreateSymbolicLink(Path.Combine(Root, "link-in.txt"), Path.Combine("sub", "page.txt"));
        File.CreateSymbolicLink(Path.Combine(Root, "link-to-dotfile.txt"), ".env");
        File.CreateSymbolicLink(Path.Combine(Root, "loop-a.txt"), "loop-b.txt");
        File.CreateSymbolicLink(Path.Combine(Root, "loop-b.txt"), "loop-a.txt");
    }

    /// <summary>The temporary folder that holds the site and what lies outside it.</summary>
    public string Folder { get; }

    /// <summary>The served folder.</summary>
    public string Root { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
