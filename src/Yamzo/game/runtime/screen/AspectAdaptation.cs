// Per-screen-shape placement: a list of layouts, each for an open range (lower, upper) of the
// camera's aspect; the first range holding the aspect wins and a bound itself matches neither
// neighbour. AspectAdaptation follows a plain object (and a camera's orthographic size) and
// adapts again whenever the camera's aspect changes, after the animation step; a camera that is
// missing when it wakes is looked up each frame and followed once it exists. The two canvas
// variants lay an element out once, when they wake, by position and size or by edge offsets.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zoriri.Runtime;

internal static class AspectRanges
{
    /// <summary>The index of the first ratio whose open range holds the aspect, or -1.</summary>
    public static int Find<T>(List<T> aspects, Func<T, Vector2> ratio, float aspect)
    {
        for (int i = 0; i < aspects.Count; i++)
        {
            var r = ratio(aspects[i]);
            if (r.X < aspect && aspect < r.Y) return i;
        }
        return -1;
    }

    public static Quaternion FromDegrees(Vector3 degrees) => MathUtil.Euler(degrees);
}

public sealed class AspectAdaptation : Behaviour
{
    [Serializable]
    public sealed class Aspect
    {
        public Vector2 ratio;
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        public float orthographicSize;

        public Aspect() { }

        public Aspect(Vector2 ratio) => this.ratio = ratio;
    }

    private static readonly Func<Aspect, Vector2> RatioOf = a => a.ratio;

    public List<Aspect> aspects = new();
    public event Action? Adapted;
    public Camera? mainCamera;
    public float cameraAspect;
    public bool isMainCameraNull;

    protected override void Awake()
    {
        if (!mainCamera.IsAlive()) mainCamera = SceneCamera.GetMainCamera();
        isMainCameraNull = !mainCamera.IsAlive();
    }

    protected override void LateUpdate()
    {
        if (!mainCamera.IsAlive())
        {
            mainCamera = SceneCamera.GetMainCamera();
            isMainCameraNull = !mainCamera.IsAlive();
            return;
        }
        float aspect = mainCamera!.Aspect;
        if (aspect == cameraAspect) return;
        cameraAspect = aspect;
        int i = AspectRanges.Find(aspects, RatioOf, aspect);
        if (i >= 0)
        {
            var layout = aspects[i];
            Transform.LocalPosition = layout.position;
            Transform.Rotation = AspectRanges.FromDegrees(layout.rotation);
            Transform.LocalScale = layout.scale;
            if (GetComponent<Camera>() is { } own) own.OrthographicSize = layout.orthographicSize;
        }
        Adapted?.Invoke();
    }
}

public sealed class AspectAdaptationRectTransform : Behaviour
{
    [Serializable]
    public sealed class Aspect
    {
        public Vector2 ratio;
        public Vector3 position;
        public Vector2 sizeDelta;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        public Vector2 anchorMin;
        public Vector2 anchorMax;
    }

    private static readonly Func<Aspect, Vector2> RatioOf = a => a.ratio;

    public List<Aspect> aspects = new();
    public RectTransform? rectTransform;

    /// <summary>Starts over as a newly added component: its object's rectangle and no layouts.</summary>
    public void Reset()
    {
        rectTransform = GetComponent<RectTransform>();
        aspects = new List<Aspect>();
    }

    protected override void Awake()
    {
        var camera = SceneCamera.GetMainCamera();
        int i = camera is null ? -1 : AspectRanges.Find(aspects, RatioOf, camera.Aspect);
        if (i < 0 || !rectTransform.IsAlive()) return;
        var layout = aspects[i];
        rectTransform!.LocalPosition = layout.position;
        rectTransform.SizeDelta = layout.sizeDelta;
        rectTransform.Rotation = AspectRanges.FromDegrees(layout.rotation);
        rectTransform.LocalScale = layout.scale;
        rectTransform.AnchorMin = layout.anchorMin;
        rectTransform.AnchorMax = layout.anchorMax;
    }
}

public sealed class AspectAdaptationRectTransformLft : Behaviour
{
    [Serializable]
    public sealed class Aspect
    {
        public Vector2 ratio;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        public Vector2 anchorMin;
        public Vector2 anchorMax;
        public float left;
        public float right;
        public float top;
        public float bottom;
    }

    private static readonly Func<Aspect, Vector2> RatioOf = a => a.ratio;

    public List<Aspect> aspects = new();
    public RectTransform? rectTransform;

    /// <summary>Starts over with no layouts.</summary>
    public void Reset() => aspects = new List<Aspect>();

    protected override void Awake()
    {
        var camera = SceneCamera.GetMainCamera();
        int i = camera is null ? -1 : AspectRanges.Find(aspects, RatioOf, camera.Aspect);
        if (i < 0) return;
        var layout = aspects[i];
        rectTransform = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no canvas rectangle to lay out.");
        rectTransform.Rotation = AspectRanges.FromDegrees(layout.rotation);
        rectTransform.LocalScale = layout.scale;
        rectTransform.AnchorMin = layout.anchorMin;
        rectTransform.AnchorMax = layout.anchorMax;
        rectTransform.OffsetMin = new Vector2(layout.left, layout.bottom);
        rectTransform.OffsetMax = new Vector2(layout.right, layout.top);
    }
}
