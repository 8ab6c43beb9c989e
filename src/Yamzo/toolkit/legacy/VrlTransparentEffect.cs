// Fades an object's renderers (and, inverted, a second object's) when an animation event names
// it: "AE_TransparentEffect" carries the object's name, the end alpha and the frame count. A
// fade runs at a fixed step per frame until it reaches the end alpha; events that arrive while
// one runs are ignored. With autoZ the object comes forward during the fade.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Messaging;

namespace Tiko.Legacy.ToolKit;

public sealed class VrlTransparentEffect : Behaviour
{
    public const string DefaultEventName = "AE_TransparentEffect";

    public bool autoZ;
    public float speed = 1f;
    public bool isApply = true;
    public SceneObject? targetEffect;
    public SceneObject? targetInvertedEffect;
    public string eventName = DefaultEventName;

    // Collected when a fade starts, so the per-frame steps only set colours.
    private List<Renderer> renderers = new();
    private List<Renderer> invertedRenderers = new();
    private string listenedName = DefaultEventName;
    private bool running;
    private float duration, step, startAlpha, endAlpha = 1f, currentAlpha, startZ;

    public bool IsRunning => running;

    public float CurrentAlpha => currentAlpha;

    protected override void Awake()
    {
        running = false;
        if (!targetEffect.IsAlive()) targetEffect = SceneObject;
        startZ = targetEffect!.Transform.LocalPosition.Z;
        listenedName = eventName;
        MessageBus.AddListener<AnimationEvent>(listenedName, OnEffect);
    }

    protected override void OnDestroy() => MessageBus.RemoveListener<AnimationEvent>(listenedName, OnEffect);

    private void OnEffect(AnimationEvent e)
    {
        if (e is null || e.StringParameter != SceneObject.Name || running || !isApply) return;
        endAlpha = e.FloatParameter;
        int frames = e.IntParameter;
        renderers = Collect(targetEffect);
        invertedRenderers = Collect(targetInvertedEffect);
        if (frames < 1)
        {
            currentAlpha = endAlpha;
            SetAlpha(endAlpha);
            if (autoZ && endAlpha == 0f) SetZ(startZ);
            return;
        }
        if (autoZ && Camera.Main.IsAlive()) SetZ(Camera.Main!.Transform.Position.Z + 0.5f);
        startAlpha = 1f - endAlpha;
        currentAlpha = startAlpha;
        duration = frames / (speed * 60f);
        step = Time.FixedDeltaTime * speed / duration;
        if (endAlpha < startAlpha) step = -step;
        running = true;
    }

    protected override void Update()
    {
        if (!running) return;
        bool reached = step >= 0f ? currentAlpha >= endAlpha : currentAlpha <= endAlpha;
        if (reached)
        {
            currentAlpha = endAlpha;
            SetAlpha(endAlpha);
            running = false;
            if (autoZ && endAlpha == 0f) SetZ(startZ);
        }
        else SetAlpha(currentAlpha);
        currentAlpha += step;
    }

    private void SetZ(float z)
    {
        var p = targetEffect!.Transform.LocalPosition;
        targetEffect.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    private static List<Renderer> Collect(SceneObject? target) =>
        target.IsAlive() ? target!.GetComponentsInChildren<Renderer>(true) : new List<Renderer>();

    private void SetAlpha(float alpha)
    {
        Apply(renderers, alpha);
        Apply(invertedRenderers, 1f - alpha);
    }

    private static void Apply(List<Renderer> list, float alpha)
    {
        foreach (var r in list)
        {
            if (!r.IsAlive()) continue;
            var material = r.Material;
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
