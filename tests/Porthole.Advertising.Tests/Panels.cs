/*
 * Opens a probe panel at the pop-up level through UIKit; the Multiple open type lets a test have
 * several open at once.
 */
using AppModule.Advertising;
using AppModule.Advertising.AdvertisingCommandEvent;
using AppModule.Extends;
using Porthole.Framework;
using Porthole.Panels;

namespace Porthole.Advertising.Tests;

/// <summary>Opens panels the way the app does.</summary>
public static class Panels
{
    public static ProbeExtendPanel OpenProbe(string template = "UIProbeExtend") =>
        UIKit.OpenPanel<ProbeExtendPanel>(UILevel.PopUp, null, template, PanelOpenType.Multiple)!;
}
