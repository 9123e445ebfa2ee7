using Porthole.Engine;

namespace Porthole.UI;

/// <summary>A box a focus ring goes around.</summary>
/// <param name="ScreenRect">The box in screen pixels from the lower-left corner.</param>
/// <param name="CornerRadiusPixels">The box's own corner radius in screen pixels; the ring's corners follow it.</param>
/// <param name="Fill">The colour the element is drawn in, when it has one (a button's face); the ring is chosen to stand out from it.</param>
public readonly record struct FocusBox(LayoutRect ScreenRect, float CornerRadiusPixels, Color? Fill = null);
