namespace Porthole.WebView;

/// <summary>One decoded page frame: RGBA pixels, rows top to bottom, and when it was painted, arrived and decoded.</summary>
internal sealed record DecodedFrame(byte[] Pixels, int Width, int Height, long Sequence, double PaintTimestampSeconds, long ArrivalTimestamp, long DecodedTimestamp);
