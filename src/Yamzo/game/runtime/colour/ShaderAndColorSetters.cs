// State actions that set a material's shader (by name; "RGBA" in the name is read as "RGB+A")
// and main colour on an object or its whole tree, once on entry or every frame. The colour
// parameters are clamped into [0, 1] on entry and the clamped values written back. They change
// each renderer's own material, never the shared one.
using System;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class ShaderAndColorAction : OwnerTreeAction
{
    public FsmString shaderName = new();
    public FsmFloat R = new();
    public FsmFloat G = new();
    public FsmFloat B = new();
    public FsmFloat A = new();

    /// <summary>Skip objects whose material has no main colour.</summary>
    protected virtual bool NeedsMainColour => false;

    public override void Reset()
    {
        base.Reset();
        shaderName = new FsmString();
        R = 0f;
        G = 0f;
        B = 0f;
        A = 0f;
    }

    protected override void ClampParameters()
    {
        Clamp01(R);
        Clamp01(G);
        Clamp01(B);
        Clamp01(A);
    }

    protected override void Apply(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        if (r is null) return;
        var m = r.Material;
        if (NeedsMainColour && !m.HasProperty(MainColour)) return;
        if (!shaderName.IsNone && shaderName.Value.Length > 0)
        {
            if (shaderName.Value.Contains("RGBA", StringComparison.Ordinal)) shaderName.Value = shaderName.Value.Replace("RGBA", "RGB+A", StringComparison.Ordinal);
            m.Shader = Shader.Find(shaderName.Value);
        }
        m.Color = new Color(R.Value, G.Value, B.Value, A.Value);
    }
}

public sealed class YZ2_QB_SetShaderAndColor : ShaderAndColorAction { }

public sealed class YZ3_QB_SetShaderAndColor : ShaderAndColorAction { }

public sealed class QB_SetShaderAndColor : ShaderAndColorAction { }

/// <summary>Also leaves alone objects whose material has no "_Color".</summary>
public sealed class QH_SetShaderAndColor : ShaderAndColorAction
{
    protected override bool NeedsMainColour => true;
}
