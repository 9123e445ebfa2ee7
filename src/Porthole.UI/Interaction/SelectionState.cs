namespace Porthole.UI;

/// <summary>The look a <see cref="Selectable"/> shows.</summary>
public enum SelectionState
{
    /// <summary>Interactable, neither hovered nor pressed.</summary>
    Normal,

    /// <summary>The pointer hovers it.</summary>
    Highlighted,

    /// <summary>The pointer pressed it and hovers it still.</summary>
    Pressed,

    /// <summary>Not interactable, or the component is disabled.</summary>
    Disabled,
}
