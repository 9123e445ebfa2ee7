using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Marks a subtree, usually a dialog's root with its backdrop, that holds all input while it is active and enabled:
/// nothing drawn before it (under it) gets the pointer, the wheel, keys or text, whether or not the backdrop covers
/// it. Only the top modal counts (of the active, enabled ones, the one drawn last); what lies inside it or is drawn
/// after it works as usual. Keys that nothing inside or above it takes come to it, and Escape raises
/// <see cref="Cancelled"/>.
/// </summary>
public sealed class Modal : Component
{
    private EventSystem? _events;

    /// <summary>Raised when Escape is pressed while this modal is on top and nothing inside it took the key.</summary>
    public event Action? Cancelled;

    /// <summary>Acts on a key that nothing inside or above the modal took.</summary>
    internal void HandleKey(InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown || e.Key != Key.Escape || e.IsRepeat)
        {
            return;
        }

        try
        {
            Cancelled?.Invoke();
        }
#pragma warning disable CA1031 // A failing listener is logged; the keyboard goes on working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            GameObject.Engine.Log.Exception(ex, $"cancelling modal '{GameObject.Name}'");
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _events = EventSystem.InstanceIn(GameObject.Engine);
        _events.AddModal(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _events?.RemoveModal(this);
        _events = null;
    }
}
