// Screen metrics for layout code: the aspect class of a camera or of the screen, and the
// orthographic sizes and positions that make an interface view designed for a reference size
// (768 landscape, 1024 portrait) fit the screen. The two base values are cached until ResetAspect.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.ScreenMetrics;

/// <summary>
/// Zero and above double as indexes through ToIndex, which takes 0 to 3 and turns the negative
/// classes and Aspect195by90 (4) into 0.
/// </summary>
public enum VorlinAppAspectRatio
{
    AspectOthers = -2,
    Aspect5by4 = -1,
    Aspect4by3 = 0,
    Aspect3by2 = 1,
    Aspect16by10 = 2,
    Aspect16by9 = 3,
    Aspect195by90 = 4,
}

public static class ScreenUtilities
{
    public const int CountTypeAspect = 4;

    private const float LandscapeKoef = 1.33333f;

    /// <summary>
    /// A negative value means not computed yet. Both bases take the screen's orientation at their
    /// first read, so after a rotation they keep the old one until ResetAspect.
    /// </summary>
    private static float baseAspect = -1f;
    private static float baseOrthographicSizeToUI = -1f;

    static ScreenUtilities()
    {
        EngineLoop.AddResetAction(ResetAspect);
    }

    /// <summary>
    /// A square screen counts as portrait, since the comparison is strict.
    /// </summary>
    private static bool ScreenIsLandscape => Screen.Width > Screen.Height;

    public static float BaseAspect
    {
        get
        {
            if (baseAspect < 0f) baseAspect = ScreenIsLandscape ? 4f / 3f : 0.75f;
            return baseAspect;
        }
    }

    public static float BaseOrthographicSizeToUI
    {
        get
        {
            if (baseOrthographicSizeToUI < 0f) baseOrthographicSizeToUI = ScreenIsLandscape ? 768f : 1024f;
            return baseOrthographicSizeToUI;
        }
    }

    public static void ResetAspect()
    {
        baseAspect = -1f;
        baseOrthographicSizeToUI = -1f;
    }

    /// <summary>The camera's aspect, or the screen's when no camera is given.</summary>
    public static float AspectOf(Camera? camera)
    {
        if (camera.IsAlive()) return camera!.Aspect;
        int h = Screen.Height;
        return h > 0 ? Screen.Width / (float)h : 1f;
    }

    /// <summary>The class of the camera, else of the main camera, else of the screen.</summary>
    public static VorlinAppAspectRatio GetAspectRatio(Camera? camera = null) => Classify(AspectOf(MainIfNone(camera)));

    /// <summary>
    /// Bounds are tested from the highest down, so their order decides the class: 1920 by 1080 is
    /// 1.778, fails 1.9 and stops at 1.7 as Aspect16by9. Exactly 1 takes the portrait branch and
    /// gives Aspect5by4, while 1.1 gives AspectOthers.
    /// </summary>
    public static VorlinAppAspectRatio Classify(float aspect)
    {
        if (aspect > 1f)
        {
            if (aspect > 1.9f) return VorlinAppAspectRatio.Aspect195by90;
            if (aspect >= 1.7f) return VorlinAppAspectRatio.Aspect16by9;
            if (aspect >= 1.59f) return VorlinAppAspectRatio.Aspect16by10;
            if (aspect >= 1.49f) return VorlinAppAspectRatio.Aspect3by2;
            if (aspect >= 1.28f) return VorlinAppAspectRatio.Aspect4by3;
            if (aspect >= 1.2f) return VorlinAppAspectRatio.Aspect5by4;
            return VorlinAppAspectRatio.AspectOthers;
        }
        if (aspect >= 0.79f) return VorlinAppAspectRatio.Aspect5by4;
        if (aspect >= 0.74f) return VorlinAppAspectRatio.Aspect4by3;
        if (aspect >= 0.65f) return VorlinAppAspectRatio.Aspect3by2;
        if (aspect >= 0.61f) return VorlinAppAspectRatio.Aspect16by10;
        if (aspect >= 0.545f) return VorlinAppAspectRatio.Aspect16by9;
        // Tall portrait screens end here, as Aspect195by90 is given to landscape only: 1080 by
        // 2340 is 0.46.
        return VorlinAppAspectRatio.AspectOthers;
    }

    public static int GetAspectRatioToIndex(Camera? camera = null) => ToIndex(GetAspectRatio(camera));

