using Porthole.Engine;

namespace Porthole.TestSupport;

/// <summary>A component that writes each of its steps to its engine's <see cref="Journal"/> as "ObjectName.Step".</summary>
public class Probe : Component
{
    /// <summary>Runs inside the per-frame step, after the step is recorded.</summary>
    public Action<Probe>? OnUpdate { get; set; }

    /// <summary>Runs inside the destroyed step, after the step is recorded.</summary>
    public Action<Probe>? OnDestroyed { get; set; }

    /// <summary>How many per-frame steps the probe has run.</summary>
    public int Updates { get; private set; }

    protected override void Awake() => Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.Awake");

    protected override void OnEnable() => Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.OnEnable");

    protected override void OnDisable() => Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.OnDisable");

    protected override void Start() => Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.Start");

    protected override void Update()
    {
        Updates++;
        Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Journal.Of(GameObject.Engine).Add($"{GameObject.Name}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}
