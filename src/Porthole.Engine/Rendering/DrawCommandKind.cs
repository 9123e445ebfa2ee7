namespace Porthole.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle.</summary>
    FillRectangle,

    /// <summary>A line of text centred in its rectangle.</summary>
    Text,
}
