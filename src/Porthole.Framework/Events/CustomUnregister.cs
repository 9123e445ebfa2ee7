namespace Porthole.Framework;

/// <summary>A registration handle that runs an action the first time it is ended.</summary>
/// <param name="onUnregister">What ending the registration does.</param>
public sealed class CustomUnregister(Action onUnregister) : IUnregister
{
    private Action? _onUnregister = onUnregister;

    /// <summary>Whether the registration has been ended.</summary>
    public bool IsUnregistered => _onUnregister is null;

    /// <inheritdoc />
    public void Unregister() => Interlocked.Exchange(ref _onUnregister, null)?.Invoke();
}
