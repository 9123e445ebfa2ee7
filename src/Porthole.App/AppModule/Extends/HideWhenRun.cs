using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Hides its object when it first runs, so parts visible while a template is edited start hidden.</summary>
public sealed class HideWhenRun : Component
{
    /// <inheritdoc />
    protected override void Start() => GameObject.SetActive(false);
}
