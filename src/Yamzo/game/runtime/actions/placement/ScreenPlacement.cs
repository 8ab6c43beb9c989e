// Placing objects relative to the view of the orthographic main camera, whose half height is
// its size h and half width w = aspect × h. The corner actions pin objects by their box
// collider into the view's corners (local positions: the parent is meant to sit at the view's
// centre with unit scale); QB_PositionButtonsGUI puts the back and reload buttons at the top
// corners; QA_SetGoPosAndScaleFromAscpect applies per-screen-class settings from a table;
// QA_GetCameraParam reports w and h; QA_CameraBounds tells whether an object lies inside a
// rectangle of the view's size around the scene's origin.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.Runtime.Actions.ActionHelpers;

namespace Zoriri.Runtime.Actions;

internal static class MainView
{
    public const string NoCamera = "Camera is not found";

    /// <summary>The main camera's half height and aspect; false when there is no main camera.</summary>
    public static bool Read(out float h, out float a, out Camera? camera)
    {
        camera = Camera.Main;
        h = camera is null ? 0f : camera.OrthographicSize;
        a = camera is null ? 0f : camera.Aspect;
        return camera is not null;
    }
}

public abstract class PositionGUIElementsAction : FsmStateAction
{
    public FsmOwnerDefault leftTop = new();
    public FsmFloat leftTopIndent = None();
    public FsmOwnerDefault rightTop = Given();
    public FsmFloat rightTopIndent = None();
    public FsmOwnerDefault leftBottom = Given();
    public FsmFloat leftBottomIndent = None();
    public FsmOwnerDefault rightBottom = Given();
    public FsmFloat rightBottomIndent = None();
    private SceneObject? leftTopObject, rightTopObject, leftBottomObject, rightBottomObject;
    private float h, a, w;
    private Vector2 leftTopSize, rightTopSize, leftBottomSize, rightBottomSize;

    private static FsmFloat None() => new() { IsNone = true };

    private static FsmOwnerDefault Given() => new() { OwnerOption = OwnerDefaultOption.SpecifySceneObject };

    public override void Reset()
    {
        leftTop = new FsmOwnerDefault();
        rightTop = Given();
        leftBottom = Given();
        rightBottom = Given();
        leftTopIndent = None();
        rightTopIndent = None();
        leftBottomIndent = None();
        rightBottomIndent = None();
    }

    /// <summary>Whether the size may come from a 2D box collider when there is no 3D one.</summary>
    protected virtual bool Uses2DBox => false;

    /// <summary>The half width used for the top corners.</summary>
    protected virtual float TopHalfWidth(float halfWidth, float aspect) => halfWidth;

    protected virtual bool EveryFrame => false;

    private bool noCameraReported;

    public override void OnEnter()
    {
        noCameraReported = false;
        Place();
        if (!EveryFrame) Finish();
    }

    public override void OnUpdate() => Place();

    private void Place()
    {
        if (!MainView.Read(out h, out a, out _))
        {
            // Once a visit: an every-frame placement would repeat it each frame.
            if (!noCameraReported) Warning(this, "There is no main camera: the corner objects stay where they are.");
            noCameraReported = true;
            return;
        }
        w = a * h;
        float top = TopHalfWidth(w, a);
        if (Corner(leftTop, ref leftTopObject, ref leftTopSize)) Put(leftTopObject!, leftTopSize.X / 2f - top + leftTopIndent.Value, h - leftTopSize.Y / 2f - leftTopIndent.Value);
        if (Corner(rightTop, ref rightTopObject, ref rightTopSize)) Put(rightTopObject!, top - rightTopSize.X / 2f - rightTopIndent.Value, h - rightTopSize.Y / 2f - rightTopIndent.Value);
        if (Corner(leftBottom, ref leftBottomObject, ref leftBottomSize)) Put(leftBottomObject!, leftBottomSize.X / 2f - w + leftBottomIndent.Value, leftBottomSize.Y / 2f - h + leftBottomIndent.Value);
        if (Corner(rightBottom, ref rightBottomObject, ref rightBottomSize)) Put(rightBottomObject!, w - rightBottomSize.X / 2f - rightBottomIndent.Value, rightBottomSize.Y / 2f - h + rightBottomIndent.Value);
    }

