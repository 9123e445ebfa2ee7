using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>
/// Hands work to the main thread: any thread may queue an action, and every queued action runs on the main
/// thread in the dispatcher's next frame step, in queue order. The queue is its own (re-entrant) lock, held
/// while the actions run, so an action may queue another that runs in the same step. If an action throws,
/// the step ends there and the actions behind it run in the next frame step.
/// </summary>
public sealed class MainThreadDispatcher : SingletonComponent<MainThreadDispatcher>
{
    private readonly Queue<Action> _actions = new();

    /// <summary>Queues <paramref name="action"/> for the next frame step; a null action is ignored. Any thread.</summary>
    public void Enqueue(Action? action)
    {
        if (action is null)
        {
            return;
        }

        lock (_actions)
        {
            _actions.Enqueue(action);
        }

        GameObject.Engine.Wake();
    }

    /// <summary>Number of actions waiting.</summary>
    public int PendingCount
    {
        get
        {
            lock (_actions)
            {
                return _actions.Count;
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        lock (_actions)
        {
            while (_actions.Count > 0)
            {
                // Removed before it runs: a failing action is not retried. The exception leaves the lock
                // and reaches the engine, which logs it.
                var action = _actions.Dequeue();
                action();
            }
        }
    }
}
