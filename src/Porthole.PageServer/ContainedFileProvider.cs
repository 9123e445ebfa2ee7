using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Porthole.PageServer;

/// <summary>
/// The files of one folder and nothing else: no dotted name in any part of the path (so no <c>..</c> and no dotfiles
/// or dot-folders), no hidden or system files, and no file or folder whose links lead outside the folder or to a
/// dotted name inside it.
/// </summary>
/// <remarks>
/// <see cref="PhysicalFileProvider"/> refuses <c>..</c> and rooted paths, but it only checks the last part of a path
/// against its exclusion filters and it follows symbolic links wherever they point, so both are checked here.
/// </remarks>
internal sealed class ContainedFileProvider : IFileProvider, IDisposable
{
    private static readonly char[] _separators = ['/', '\\'];

    private readonly PhysicalFileProvider _files;
    private readonly string _realRoot;

    /// <summary>Serves <paramref name="rootFolder"/>, an existing folder.</summary>
    public ContainedFileProvider(string rootFolder)
    {
        _files = new PhysicalFileProvider(rootFolder, ExclusionFilters.Sensitive);
        var realRoot = LinkResolver.Resolve(rootFolder)
            ?? throw new IOException($"The page folder '{rootFolder}' is a loop of links.");
        _realRoot = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The file at <paramref name="subpath"/>, or a file that does not exist if it is refused.</summary>
    public IFileInfo GetFileInfo(string subpath)
    {
        if (HasDottedPart(subpath))
        {
            return new NotFoundFileInfo(subpath);
        }

        var file = _files.GetFileInfo(subpath);
        if (!file.Exists || file.PhysicalPath is not { } path || ResolveInside(path) is not { } real)
        {
            return new NotFoundFileInfo(subpath);
        }

        // A link's own size and dates are not its file's, so a linked file is described by its target.
        return real == path ? file : new PhysicalFileInfo(new FileInfo(real));
    }

    /// <summary>The folder at <paramref name="subpath"/>, or a missing folder if it is refused.</summary>
    public IDirectoryContents GetDirectoryContents(string subpath)
    {
        if (HasDottedPart(subpath))
        {
            return NotFoundDirectoryContents.Singleton;
        }

        var contents = _files.GetDirectoryContents(subpath);
        var path = Path.Combine(_files.Root, subpath.TrimStart(_separators));
        return contents.Exists && ResolveInside(path) is not null ? contents : NotFoundDirectoryContents.Singleton;
    }

    /// <summary>The bundled page does not change while the app runs, so nothing is watched.</summary>
    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>Releases the underlying provider.</summary>
    public void Dispose() => _files.Dispose();

    private static bool HasDottedPart(string subpath) =>
        subpath.Split(_separators, StringSplitOptions.RemoveEmptyEntries).Any(part => part.StartsWith('.'));

    /// <summary>Where <paramref name="physicalPath"/> really leads, or null if that is outside the folder or dotted.</summary>
    private string? ResolveInside(string physicalPath)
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

        return HasDottedPart(withSeparator[_realRoot.Length..]) ? null : real;
    }
}
