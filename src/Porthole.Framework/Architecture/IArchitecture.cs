namespace Porthole.Framework;

/// <summary>The registry through which the app reaches its systems, models and utilities, commands and events.</summary>
public interface IArchitecture
{
    /// <summary>Registers a system under <typeparamref name="T"/>.</summary>
    void RegisterSystem<T>(T system) where T : class, ISystem;

    /// <summary>Registers a model under <typeparamref name="T"/>.</summary>
    void RegisterModel<T>(T model) where T : class, IModel;

    /// <summary>Registers a utility under <typeparamref name="T"/>.</summary>
    void RegisterUtility<T>(T utility) where T : class, IUtility;

    /// <summary>The system registered under <typeparamref name="T"/>, or null.</summary>
    T? GetSystem<T>() where T : class, ISystem;

    /// <summary>The model registered under <typeparamref name="T"/>, or null.</summary>
    T? GetModel<T>() where T : class, IModel;

    /// <summary>The utility registered under <typeparamref name="T"/>, or null.</summary>
    T? GetUtility<T>() where T : class, IUtility;

    /// <summary>Runs a command through the architecture's command execution step.</summary>
    void SendCommand<T>(T command) where T : ICommand;

    /// <summary>Runs a command with a result through the architecture's command execution step.</summary>
    TResult SendCommand<TResult>(ICommand<TResult> command);

    /// <summary>Sends a new default event of type <typeparamref name="T"/> to its handlers.</summary>
    void SendEvent<T>() where T : new();

    /// <summary>Sends <paramref name="e"/> to the handlers registered for <typeparamref name="T"/>.</summary>
    void SendEvent<T>(T e);

    /// <summary>Registers a handler for events of type <typeparamref name="T"/>.</summary>
    IUnregister RegisterEvent<T>(Action<T> onEvent);

    /// <summary>Removes a handler registered for events of type <typeparamref name="T"/>.</summary>
    void UnregisterEvent<T>(Action<T> onEvent);
}
