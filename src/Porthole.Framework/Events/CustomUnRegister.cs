namespace Porthole.Framework;

/// <summary>A registration handle that runs an action the first time it is ended.</summary>
/// <param name="onUnRegister">What ending the registration does.</param>
public sealed class CustomUnRegister(Action onUnRegister) : IUnRegister
{
    private Action? _onUnRegister = onUnRegister;

    /// <summary>Whether the registration has been ended.</summary>
    public bool IsUnRegistered => _onUnRegister is null;

    /// <inheritdoc />
    public void UnRegister() => Interlocked.Exchange(ref _onUnRegister, null)?.Invoke();
}
