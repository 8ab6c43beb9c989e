// State actions that set the outline shader's parameters (main colour, "_OutlineSize",
// "_TexInfluence" and the vector "_OutlineColor") on listed objects, alone or with their trees,
// on entry; with everyFrame they go on each frame over the listed objects and all their
// descendants whatever `recursive` says. The three members differ in what they test and clamp.
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class OutlineSetterAction : AppearanceAction
{
    public const string OutlineSizeProperty = "_OutlineSize";
    public const string TexInfluence = "_TexInfluence";
    public const string OutlineColour = "_OutlineColor";

    public FsmSceneObject[] objs = System.Array.Empty<FsmSceneObject>();

    public override void OnEnter()
    {
        WalkListed(Recursive);
        if (!EveryFrame) Finish();
    }

    public override void OnUpdate() => WalkListed(true);

    protected abstract bool Recursive { get; }
    protected abstract bool EveryFrame { get; }

    private void WalkListed(bool recursive)
    {
        if (objs is null) return;
        for (int i = 0; i < objs.Length; i++)
        {
            var o = objs[i]?.Value;
            if (o.IsAlive()) Walk(o!.Transform, recursive);
        }
    }

    /// <summary>The object's own material when it has a mesh renderer that holds one.</summary>
    protected static Material? MaterialOf(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        return r is not null && r.SharedMaterial.IsAlive() ? r.Material : null;
    }
}

/// <summary>Every group always set, each colour component clamped into [0, 1] and written back.</summary>
public abstract class ComponentOutlineSetter : OutlineSetterAction
{
    public FsmFloat A = new();
    public FsmFloat R = new();
    public FsmFloat G = new();
    public FsmFloat B = new();
    public FsmFloat OutlineSize = new();
    public FsmFloat TextureInfluence = new();
    public FsmFloat OutlineR = new();
    public FsmFloat OutlineG = new();
    public FsmFloat OutlineB = new();
    public FsmFloat OutlineA = new();
    public FsmBool everyFrame = new();
    public FsmBool recursive = new();

    protected override bool Recursive => recursive.Value;
    protected override bool EveryFrame => everyFrame.Value;

    protected void ClampAll()
    {
        Clamp01(R); Clamp01(G); Clamp01(B); Clamp01(A);
        Clamp01(OutlineR); Clamp01(OutlineG); Clamp01(OutlineB); Clamp01(OutlineA);
    }

    protected Color MainColor => new(R.Value, G.Value, B.Value, A.Value);
    protected Vector4 OutlineVector => new(OutlineR.Value, OutlineG.Value, OutlineB.Value, OutlineA.Value);
}

public sealed class SetOutlineShaderParameters : ComponentOutlineSetter
{
    protected override void Apply(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        if (r is null) return;
        ClampAll();
        var m = r.Material;
        m.Color = MainColor;
        m.SetFloat(OutlineSizeProperty, OutlineSize.Value);
        m.SetFloat(TexInfluence, TextureInfluence.Value);
        m.SetVector(OutlineColour, OutlineVector);
    }
}

/// <summary>Needs a material; each group is set only when all its parameters are in use.</summary>
public sealed class QB_SetOutlineShaderParameters : ComponentOutlineSetter
{
    protected override void Apply(SceneObject obj)
    {
        var m = MaterialOf(obj);
        if (m is null) return;
        ClampAll();
        if (!R.IsNone && !G.IsNone && !B.IsNone && !A.IsNone) m.Color = MainColor;
        if (!OutlineSize.IsNone) m.SetFloat(OutlineSizeProperty, OutlineSize.Value);
        if (!TextureInfluence.IsNone) m.SetFloat(TexInfluence, TextureInfluence.Value);
        if (!OutlineR.IsNone && !OutlineG.IsNone && !OutlineB.IsNone && !OutlineA.IsNone) m.SetVector(OutlineColour, OutlineVector);
    }
}

/// <summary>The colours as two colour values; nothing clamped; each parameter set only when in use.</summary>
public sealed class QB_SetOutlineShaderParametersColorMode : OutlineSetterAction
{
    public FsmColor MainColor = new();
    public FsmFloat OutlineSize = new();
    public FsmFloat TextureInfluence = new();
    public FsmColor OutlineColor = new();
    public FsmBool everyFrame = new();
    public FsmBool recursive = new();

    protected override bool Recursive => recursive.Value;
    protected override bool EveryFrame => everyFrame.Value;

    protected override void Apply(SceneObject obj)
    {
        var m = MaterialOf(obj);
        if (m is null) return;
        if (!MainColor.IsNone) m.Color = MainColor.Value;
        if (!OutlineSize.IsNone) m.SetFloat(OutlineSizeProperty, OutlineSize.Value);
        if (!TextureInfluence.IsNone) m.SetFloat(TexInfluence, TextureInfluence.Value);
        if (!OutlineColor.IsNone)
        {
            var c = OutlineColor.Value;
            m.SetVector(OutlineColour, new Vector4(c.R, c.G, c.B, c.A));
        }
    }
}
