// The contact-us menu: a design template "UI/contactUsUIView (<design>)" whose view offers to
// write to support (contact, close, or the backdrop). Showing it sends no analytics.
using System;
using Engine;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.StandardMenus.Support;

/// <summary>
/// Connects the contact-us view to the flow that shows it: ContactUsMenu.Initialize passes the
/// design to the view and forwards its two events to the flow's callbacks. A press reported through
/// ReportAction raises Contacted, which ends in the success callback, while Closed ends in the
/// closed one.
/// </summary>
public interface IContactUsUI
{
    event EventHandler<ContactUsMenuEventArgs>? Closed;
    event EventHandler<ContactUsMenuEventArgs>? Contacted;
    void SetDesignType(string design);
}

public sealed class ContactUsMenu : CustomizableMenu<IContactUsUI>
{
    public const string TemplateBasePath = "UI/contactUsUIView";

    protected override string BaseTemplatePath => TemplateBasePath;

    protected override void Initialize(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        // The view must already exist when Initialize runs, since a null here would fail on the
        // next line.
        var view = View!;
        view.SetDesignType(design);
        // A null callback is allowed; the event is then simply dropped.
        view.Closed += (_, e) => closed?.Invoke(e);
        view.Contacted += (_, e) => success?.Invoke(e);
    }
}

public class ContactUsStandardUIView : StandardMenuUIView<ContactUsMenuEventArgs>, IContactUsUI
{
    public const string SuccessNotification = "vrq_cuSuccess";
    public const string CloseNotificationName = "vrl_cuClose";
    public const string CloseEventName = "VRL_CU_CLOSE";

    public ButtonWidget? contactUsButton;

    public event EventHandler<ContactUsMenuEventArgs>? Contacted;

    protected override ButtonWidget? ActionButton => contactUsButton;
    protected override MenuViewKind Kind => new(VorlinAppUIViewMode.ContactUsView, CloseNotificationName, CloseEventName);

    protected override void ReportAction(ContactUsMenuEventArgs args)
    {
        // Sent before Contacted, so notification listeners are told before the success callback
        // runs, and they are told even when nothing subscribes to the event.
        MenuViewLife.Notify(SuccessNotification);
        Contacted?.Invoke(this, args);
    }
}
