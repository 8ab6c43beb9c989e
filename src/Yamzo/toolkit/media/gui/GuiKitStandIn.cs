// Stand-in for the GUI kit's container binding until the kit is built: the kit's effect
// settings are one shared record; nothing reads them yet.
using System;
using Engine.Injection;

namespace Tiko.ToolKit.Gui;

public sealed class GuiKitStandIn
{
    /// <summary>Scale of the press reaction of the kit's buttons.</summary>
    public float PressScale = 0.9f;
}

public static class GuiKitStandInInject
{
    public static DiContainer BindGuiStandIn(this DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<GuiKitStandIn>().AsSingle();
        return container;
    }
}
