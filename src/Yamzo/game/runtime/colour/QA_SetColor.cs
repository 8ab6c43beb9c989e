// A state action that fades the "_Alpha" property of vector-picture materials (those whose name
// holds "Grad" or "Linear") towards a target at a constant speed, one routine per material on the
// machine's component, after giving each the matching alpha shader. A time of 0 sets the alpha at
// once. The material list is kept for the action's life: a later entry handles the earlier
// entries' materials again as well.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Runtime;

/// <summary>
/// OnEnter settles the two shaders, gathers matching renderers through Collect or Examine, then
/// goes through the gathered list to swap shaders and start a Fade or write the alpha directly.
/// Each Fade moves its material a little per frame and calls Finish on reaching the target. The
/// routines share the alpha field as their target, so changing it during a fade redirects them at
/// their old speeds.
/// </summary>
public sealed class QA_SetColor : FsmStateAction
{
    public enum TypeChangeColor { SELF = 0, ALL_CHILD = 1 }

    public enum AddMeshType { MESH_RENDERER = 0, SKINNED_MESH_RENDERER = 1, BOTH = 2 }

    public const string GradShaderName = "SVG/Complex/Alpha";
    public const string LinearShaderName = "SVG/LinearAtlas/Alpha";
    public const string AlphaProperty = "_Alpha";

    public FsmOwnerDefault gameObject = new();
    public TypeChangeColor changeColorType;
    public AddMeshType meshType;
    public float alpha;
    public float time;
    public Shader? gradShader;
    public Shader? linearShader;
    public bool waitEndAction;
    public bool getDisbaleChild;
    public FsmFloat speed = new();

    /// <summary>
    /// Each entry appends to this list without looking for duplicates, so a renderer gathered on
    /// two entries is held twice.
    /// </summary>
    private readonly List<(Renderer Renderer, Material Material)> materials = new();
    private float step;
    private SceneObject? target;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        changeColorType = TypeChangeColor.SELF;
        meshType = AddMeshType.MESH_RENDERER;
        alpha = 0f;
        time = 0f;
        gradShader = null;
        linearShader = null;
        waitEndAction = false;
        getDisbaleChild = false;
        speed = new FsmFloat();
    }

    /// <summary>The frame step of the last routine frame.</summary>
    public float LastStep => step;

    public override void OnEnter()
    {
        // A live shader already in the field is kept; a looked-up one is stored, so later entries
        // reuse it.
        if (!gradShader.IsAlive()) gradShader = Shader.Find(GradShaderName);
        if (!linearShader.IsAlive()) linearShader = Shader.Find(LinearShaderName);
        target = GetOwnerDefaultTarget(gameObject);
        if (target is not null)
        {
            if (changeColorType == TypeChangeColor.ALL_CHILD) Collect(target.Transform);
            else Examine(target);
        }
        // The loop runs over a copy, so a change to the list meanwhile cannot break the
        // enumeration.
        foreach (var (renderer, material) in materials.ToArray())
        {
            // Objects gathered on an earlier entry may have been destroyed since.
            if (!renderer.IsAlive() || !material.IsAlive()) continue;
            // "Grad" is tested first, so a name holding both words gets the gradient shader.
            if (material.Name.Contains("Grad", StringComparison.Ordinal)) material.Shader = gradShader!;
            else if (material.Name.Contains("Linear", StringComparison.Ordinal)) material.Shader = linearShader!;
            if (!material.HasProperty(AlphaProperty)) continue;
            // The speed is distance over time, so each material needs about the same time wherever
            // it starts: from 1 to 0.25 in 3 seconds gives 0.25 per second. A negative time
            // changes no alpha.
            if (time > 0f) StartRoutine(Fade(renderer, material, MathF.Abs(material.GetFloat(AlphaProperty) - alpha) / time));
            else if (time == 0f) material.SetFloat(AlphaProperty, alpha);
        }
        // Without waitEndAction the action finishes here, right after the fades are started.
        if (!waitEndAction) Finish();
    }

    private void Collect(Transform node)
    {
        // An inactive object cuts off its whole subtree, the starting object included. The SELF
        // mode calls Examine directly and skips this test.
        if (!getDisbaleChild && !node.SceneObject.ActiveInHierarchy) return;
        Examine(node.SceneObject);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    private void Examine(SceneObject obj)
    {
        var mesh = obj.GetComponent<MeshRenderer>();
        Renderer? taken;
        // With BOTH, a live mesh renderer is preferred and the skinned one is taken only in its
        // absence, so an object adds at most one entry.
        if (mesh.IsAlive() && meshType != AddMeshType.SKINNED_MESH_RENDERER) taken = mesh;
        else
        {
            var skinned = obj.GetComponent<SkinnedMeshRenderer>();
            taken = skinned.IsAlive() && meshType != AddMeshType.MESH_RENDERER ? skinned : null;
        }
        // The name is checked on the shared material, so the renderer's own material is requested
        // only for objects that match.
        if (taken is null || !IsVectorMaterial(taken.SharedMaterial)) return;
        materials.Add((taken, taken.Material));
    }

    private static bool IsVectorMaterial(Material? m) =>
        m.IsAlive() && (m!.Name.Contains("Grad", StringComparison.Ordinal) || m.Name.Contains("Linear", StringComparison.Ordinal));

    private IEnumerator Fade(Renderer renderer, Material material, float speed)
    {
        while (renderer.IsAlive() && material.IsAlive())
        {
            float now = material.GetFloat(AlphaProperty);
            // Exact comparison works because MoveTowards returns the target itself once it is
            // within one step: from 0.3 towards 0.25 with a step of 0.1 it gives 0.25, and the
            // next frame ends the routine.
            if (now == alpha) { Finish(); yield break; }
            // This is the parameter, in alpha units per second, which hides the field of the same
            // name.
            step = Time.DeltaTime * speed;
            material.SetFloat(AlphaProperty, Mathf.MoveTowards(now, alpha, step));
            yield return null;
        }
    }
}
