namespace Porthole.Resources;

/// <summary>Reads one kind of asset from its file; registered with <see cref="ResKit.RegisterReader"/>.</summary>
public interface IAssetReader
{
    /// <summary>The type of the objects this reader returns.</summary>
    Type AssetType { get; }

    /// <summary>The kind's name in messages, such as "sprite atlas".</summary>
    string KindName { get; }

    /// <summary>The file name endings that mark this kind, such as ".atlas.json"; the asset name is the file name without it.</summary>
    IReadOnlyList<string> Suffixes { get; }

    /// <summary>Reads the asset <paramref name="name"/> from the file at <paramref name="path"/>.</summary>
    object Read(string name, string path);
}
