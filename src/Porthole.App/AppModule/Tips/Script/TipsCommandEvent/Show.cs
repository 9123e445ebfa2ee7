using Porthole.Framework;
using Porthole.Panels;

namespace AppModule.Tips.TipsCommandEvent;

/// <summary>Shows a tip in a new tip panel, then announces it as an event.</summary>
public sealed class Show : AbstractCommand
{
    /// <summary>The tip text.</summary>
    public string? message;

    /// <inheritdoc />
    protected override void OnExecute()
    {
        var data = new UITipsData { message = message };
        UIKit.OpenPanel<UITips>(UILevel.PopUp, data, null, PanelOpenType.Multiple);
        this.SendEvent(this);
    }
}
