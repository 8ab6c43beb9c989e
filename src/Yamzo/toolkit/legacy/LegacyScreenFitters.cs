// Two screen fitters of the older toolkit, applied once when created: VrlResizerX lowers or
// widens an object on the listed aspect classes, and CameraSizeToUIView gives its camera the
// orthographic size that fits an interface view.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

public sealed class VrlResizerX : Behaviour
{
    public Camera? workCamera;
    public List<VorlinAppAspectRatio> aspectPosCorrect = new();
    public List<VorlinAppAspectRatio> aspectScaleCorrect = new();
    public float baseUICamSize = 768f;
    public float baseUIScale = 1.5f;

    protected override void Awake()
    {
        var camera = workCamera.IsAlive() ? workCamera : Camera.Main;
        baseUICamSize = ScreenUtilities.CalculateCameraSizeToUIView(camera);
        var aspect = ScreenUtilities.GetAspectRatio(camera);
        if (aspectPosCorrect.Contains(aspect))
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y - (ScreenUtilities.BaseOrthographicSizeToUI - baseUICamSize), p.Z);
        }
        if (aspectScaleCorrect.Contains(aspect) && camera.IsAlive() && baseUIScale != 0f)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(s.X * camera!.Aspect / baseUIScale, s.Y, s.Z);
        }
    }
}

public sealed class CameraSizeToUIView : Behaviour
{
    protected override void Awake()
    {
        var own = GetComponent<Camera>();
        var camera = own.IsAlive() ? own : Camera.Main;
        if (camera.IsAlive()) camera!.OrthographicSize = ScreenUtilities.CalculateCameraSizeToUIView(camera);
    }
}
