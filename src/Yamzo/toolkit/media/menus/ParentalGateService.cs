// The parental gate service: shows one gate at a time from the gate template of the screen's
// orientation (and, through the menu-design form, of a named design), hands its ending to the
// caller's callbacks, and announces the show. While the lock waits after a wrong answer it shows
// no gate (nothing is loaded or signalled, as for a gate already shown) but a notice of the wait.
// A template that does not load, or that carries no
// gate controller, shows nothing and reports false, so the caller treats the gate as refused.
// ParentalGate holds the one service and installs it as the widgets' gate.
using System;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.ToolKit.StandardMenus.Gate;

public interface IParentalGateService
{
    bool UseCanvasUi { get; set; }

    bool CreateUIView(Action<BaseParentalGateController>? success);

    bool CreateUIView(Action<BaseParentalGateController>? success, Vector3 position);

    bool CreateUIView(Action<BaseParentalGateController>? success, Vector3 position, Vector3 localScale);

    bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject);

    bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Vector3 position, Vector3 localScale);

    bool CreateUIView2(Action<BaseParentalGateController>? success, SceneObject? parentView, Action<BaseParentalGateController>? reject);

    /// <summary>Rejects the gate that is shown; false when there is none.</summary>
    bool CloseUIView();

    bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Action<BaseParentalGateController>? close);
}

public class ParentalGateService : IParentalGateService, IMenuDesign
{
    public const string TemplatePath = "UI/parentalGateUIView";
    public const string CanvasTemplatePath = "UI/parentalGate_CanvasUI";
    public const string CanvasSuffix = " (CanvasUI)";

    private SceneObject? view;

    public bool UseCanvasUi { get; set; }

    private enum Placement { Camera, Position, PositionAndScale, Parent }

    public bool CreateUIView(Action<BaseParentalGateController>? success) =>
        Create(CanvasSuffix, Placement.Camera, default, default, null, success, null, null);

    public bool CreateUIView(Action<BaseParentalGateController>? success, Vector3 position) =>
        Create(CanvasSuffix, Placement.Position, position, default, null, success, null, null);

    public bool CreateUIView(Action<BaseParentalGateController>? success, Vector3 position, Vector3 localScale) =>
        Create(CanvasSuffix, Placement.PositionAndScale, position, localScale, null, success, null, null);

    public bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject) =>
        Create(CanvasSuffix, Placement.Camera, default, default, null, success, reject, null);

    public bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Vector3 position, Vector3 localScale) =>
        Create(CanvasSuffix, Placement.PositionAndScale, position, localScale, null, success, reject, null);

    public bool CreateUIView2(Action<BaseParentalGateController>? success, SceneObject? parentView, Action<BaseParentalGateController>? reject) =>
        parentView.IsAlive()
            ? Create(CanvasSuffix, Placement.Parent, default, default, parentView, success, reject, null)
            : CreateUIView(success, reject);

    public bool CreateUIView(Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Action<BaseParentalGateController>? close) =>
        Create(CanvasSuffix, Placement.Camera, default, default, null, success, reject, close);

    public bool Show(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(closed);
        var suffix = design is null ? "" : " (" + design + ")";
        return Create(suffix, Placement.Camera, default, default, null,
            _ => success(MenuEventArgs.Empty), _ => closed(MenuEventArgs.Empty), _ => closed(MenuEventArgs.Empty));
    }

    public bool CloseUIView()
    {
        if (!view.IsAlive()) return false;
        var controller = view!.GetComponent<BaseParentalGateController>();
        if (controller is null) return false;
        controller.RejectParentalGate();
        return true;
    }

    /// <summary>The template's resource name for a design suffix on the current screen.</summary>
    public string ResourceName(string suffix)
    {
        var path = UseCanvasUi ? CanvasTemplatePath : TemplatePath;
        return Screen.Width > Screen.Height ? path + suffix : path + AppConfig.PortraitOrientationAssetSuffix + suffix;
    }

    private bool Create(string suffix, Placement placement, Vector3 position, Vector3 localScale, SceneObject? parent,
        Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Action<BaseParentalGateController>? close)
    {
        if (ParentalGateEvents.GateShown) return false;
        // After a wrong answer no gate is shown until the wait ends; the caller hears "not passed"
        // from the false result, and the notice says how long the wait still is.
        if (!ParentalGateLock.Shared.TryOpen())
        {
            ParentalGateWaitNotice.Show();
            return false;
        }
        var name = ResourceName(suffix);
        view = Resources.Load<SceneObject>(name);
        bool shown = view.IsAlive() && Instantiate(name, placement, position, localScale, parent, success, reject, close);
        MessageBus.Publish(ParentalGateEvents.ShowUIView, shown);
        if (!shown) return false;
        Engine.StateMachines.Fsm.Broadcast(ParentalGateEvents.FsmOpenUIView);
        return true;
    }

    private bool Instantiate(string name, Placement placement, Vector3 position, Vector3 localScale, SceneObject? parent,
        Action<BaseParentalGateController>? success, Action<BaseParentalGateController>? reject, Action<BaseParentalGateController>? close)
    {
        var template = view!;
        var copy = parent is null
            ? EngineObject.Instantiate(template)
            : EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        var controller = copy.GetComponent<BaseParentalGateController>();
        if (controller is null)
        {
            EngineLog.Error($"ParentalGateService: the gate template '{name}' has no gate controller at its root; no gate is shown.");
            EngineObject.DestroyImmediate(copy);
            view = null;
            ParentalGateEvents.SetGateBit(false);
            return false;
        }
        view = copy;
        var t = copy.Transform;
        switch (placement)
        {
            case Placement.Position:
                t.Position = position;
                break;
            case Placement.PositionAndScale:
                t.Position = position;
                t.LocalScale = localScale;
                break;
            case Placement.Parent:
                t.Position = new Vector3(0f, 0f, -1f);
                t.LocalScale = Vector3.One;
                break;
            default:
                PlaceBeforeCamera(t, template.Transform.LocalScale);
                break;
        }
        WindowOrder.BringToFront(copy);
        if (success is not null) controller.parentalGateSuccessEvent += success;
        if (reject is not null) controller.parentalGateRejectEvent += reject;
        if (close is not null) controller.parentalGateCloseEvent += close;
        return true;
    }

    /// <summary>Just before the main camera, scaled with its size as the template's scale asks.</summary>
    internal static void PlaceBeforeCamera(Transform t, Vector3 templateScale)
    {
        var camera = Camera.Main;
        t.Position = (camera.IsAlive() ? camera!.Transform.Position : Vector3.Zero) + new Vector3(0f, 0f, 1f);
        float k = ScreenUtilities.ScaleUnitToPoint(camera);
        t.LocalScale = new Vector3(k * templateScale.X, k * templateScale.Y, templateScale.Z);
    }
}

/// <summary>The process's gate service, and the menu design that forwards to it.</summary>
public class ParentalGate : IMenuDesign
{
    private static IParentalGateService? service;

    public static IParentalGateService GateService => service ??= new ParentalGateService();

    /// <summary>Makes the widgets' gated buttons ask this service: shown, its success runs the
    /// action; rejected, closed or not shown, the action is refused.</summary>
    public static void Install() =>
        WidgetGate.Show = static (success, refused) => GateService.CreateUIView(_ => success(), _ => refused(), _ => refused());

    public bool Show(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        if (GateService is not IMenuDesign menu) return false;
        return menu.Show(design, _ => success?.Invoke(MenuEventArgs.Empty), _ => closed?.Invoke(MenuEventArgs.Empty));
    }
}