    public static int ToIndex(VorlinAppAspectRatio aspect)
    {
        int value = (int)aspect;
        // Any class outside the range shares index 0 with Aspect4by3, and only debug builds log
        // it.
        if (value >= 0 && value < CountTypeAspect) return value;
        if (Application.IsDebugBuild)
            EngineLog.Error(string.Format("This aspect ratio is not supported: {0} (index = {1}).", aspect, value));
        return 0;
    }

    /// <summary>
    /// Still null when the scene has no main camera, so callers must handle that.
    /// </summary>
    private static Camera? MainIfNone(Camera? camera) => camera.IsAlive() ? camera : Camera.Main;

    /// <summary>
    /// An orthographic size of 384 against a base of 768 gives 0.5; with no camera the scale is 1.
    /// </summary>
    public static float ScaleUnitToPoint(Camera? camera = null)
        => (MainIfNone(camera)?.OrthographicSize ?? BaseOrthographicSizeToUI) / BaseOrthographicSizeToUI;

    public static float ScaleUnitToPointForLandscapeLargerThan4By3(Camera? camera = null)
    {
        var cam = MainIfNone(camera);
        float scale = ScaleUnitToPoint(cam);
        float aspect = AspectOf(cam);
        var cls = Classify(aspect);
        bool wide = cls is VorlinAppAspectRatio.Aspect3by2 or VorlinAppAspectRatio.Aspect16by10 or VorlinAppAspectRatio.Aspect16by9 or VorlinAppAspectRatio.Aspect195by90;
        // The wide classes also cover portrait, hence the test for aspect above 1. The factor is
        // 1.125: a camera of size 682 on a base of 768 has scale 0.888 and comes out at about 1.
        return aspect > 1f && wide ? scale * 9f * 0.125f : scale;
    }

    public static float CalculateCameraSizeToUIView(Camera? camera = null) => CameraSizeToUIView(AspectOf(MainIfNone(camera)));

    /// <summary>The orthographic size at which an interface view fits a camera of that aspect.</summary>
    public static float CameraSizeToUIView(float aspect)
    {
        // The base follows the screen's cached orientation, not the aspect passed in.
        float r = BaseOrthographicSizeToUI;
        switch (Classify(aspect))
        {
            case VorlinAppAspectRatio.Aspect3by2:
            case VorlinAppAspectRatio.Aspect16by10:
            case VorlinAppAspectRatio.Aspect16by9:
                return aspect < 1f ? 1152f : 682f;
            case VorlinAppAspectRatio.Aspect195by90:
                return 900f;
            case VorlinAppAspectRatio.Aspect4by3:
                return r;
            case VorlinAppAspectRatio.Aspect5by4:
                // Size times aspect stays constant, so the visible width is kept: landscape 1.25
                // gives 768 * 1.33333 / 1.25, about 819.
                return r * ((aspect < 1f ? 0.75f : LandscapeKoef) / aspect);
            default:
                // Portrait aspects below 0.545 arrive here and grow to keep the width of 9:16:
                // 0.46 gives about 1252 from 1024. The next test takes landscape aspects between 1
                // and 1.2.
                if (aspect < 0.55f) return r * (0.5625f / aspect);
                if (aspect < 1.25f) return r * (LandscapeKoef / aspect);
                return r;
        }
    }

    public static Vector3 CalculatePositionToUIView(Camera? camera = null, float planeZ = 10f)
    {
        var cam = MainIfNone(camera);
        return CalculatePositionToUIView(cam?.Transform.Position ?? Vector3.Zero, cam, planeZ);
    }

    public static Vector3 CalculatePositionToUIView(Vector3 basePosition, Camera? camera = null, float planeZ = 10f)
    {
        var cam = MainIfNone(camera);
        float size = cam?.OrthographicSize ?? BaseOrthographicSizeToUI;
        // Lowering the centre by the size difference lines up the top edges: with base 768 and
        // size 682 the view moves down 86, and its top, 768 above its centre, lies 682 above the
        // base position.
        return new Vector3(basePosition.X, basePosition.Y - (BaseOrthographicSizeToUI - size), basePosition.Z + planeZ);
    }

    public static void SetObjectPlane(Transform plane, bool beforeCamera = true, Camera? camera = null, float planeZ = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(plane);
        var cam = MainIfNone(camera);
        // Without a live camera the plane stays where it is.
        if (!cam.IsAlive()) return;
        var p = plane.Position;
        // In front, Z is set from the camera, so repeating the call changes nothing; otherwise it
        // is added to the plane's own Z, and each call moves it two far clip distances further.
        p.Z = beforeCamera ? cam!.Transform.Position.Z + planeZ : p.Z + 2f * cam!.FarClipPlane;
        plane.Position = p;
    }
}
