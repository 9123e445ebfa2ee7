using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>A pop-up panel with the base's default switches, the body animation switch open to tests.</summary>
public sealed class ProbeExtendPanel : UIExtendPanel
{
    public bool AnimateBody
    {
        get => animateBody;
        set => animateBody = value;
    }
}
