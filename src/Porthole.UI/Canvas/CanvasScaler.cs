using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Scales a canvas with the screen size: by width (match 0), by height (match 1), or a blend of the two taken
/// in log space, so that the canvas keeps about <see cref="ReferenceResolution"/> units across. Changing a
/// setting lays the canvas out again at once.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(800, 600);
    private float _matchWidthOrHeight;

    /// <summary>The resolution the UI is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            GetComponent<Canvas>()?.LayOut();
        }
    }

    /// <summary>0 scales by width, 1 by height, values between blend logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            GetComponent<Canvas>()?.LayOut();
        }
    }

    /// <summary>The scale factor for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public static float ScaleFactorFor(Vector2 referenceResolution, float match, float screenWidth, float screenHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1;
        }

        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        var t = float.IsNaN(match) ? 0 : Math.Clamp(match, 0, 1);
        return MathF.Pow(2, logWidth + ((logHeight - logWidth) * t));
    }

    /// <summary>The scale factor for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = GameObject.Engine.Screen;
            return ScaleFactorFor(ReferenceResolution, MatchWidthOrHeight, screen.Width, screen.Height);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => GetComponent<Canvas>()?.LayOut();
}
