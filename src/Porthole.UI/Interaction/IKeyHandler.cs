using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Takes the keys and typed text that no focus scope takes: registered with <see cref="EventSystem.AddKeyHandler"/>,
/// the top-most one (drawn last) that is active gets them.
/// </summary>
public interface IKeyHandler
{
    /// <summary>Handles a key-down, key-up or text event; true when it was used.</summary>
    bool OnKey(InputEvent keyEvent);
}
