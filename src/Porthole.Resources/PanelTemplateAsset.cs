namespace Porthole.Resources;

/// <summary>A panel template file: its name and JSON text, which the panel layer instantiates.</summary>
/// <param name="Name">The template name: the file name without ".panel.json".</param>
/// <param name="Json">The file's text.</param>
/// <param name="FilePath">Where the file is.</param>
public sealed record PanelTemplateAsset(string Name, string Json, string FilePath);
