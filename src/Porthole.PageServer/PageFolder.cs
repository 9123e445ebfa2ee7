namespace Porthole.PageServer;

/// <summary>
/// Answers requests for the page with the files of one folder, as a static web server would, with no server: the
/// web view hands each request of the page's origin here. Only GET and HEAD of files inside the folder are answered:
/// no dotted name in any part of the path (so no <c>..</c> and no dotfiles or dot-folders), no hidden files, no
/// directory listings, no file or folder whose links lead outside the folder, and no file of a type the page has no
/// use for. A folder's address is its <c>index.html</c>.
/// </summary>
public sealed class PageFolder
{
    /// <summary>The document a folder's address answers with.</summary>
    public const string DefaultDocument = "index.html";

    /// <summary>The largest file served: the page's own files are small, and each goes to the browser in one message.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private const string Utf8Charset = "; charset=utf-8";

    // The types a page's files have; any other extension is not served.
    private static readonly Dictionary<string, string> _contentTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        [".html"] = "text/html",
        [".htm"] = "text/html",
        [".js"] = "text/javascript",
        [".mjs"] = "text/javascript",
        [".css"] = "text/css",
        [".json"] = "application/json",
        [".map"] = "application/json",
        [".webmanifest"] = "application/manifest+json",
        [".txt"] = "text/plain",
        [".xml"] = "text/xml",
        [".svg"] = "image/svg+xml",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".webp"] = "image/webp",
        [".avif"] = "image/avif",
        [".ico"] = "image/x-icon",
        [".woff"] = "font/woff",
        [".woff2"] = "font/woff2",
        [".ttf"] = "font/ttf",
        [".otf"] = "font/otf",
        [".wasm"] = "application/wasm",
        [".mp3"] = "audio/mpeg",
        [".ogg"] = "audio/ogg",
        [".wav"] = "audio/wav",
        [".mp4"] = "video/mp4",
        [".webm"] = "video/webm",
    };

    private readonly string _root;
    private readonly string _realRoot;
    private readonly Action<string>? _reportError;

    /// <summary>Serves <paramref name="rootFolder"/>, an existing folder; <paramref name="reportError"/> hears of files that could not be read.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public PageFolder(string rootFolder, Action<string>? reportError = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        _root = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(_root))
        {
            throw new DirectoryNotFoundException($"The page folder '{_root}' does not exist.");
        }

        var realRoot = LinkResolver.Resolve(_root) ?? throw new IOException($"The page folder '{_root}' is a loop of links.");
        _realRoot = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        _reportError = reportError;
    }

    /// <summary>The folder served.</summary>
    public string Root => _root;

    /// <summary>The answer to <paramref name="method"/> of <paramref name="path"/>, the request's path as sent (percent-encoded, no query).</summary>
    public PageResponse Respond(string method, string path)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(path);
        var head = string.Equals(method, "HEAD", StringComparison.Ordinal);
        if (!head && !string.Equals(method, "GET", StringComparison.Ordinal))
        {
            return Status(405, ("Allow", "GET, HEAD"));
        }

        if (Parts(path) is not { } parts)
        {
            return Status(404);
        }

        var full = Path.Combine([_root, .. parts]);
        if (Directory.Exists(full))
        {
            if (Inside(full) is null)
            {
                return Status(404);
            }

            // A folder is its index document, never a listing. As a web server does, a folder's address without its
            // slash moves to the one with it, so the page's relative addresses resolve inside the folder.
            full = Path.Combine(full, DefaultDocument);
            if (File.Exists(full) && !path.EndsWith('/'))
            {
                return Status(301, ("Location", path + "/"));
            }
        }

        if (!File.Exists(full) || Inside(full) is not { } real || !_contentTypes.TryGetValue(Path.GetExtension(full), out var type))
        {
            return Status(404);
        }

        try
        {
            var info = new FileInfo(real);
            if ((info.Attributes & (FileAttributes.Hidden | FileAttributes.System)) != 0)
            {
                return Status(404);
            }

            if (info.Length > MaxFileBytes)
            {
                _reportError?.Invoke($"The page's file {string.Join('/', parts)} is {info.Length} bytes, more than the {MaxFileBytes} served: it is not served.");
                return Status(500);
            }

            var body = head ? [] : File.ReadAllBytes(real);
            var length = head ? info.Length : body.Length;
            return new PageResponse(200, Headers(("Content-Type", WithCharset(type)), ("Content-Length", length.ToString(System.Globalization.CultureInfo.InvariantCulture))), body);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _reportError?.Invoke($"The page's file {string.Join('/', parts)} could not be read: {ex.Message}");
            return Status(500);
        }
    }

    /// <summary>The parts of <paramref name="path"/> once decoded; null when one is dotted or holds what no file name may.</summary>
    private static string[]? Parts(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            string part;
            try
            {
                part = Uri.UnescapeDataString(parts[i]);
            }
            catch (UriFormatException)
            {
                return null;
            }

            // Decoded, a part may hold a separator ("..%2F") or a NUL: neither is a name in the folder.
            if (part.Length == 0 || part.StartsWith('.') || part.Contains('/', StringComparison.Ordinal) || part.Contains('\\', StringComparison.Ordinal) || part.Contains('\0', StringComparison.Ordinal))
            {
                return null;
            }

            parts[i] = part;
        }

        return parts;
    }

    /// <summary>Where <paramref name="physicalPath"/> really leads, or null if that is outside the folder or dotted.</summary>
    private string? Inside(string physicalPath)
    {
        var real = LinkResolver.Resolve(physicalPath);
        if (real is null)
        {
            return null;
        }

        var withSeparator = Path.EndsInDirectorySeparator(real) ? real : real + Path.DirectorySeparatorChar;
        if (!withSeparator.StartsWith(_realRoot, StringComparison.Ordinal))
        {
            return null;
        }

        return withSeparator[_realRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Any(p => p.StartsWith('.')) ? null : real;
    }

    private static string WithCharset(string type) =>
        type.StartsWith("text/", StringComparison.Ordinal) || type is "application/json" or "image/svg+xml" or "application/manifest+json" ? type + Utf8Charset : type;

    private static PageResponse Status(int code, params (string Name, string Value)[] extra) =>
        new(code, Headers([.. extra, ("Content-Length", "0")]), []);

    // Every answer: never kept without asking again (the page changes with the app), never sniffed as another type.
    private static List<KeyValuePair<string, string>> Headers(params (string Name, string Value)[] headers)
    {
        var list = new List<KeyValuePair<string, string>>(headers.Length + 2)
        {
            new("Cache-Control", "no-cache"),
            new("X-Content-Type-Options", "nosniff"),
        };
        foreach (var (name, value) in headers)
        {
            list.Add(new(name, value));
        }

        return list;
    }
}
