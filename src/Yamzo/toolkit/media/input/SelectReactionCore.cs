// What the two hover reactions share: the transition factor that runs from 0 (at rest) to 1
// (selected) over `duration` while the pointer or the menu selection is on the object and
// back while it is not, the growth of scale objects and the fade of a material's alpha.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.Animation;

namespace Tiko.ToolKit.LegacyInput;

public abstract class SelectReactionBase : Behaviour
{
    public float duration = 0.15f;
    public AnimationCurve? scaleCurve = LinearCurve();
    public float scaleAmount;
    public string animEnter = "";
    public string animExit = "";
    public float soundVolume = 1f;
    public AnimationCurve? alphaCurve = LinearCurve();
    public float alphaAmount;
    public string alphaPropName = "_Color";
    public bool alphaPropIsVector = true;
    public bool alphaMatShared;
    public float animationFactor;
    public float animationDirection = -1f;

    private static AnimationCurve LinearCurve() => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected override void OnEnable()
    {
        if (scaleCurve is null || scaleCurve.Length == 0) scaleCurve = LinearCurve();
        if (alphaCurve is null || alphaCurve.Length == 0) alphaCurve = LinearCurve();
        Prepare();
        Apply();
    }

    /// <summary>Fills the missing objects with the own one and takes the starting scales and renderers.</summary>
    protected abstract void Prepare();

    /// <summary>Applies scale and alpha for the current factor.</summary>
    protected abstract void Apply();

    /// <summary>Plays a named animation (and its sound) on the animation objects.</summary>
    protected abstract void Play(string animName);

    private void OnMouseEnterMT()
    {
        animationDirection = 1f;
        Play(animEnter);
    }

    private void OnMouseExitMT()
    {
        animationDirection = -1f;
        Play(animExit);
    }

    protected override void Update()
    {
        float step = MathF.Abs(duration) < 1e-6f ? 1f : Time.DeltaTime / duration;
        float factor = Math.Clamp(animationFactor + step * animationDirection, 0f, 1f);
        if (factor == animationFactor) return;
        animationFactor = factor;
        Apply();
    }

    protected void PlayOn(SceneObject? target, string animName)
    {
        if (string.IsNullOrEmpty(animName)) return;
        Anim.PlayWithSound(target, animName, duration, speedIsTime: true, wrapMode: WrapMode.Once, soundVolume: soundVolume, alignSound: true);
    }

    protected void ScaleOf(SceneObject? target, Vector3 initial)
    {
        if (scaleAmount == 0f || !target.IsAlive()) return;
        target!.Transform.LocalScale = initial * (1f + scaleCurve!.Evaluate(animationFactor) * scaleAmount);
    }

    protected void AlphaOf(Renderer? renderer)
    {
        if (!renderer.IsAlive() || alphaAmount <= 0f) return;
        var material = alphaMatShared ? renderer!.SharedMaterial : renderer!.Material;
        if (material is null || !material.HasProperty(alphaPropName))
        {
            renderer.Enabled = animationDirection > 0f;
            return;
        }
        float value = alphaCurve!.Evaluate(animationFactor) * alphaAmount;
        if (alphaPropIsVector)
        {
            var c = material.GetColor(alphaPropName);
            material.SetColor(alphaPropName, new Color(c.R, c.G, c.B, value));
        }
        else material.SetFloat(alphaPropName, value);
    }
}
