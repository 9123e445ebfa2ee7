namespace Porthole.Tweening;

/// <summary>How a looping tween plays its cycles after the first.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate: forward, then backward (the ease played in reverse), then forward again.</summary>
    Yoyo,
}
