namespace Porthole.Resources;

/// <summary>Reads "&lt;name&gt;.panel.json" files as panel templates; the panel layer parses the text.</summary>
public sealed class PanelTemplateReader : AssetReader<PanelTemplateAsset>
{
    /// <summary>Creates the reader.</summary>
    public PanelTemplateReader()
        : base("panel template", ".panel.json")
    {
    }

    /// <inheritdoc />
    protected override PanelTemplateAsset ReadAsset(string name, string path) => new PanelTemplateAsset(name, ReadText(path), path);
}
