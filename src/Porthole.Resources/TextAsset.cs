namespace Porthole.Resources;

/// <summary>A plain text file.</summary>
/// <param name="Name">The asset name: the file name without ".txt".</param>
/// <param name="Text">The file's text.</param>
/// <param name="FilePath">Where the file is.</param>
public sealed record TextAsset(string Name, string Text, string FilePath);
