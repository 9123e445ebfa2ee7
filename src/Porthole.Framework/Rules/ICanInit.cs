namespace Porthole.Framework;

/// <summary>A part that the architecture initialises once after registration and ends at de-initialisation.</summary>
public interface ICanInit
{
    /// <summary>Whether <see cref="Init"/> has run.</summary>
    bool Initialized { get; set; }

    /// <summary>Initialisation step.</summary>
    void Init();

    /// <summary>End step.</summary>
    void Deinit();
}
