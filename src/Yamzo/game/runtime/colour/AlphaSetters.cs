// State actions that set only the alpha of the main colour on an object or its tree. QB_SetAlpha
// gives a material without "_Color" one of two alpha shaders first; QH_SetAlpha never swaps a
// shader, skips materials without "_Color", and is also called from code (the hint hands build
// one and call RecursiveSetAlpha with an unclamped alpha).
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class AlphaSetterAction : OwnerTreeAction
{
    public FsmFloat alpha = new();

    public override void Reset()
    {
        base.Reset();
        alpha = 0f;
    }

    protected override void ClampParameters() => Clamp01(alpha);
}

public sealed class QB_SetAlpha : AlphaSetterAction
{
    public const string FirstFallbackShader = "Unlit/AlphaSelfIllumWithFade";
    public const string SecondFallbackShader = "TikoUber/RGB+A/TC/Blend: Alpha";

    protected override void Apply(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        if (r is null) return;
        var m = r.Material;
        if (!m.HasProperty(MainColour)) m.Shader = Shader.Find(FirstFallbackShader);
        if (!m.HasProperty(MainColour)) m.Shader = Shader.Find(SecondFallbackShader);
        SetMainAlpha(m, alpha.Value);
    }
}

public sealed class QH_SetAlpha : AlphaSetterAction
{
    protected override bool FinishWithoutTarget => true;

    protected override void Step(Transform t)
    {
        if (isRecursive.Value) RecursiveSetAlpha(t);
        else SetAlpha(t);
    }

    /// <summary>The step on <paramref name="trans"/>, then on each child followed by that child's own recursive call,
    /// so a descendant may be handled more than once (with the same result). <c>alpha</c> is used as it is.</summary>
    public void RecursiveSetAlpha(Transform trans)
    {
        SetAlpha(trans);
        for (int i = 0; i < trans.ChildCount; i++)
        {
            var child = trans.GetChild(i);
            SetAlpha(child);
            RecursiveSetAlpha(child);
        }
    }

    /// <summary>The main colour's alpha of the object's own "_Color" material; anything else is left alone.</summary>
    public void SetAlpha(Transform trans) => Apply(trans.SceneObject);

    protected override void Apply(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        if (r is null) return;
        var m = r.Material;
        if (m.HasProperty(MainColour)) SetMainAlpha(m, alpha.Value);
    }
}
