namespace Porthole.Panels;

/// <summary>How a panel was opened.</summary>
/// <param name="TemplateName">The template the panel was made from.</param>
/// <param name="Level">The level it sits in.</param>
/// <param name="OpenType">Whether it is reused or one of several instances.</param>
/// <param name="PanelType">The panel's class.</param>
public sealed record PanelInfo(string TemplateName, UILevel Level, PanelOpenType OpenType, Type PanelType);
