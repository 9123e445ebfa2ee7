namespace Porthole.Framework;

/// <summary>Command sending for objects allowed to send commands.</summary>
public static class CanSendCommandExtensions
{
    /// <summary>Runs <paramref name="command"/> through the architecture.</summary>
    public static void SendCommand<T>(this ICanSendCommand self, T command) where T : ICommand
    {
        ArgumentNullException.ThrowIfNull(self);
        self.GetArchitecture().SendCommand(command);
    }

    /// <summary>Runs a new <typeparamref name="T"/> through the architecture.</summary>
    public static void SendCommand<T>(this ICanSendCommand self) where T : ICommand, new()
    {
        ArgumentNullException.ThrowIfNull(self);
        self.GetArchitecture().SendCommand(new T());
    }

    /// <summary>Runs <paramref name="command"/> through the architecture and returns its result.</summary>
    public static TResult SendCommand<TResult>(this ICanSendCommand self, ICommand<TResult> command)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetArchitecture().SendCommand(command);
    }
}
