using Porthole.Panels;

namespace AppModule.Startup;

/// <summary>A plain panel that only shows its template; the app's starting screen uses it.</summary>
public sealed class StartingPanel : UIPanel
{
}
