using Porthole.Engine;
using Porthole.UI;

namespace AppModule.Extends;

/// <summary>
/// A calm loading indicator: the images directly under this object brighten one after another in a slow wave.
/// It runs on unscaled time, so it keeps moving while the game time is paused.
/// </summary>
public sealed class LoadingIndicator : Component
{
    /// <summary>Seconds one wave takes to pass over every image.</summary>
    public float PeriodSeconds = 1.4f;

    /// <summary>Alpha of an image at rest.</summary>
    public float RestAlpha = 0.25f;

    private readonly List<Image> _dots = [];

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<Image>() is { } image)
            {
                _dots.Add(image);
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var time = GameObject.Engine.Time.UnscaledTimeSeconds;
        for (var i = 0; i < _dots.Count; i++)
        {
            var phase = (time / PeriodSeconds) - ((double)i / Math.Max(1, _dots.Count));
            var wave = 0.5 + (0.5 * Math.Cos(2 * Math.PI * phase));
            var image = _dots[i];
            var color = image.Color;
            image.Color = new Color(color.R, color.G, color.B, RestAlpha + ((1 - RestAlpha) * (float)(wave * wave)));
        }
    }
}
