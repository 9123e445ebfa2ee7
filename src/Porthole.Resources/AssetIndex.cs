/*
 * Maps each asset type and name to a file path without opening a file. Build scans the folder tree
 * once and fills the nested map; PathOf and NamesOf only query it. A folder change needs a new
 * Build, since nothing here watches the disk.
 */
namespace Porthole.Resources;

/// <summary>The asset files of one folder by kind and name, built from file names alone.</summary>
internal sealed class AssetIndex
{
    private readonly Dictionary<Type, Dictionary<string, string>> _byType = [];

    private AssetIndex(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Names that more than one file claimed, as "kind 'name': kept path, ignored path".</summary>
    public List<string> Duplicates { get; } = [];

    public static AssetIndex Build(string folder, IReadOnlyList<IAssetReader> readers)
    {
        var index = new AssetIndex(folder);
        if (!Directory.Exists(folder))
        {
            return index;
        }

        // Longest suffix first, so "main.panel.json" is claimed by ".panel.json" as "main" even if
        // another reader takes ".json". Equal lengths keep reader order.
        var suffixes = readers
            .SelectMany(r => r.Suffixes.Select(s => (Suffix: s, Reader: r)))
            .OrderByDescending(p => p.Suffix.Length)
            .ToArray();
        // Sorting fixes which duplicate wins: "a/icon.ttf" is kept over "b/icon.ttf" whatever
        // order the file system returns.
        var files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
            .Order(StringComparer.Ordinal);
        foreach (var path in files)
        {
            var fileName = Path.GetFileName(path);
            foreach (var (suffix, reader) in suffixes)
            {
                // A file named just ".ttf" would leave an empty asset name, so it is skipped.
                if (fileName.Length <= suffix.Length || !fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                var name = fileName[..^suffix.Length];
                if (!index._byType.TryGetValue(reader.AssetType, out var names))
                {
                    names = new Dictionary<string, string>(StringComparer.Ordinal);
                    index._byType[reader.AssetType] = names;
                }

                if (!names.TryAdd(name, path))
                {
                    index.Duplicates.Add($"{reader.KindName} '{name}': kept {names[name]}, ignored {path}");
                }

                break;
            }
        }

        return index;
    }

    /// <summary>
    /// Null when the type has no indexed files or the name is absent; names are case-sensitive,
    /// although suffixes are not.
    /// </summary>
    public string? PathOf(Type type, string name) =>
        _byType.TryGetValue(type, out var names) ? names.GetValueOrDefault(name) : null;

    public IReadOnlyCollection<string> NamesOf(Type type) =>
        _byType.TryGetValue(type, out var names) ? names.Keys : [];
}
