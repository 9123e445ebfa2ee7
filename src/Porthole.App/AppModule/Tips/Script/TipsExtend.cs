using AppModule.Startup;

namespace AppModule.Tips;

/// <summary>Shows two-second tips.</summary>
public static class TipsExtend
{
    /// <summary>Shows <paramref name="message"/> as a tip, through the app's architecture.</summary>
    public static void ShowTip(string? message) =>
        AppArchitecture.Interface.SendCommand(new TipsCommandEvent.Show { message = message });
}
