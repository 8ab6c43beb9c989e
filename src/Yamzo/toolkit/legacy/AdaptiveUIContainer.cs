// Keeps the interface container under the main camera scaled to the camera's view: the scale
// follows the camera's orthographic size against the size an interface view needs, the height
// shifts with the difference to the reference size, and very wide screens widen the container.
// It adapts at the end of its first frame, again whenever the camera size changes by more than
// the sensitivity, and when "vrl_uiCamSizeToUIView" is published.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

public sealed class AdaptiveUIContainer : Behaviour
{
    public const string RecomputeMessage = "vrl_uiCamSizeToUIView";

    private const float WideAspect = 1.79f;

    public Camera? WorkCamera;
    public float BaseUICamSize = 768f;
    public float SensitivityCamSize = 0.1f;
    public bool ShiftAtDeltaCamSize = true;
    public bool AdaptiveCamSize = true;
    public bool AdaptiveShiftCamSize = true;

    private Vector3 startScale;
    private Vector3 startPosition;
    private float adoptedScale = 1f;
    private float previousCamSize;
    private float shift;
    private bool waitingForInit = true;

    public float AdoptedScale => adoptedScale;

    public bool IsWaitingForInit => waitingForInit;

    protected override void Awake() => MessageBus.AddListener(RecomputeMessage, OnRecompute);

    protected override void OnDestroy() => MessageBus.RemoveListener(RecomputeMessage, OnRecompute);

    protected override void Start()
    {
        startScale = Transform.LocalScale;
        startPosition = Transform.LocalPosition;
        if (!WorkCamera.IsAlive()) WorkCamera = Camera.Main;
        StartRoutine(AdaptAtEndOfFrame());
    }

    protected override void LateUpdate()
    {
        if (waitingForInit || !WorkCamera.IsAlive()) return;
        if (System.MathF.Abs(WorkCamera!.OrthographicSize - previousCamSize) > SensitivityCamSize) AdaptScale();
    }

    private IEnumerator AdaptAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        AdaptCameraValues();
        AdaptScale();
        waitingForInit = false;
    }

    private void OnRecompute()
    {
        AdaptCameraValues();
        AdaptScale();
    }

    private void AdaptCameraValues()
    {
        if (!WorkCamera.IsAlive()) return;
        var camera = WorkCamera!;
        BaseUICamSize = ScreenUtilities.CalculateCameraSizeToUIView(camera);
        if (!ShiftAtDeltaCamSize) return;
        shift = (AdaptiveCamSize ? BaseUICamSize : camera.OrthographicSize) - ScreenUtilities.BaseOrthographicSizeToUI;
        if (AdaptiveShiftCamSize) shift += camera.Transform.Position.Y - camera.Transform.LocalPosition.Y;
    }

    private void AdaptScale()
    {
        if (!WorkCamera.IsAlive() || BaseUICamSize <= 0f) return;
        var camera = WorkCamera!;
        previousCamSize = camera.OrthographicSize;
        adoptedScale = camera.OrthographicSize / BaseUICamSize;
        var scale = startScale * adoptedScale;
        if (ShiftAtDeltaCamSize)
            Transform.LocalPosition = new Vector3(startPosition.X, startPosition.Y + adoptedScale * shift, startPosition.Z);
        float aspect = camera.Aspect;
        if (aspect > WideAspect)
        {
            float widen = aspect / WideAspect;
            scale = new Vector3(scale.X * widen, scale.Y * widen, 1f);
        }
        Transform.LocalScale = scale;
    }
}