    private bool Corner(FsmOwnerDefault target, ref SceneObject? obj, ref Vector2 size)
    {
        obj = Resolve(this, target);
        if (obj is null) return false;
        Vector2 box;
        if (obj.GetComponent<BoxCollider>() is { } b3) box = new Vector2(b3.Size.X, b3.Size.Y);
        else if (Uses2DBox && obj.GetComponent<BoxCollider2D>() is { } b2) box = b2.Size;
        else return false;
        size = box * obj.Transform.LocalScale.X;
        return true;
    }

    private static void Put(SceneObject obj, float x, float y) => obj.Transform.LocalPosition = new Vector3(x, y, 0f);
}

public sealed class YZ2_QB_PositionGUIElements : PositionGUIElementsAction { }

public sealed class YZ3_QB_PositionGUIElements : PositionGUIElementsAction { }

public sealed class QB_PositionGUIElements : PositionGUIElementsAction { }

/// <summary>The corner placement with 2D boxes, a narrower top on very wide screens, and an every-frame mode.</summary>
public sealed class QH_PositionGUIElements : PositionGUIElementsAction
{
    public const float WideAspect = 2.05f;
    public const float WideTopFactor = 0.8f;
    public FsmBool everyFrame = new();

    public override void Reset()
    {
        base.Reset();
        everyFrame = new FsmBool();
    }

    protected override bool Uses2DBox => true;

    protected override float TopHalfWidth(float halfWidth, float aspect) => aspect >= WideAspect ? WideTopFactor * halfWidth : halfWidth;

    protected override bool EveryFrame => everyFrame.Value;
}

/// <summary>Puts the back and reload buttons at the view's top corners, scaled by "Zoriri/GUIButtonsScale", partly moved into the view.</summary>
public sealed class QB_PositionButtonsGUI : FsmStateAction
{
    public const string ScaleVariable = "Zoriri/GUIButtonsScale";
    public FsmOwnerDefault reloadButton = new();
    public FsmOwnerDefault backButton = new();
    public FsmFloat viewability = new();
    public FsmFloat globalZ = new() { IsNone = true };

    public override void OnEnter()
    {
        if (!MainView.Read(out float h, out float a, out var camera))
        {
            Warning(this, "There is no main camera: the buttons stay where they are.");
            return;
        }
        var c = camera!.Transform.Position;
        float s = FsmVariables.Global.GetFsmFloat(ScaleVariable).Value;
        var reload = Resolve(this, reloadButton);
        var back = Resolve(this, backButton);
        if (globalZ.IsNone) globalZ.Value = c.Z + 5f;
        float z = globalZ.Value;
        if (back is not null) Place(back, new Vector3(c.X - a * h, c.Y + h, z), s, +1f);
        if (reload is not null) Place(reload, new Vector3(c.X + a * h, c.Y + h, z), s, -1f);
    }

    private void Place(SceneObject button, Vector3 corner, float scale, float inward)
    {
        var t = button.Transform;
        t.LocalScale = new Vector3(scale, scale, 0.01f);
        t.Position = corner;
        if (button.GetComponent<BoxCollider>() is not { } box) return;
        float k = t.LocalScale.X, v = viewability.Value;
        t.LocalPosition += new Vector3(inward * box.Size.X / 2f * k * v, -box.Size.Y / 2f * k * v, 0f);
    }
}

/// <summary>Local position, rotation and scale per screen class, from a table per object.</summary>
public sealed class QA_SetGoPosAndScaleFromAscpect : FsmStateAction
{
    public enum Aspect { _3on2 = 0, _4on3 = 1, _16on10 = 2, _16on9 = 3, _18on9 = 4, IphoneX = 5, DEFAULT = 6 }

    [Serializable]
    public sealed class PositionAndScale
    {
        public Aspect ascpect = Aspect.DEFAULT;
        public Vector3? positionLocal;
        public Quaternion? rotationLocal;
        public Vector3? scaleLocal;
    }

    [Serializable]
    public sealed class GoParam
    {
        public SceneObject? go;
        public PositionAndScale[] positionAndScale = { new() };
    }

