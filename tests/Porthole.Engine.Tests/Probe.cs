namespace Porthole.Engine.Tests;

/// <summary>An ordered record of component steps, shared by the probes of one test.</summary>
public static class Journal
{
    public static List<string> Entries { get; } = [];

    public static void Add(string entry) => Entries.Add(entry);

    public static void Clear() => Entries.Clear();
}

/// <summary>A component that writes each of its steps to <see cref="Journal"/> as "ObjectName.Step".</summary>
public class Probe : Component
{
    /// <summary>Runs inside the per-frame step, after the step is recorded.</summary>
    public Action<Probe>? OnUpdate { get; set; }

    /// <summary>Runs inside the destroyed step, after the step is recorded.</summary>
    public Action<Probe>? OnDestroyed { get; set; }

    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add($"{GameObject.Name}.Awake");

    protected override void OnEnable() => Journal.Add($"{GameObject.Name}.OnEnable");

    protected override void OnDisable() => Journal.Add($"{GameObject.Name}.OnDisable");

    protected override void Start() => Journal.Add($"{GameObject.Name}.Start");

    protected override void Update()
    {
        Updates++;
        Journal.Add($"{GameObject.Name}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Journal.Add($"{GameObject.Name}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}

/// <summary>A component whose per-frame step always fails.</summary>
public sealed class ThrowingUpdate : Component
{
    protected override void Update() => throw new InvalidOperationException("update failed on purpose");
}
