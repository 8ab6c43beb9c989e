// The share menu: a design template "UI/shareUIView (<design>)" whose view asks the parent whether
// to tell others (share, close, or the backdrop); a view that no flow listens to shares the store
// address itself; and the lock screen that, after the system
// review prompt of the other mobile platform, lets the share step go on with one tap.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.State;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Share;

public interface IShareMenuUI
{
    event EventHandler<ShareMenuEventArgs>? Closed;
    event EventHandler<ShareMenuEventArgs>? Shared;
    void SetDesignType(string design);
}

public sealed class ShareMenu : CustomizableMenu<IShareMenuUI>
{
    public const string TemplateBasePath = "UI/shareUIView";

    protected override string BaseTemplatePath => TemplateBasePath;

    protected override void Initialize(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        ShareEngine.SendAnalytics(new Dictionary<string, object?> { ["action"] = "show", ["menuType"] = design });
        ShareEngine.Analytics["menuType"] = design;
        var view = View!;
        view.SetDesignType(design);
        view.Closed += (_, e) => closed?.Invoke(e);
        view.Shared += (_, e) => success?.Invoke(e);
    }
}

public class ShareMenuStandardUIView : StandardMenuUIView<ShareMenuEventArgs>, IShareMenuUI
{
    public const string SuccessNotification = "vrq_shrSuccess";
    public const string CloseNotificationName = "vrl_shrClose";
    public const string CloseEventName = "VRL_SHR_CLOSE";

    public ButtonWidget? shareButton;

    public event EventHandler<ShareMenuEventArgs>? Shared;

    protected override ButtonWidget? ActionButton => shareButton;
    protected override MenuViewKind Kind => new(VorlinAppUIViewMode.ShareMenuView, CloseNotificationName, CloseEventName);

    protected override void ReportAction(ShareMenuEventArgs args)
    {
        if (Shared is { } shared) shared.Invoke(this, args);
        else ShareAlone(args);
        MenuViewLife.Notify(SuccessNotification);
    }

    // Shown by a button of its own (the map's share button, behind its gate) no flow listens: the view
    // hands the store address to the share sheet itself, so the parent's press is never lost.
    private static void ShareAlone(ShareMenuEventArgs args)
    {
        ShareEngine.SendAnalytics(args);
        // The sheet's "openMenu" names the design shown, as after the flow's menu.
        if (!string.IsNullOrEmpty(args.MenuType)) ShareEngine.Analytics["menuType"] = args.MenuType;
        ShareEngine.Share(ShareEngine.Link);
    }
}

public class ShareMenuLockScreen : Behaviour
{
    public const string TemplatePath = "UI/shareLockScreen";
    public static readonly Vector3 LocalPositionOffset = new(0f, 0f, -2f);

    public ButtonWidget? lockScreen;

    /// <summary>Shows the lock screen in the interface container; nothing when its template is absent.</summary>
    public static void Load()
    {
        var template = Resources.Load<SceneObject>(TemplatePath);
        var container = WidgetApp.State?.uiContainer;
        if (!template.IsAlive() || !container.IsAlive()) return;
        var copy = EngineObject.Instantiate(template!, container!.Transform);
        copy.Transform.LocalPosition = LocalPositionOffset;
        copy.Transform.LocalScale = Vector3.One;
    }

    protected override void Awake() => lockScreen = GetComponent<ButtonWidget>();

    protected override void Start()
    {
        if (lockScreen.IsAlive()) lockScreen!.Touched += OnTouched;
    }

    protected override void OnDestroy()
    {
        if (lockScreen is not null) lockScreen.Touched -= OnTouched;
    }

    private void OnTouched(ButtonWidget _)
    {
        ShareMenuState.readyToShare = true;
        Destroy(SceneObject);
    }
}