    public GoParam[] goParam = { new() };
    public Aspect aspectEnum;

    /// <summary>The screen class of an aspect (width over height).</summary>
    public static Aspect Classify(float a) =>
        a >= 2.16f ? Aspect.IphoneX : a >= 2.0f ? Aspect._18on9 : a >= 1.7f ? Aspect._16on9 : a >= 1.6f ? Aspect._16on10 : a >= 1.49f ? Aspect._3on2 : Aspect._4on3;

    public override void OnEnter()
    {
        if (!MainView.Read(out _, out float a, out _))
        {
            Warning(this, "There is no main camera to tell the screen class by: nothing was adapted.");
            Finish();
            return;
        }
        aspectEnum = Classify(a);
        foreach (var entry in goParam)
        {
            if (entry is null || !entry.go || entry.positionAndScale is not { Length: > 0 } items) continue;
            var t = entry.go!.Transform;
            foreach (var item in items)
            {
                if (item is null || (item.ascpect != Aspect.DEFAULT && item.ascpect != aspectEnum)) continue;
                if (item.positionLocal is { } p) t.LocalPosition = p;
                if (item.rotationLocal is { } r) t.LocalRotation = r;
                if (item.scaleLocal is { } sc) t.LocalScale = sc;
                if (item.ascpect != Aspect.DEFAULT) break;
            }
        }
        Finish();
    }
}

/// <summary>Writes the view's half width and half height.</summary>
public sealed class QA_GetCameraParam : FsmStateAction
{
    private readonly ILog log = LogFactory.CreateFor<QA_GetCameraParam>();
    public FsmFloat cameraSizeX = new();
    public FsmFloat cameraSizeY = new();
    public FsmBool debugLog = new();

    public override void OnEnter()
    {
        if (MainView.Read(out float h, out float a, out _))
        {
            cameraSizeX.Value = h * a;
            cameraSizeY.Value = h;
        }
        else if (debugLog.Value) log.Warning(MainView.NoCamera);
        Finish();
    }
}

/// <summary>Whether an object's position lies within a rectangle of the view's (adjusted) half extents around the origin.</summary>
public sealed class QA_CameraBounds : FsmStateAction
{
    private readonly ILog log = LogFactory.CreateFor<QA_CameraBounds>();
    public FsmSceneObject go = new();
    public FsmBool inCamera = new();
    public FsmFloat multCameraWidht = new() { IsNone = true };
    public FsmFloat multCameraHeight = new() { IsNone = true };
    public FsmFloat valueWidht = new() { IsNone = true };
    public FsmFloat valueHeight = new() { IsNone = true };
    public FsmEventTarget eventTargetTrue = new();
    public FsmEvent? fsmEventTrue;
    public FsmEventTarget eventTargetFalse = new();
    public FsmEvent? fsmEventFlase;
    public FsmBool debugLog = new();

    public override void OnEnter()
    {
        if (go.IsNone || !go.Value) { if (debugLog.Value) log.Warning("Object reference missed"); }
        else if (!MainView.Read(out float h, out float a, out _)) { if (debugLog.Value) log.Warning(MainView.NoCamera); }
        else Test(go.Value!, a * h, h);
        Finish();
    }

    private void Test(SceneObject obj, float w, float h)
    {
        float width = Given(multCameraWidht) ? w * multCameraWidht.Value : Given(valueWidht) ? w - valueWidht.Value : w;
        float height = Given(multCameraHeight) ? h * multCameraHeight.Value : Given(valueHeight) ? h - valueHeight.Value : h;
        var p = obj.Transform.Position;
        if (debugLog.Value) log.Debug("Object pos: x={0} y={1}\nCamera bounds: width={2} height={3}", p.X, p.Y, width, height);
        bool inside = !(MathF.Abs(p.X) > width || MathF.Abs(p.Y) > height);
        inCamera.Value = inside;
        if (inside) { if (eventTargetTrue is not null && fsmEventTrue is not null) SendEvent(eventTargetTrue, fsmEventTrue); }
        else if (eventTargetFalse is not null && fsmEventFlase is not null) SendEvent(eventTargetFalse, fsmEventFlase);
    }
}
