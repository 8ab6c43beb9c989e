// Puts the outline shader on an object (and, when asked, its descendants except the named
// children and their subtrees) with an outline colour and size: at once, staying active until
// the state is left, or faded in over a time in real time (size growing linearly, alpha easing
// in and out from what an outlined renderer already showed), finishing once the fade is done.
using System;
using System.Collections;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public class QC_MakeOutline : FsmStateAction
{
    public const string OutlineShader = "TikoUber/RGB+A/TC/Compose: Outline";

    public FsmOwnerDefault GO = new();
    public FsmColor OutlineColor = new();
    public FsmFloat OutlineSize = new();
    public FsmBool Use8Sample = false;
    public bool isRecursive;
    public FsmArray UnprocessedObjectsNames = new() { ElementKind = VariableKind.String };
    public FsmBool SetOutlineByTime = false;
    public FsmFloat _Time = new();

    private SceneObject? target;
    private Routine? fade;

    public override void OnEnter()
    {
        target = GetOwnerDefaultTarget(GO);
        if (!SetOutlineByTime.Value)
        {
            RecursiveMakeOutline(target, OutlineColor.Value, OutlineSize.Value);
            return;
        }
        fade = StartRoutine(MakeOutlineByTime(_Time.Value));
    }

    public override void OnExit()
    {
        if (fade is not null) StopRoutine(fade);
        fade = null;
    }

    private void RecursiveMakeOutline(SceneObject? obj, Color colour, float size)
    {
        if (!obj.IsAlive()) return;
        var renderer = obj!.GetComponent<Renderer>();
        if (renderer.IsAlive())
        {
            // The renderer's own copy (of its material, or of its kind's default one).
            var m = renderer!.Material;
            if (m.Shader.Name != OutlineShader) m.Shader = Shader.Find(OutlineShader);
            if (Use8Sample.Value) m.SetFloat("_Use8Samples", 1f);
            m.SetColor("_OutlineColor", colour);
            m.SetFloat("_OutlineSize", size);
        }
        if (!isRecursive) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (Array.IndexOf(UnprocessedObjectsNames.Values, child.Name) < 0) RecursiveMakeOutline(child, colour, size);
        }
    }

    private IEnumerator MakeOutlineByTime(float time)
    {
        var c = OutlineColor.Value;
        float start = Time.RealtimeSinceStartup;
        float size0 = 0f, alpha0 = 0f;
        if (target.IsAlive())
        {
            foreach (var r in target!.GetComponentsInChildren<Renderer>(false))
            {
                if (!r.IsActiveAndEnabled || !r.SharedMaterial.IsAlive() || r.SharedMaterial!.Shader.Name != OutlineShader) continue;
                size0 = r.SharedMaterial.GetFloat("_OutlineSize");
                alpha0 = r.SharedMaterial.GetColor("_OutlineColor").A;
                break;
            }
        }
        float f = 0f;
        while (f < 1f)
        {
            f = time > 0f ? Math.Clamp((Time.RealtimeSinceStartup - start) / time, 0f, 1f) : 1f;
            float h = 3f * f * f - 2f * f * f * f;
            float alpha = h * OutlineColor.Value.A + (1f - h) * alpha0;
            float size = size0 + f * (OutlineSize.Value - size0);
            RecursiveMakeOutline(target, new Color(c.R, c.G, c.B, alpha), size);
            yield return null;
        }
        fade = null;
        Finish();
    }
}
