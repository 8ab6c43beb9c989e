// The hover reaction for lists of objects: every scale object grows from its own starting
// scale, every alpha renderer fades (gone ones are skipped), every animation object animates.
// A missing or empty list means the own object.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

public sealed class ButtonSelectReaction2 : SelectReactionBase
{
    public List<SceneObject>? scaleObjects;
    public List<SceneObject>? animObjects;
    public List<SceneObject>? alphaObjects;
    private Vector3[] scaleValues = System.Array.Empty<Vector3>();
    private Renderer?[] alphaRenderers = System.Array.Empty<Renderer?>();

    protected override void Prepare()
    {
        scaleObjects = OrOwn(scaleObjects);
        animObjects = OrOwn(animObjects);
        alphaObjects = OrOwn(alphaObjects);
        scaleValues = new Vector3[scaleObjects.Count];
        for (int i = 0; i < scaleValues.Length; i++) scaleValues[i] = scaleObjects[i].IsAlive() ? scaleObjects[i].Transform.LocalScale : Vector3.One;
        alphaRenderers = new Renderer?[alphaObjects.Count];
        for (int i = 0; i < alphaRenderers.Length; i++) alphaRenderers[i] = alphaObjects[i].IsAlive() ? alphaObjects[i].GetComponent<Renderer>() : null;
    }

    private List<SceneObject> OrOwn(List<SceneObject>? list) => list is { Count: > 0 } ? list : new List<SceneObject> { SceneObject };

    protected override void Apply()
    {
        for (int i = 0; i < scaleValues.Length; i++) ScaleOf(scaleObjects![i], scaleValues[i]);
        for (int i = 0; i < alphaRenderers.Length; i++) AlphaOf(alphaRenderers[i]);
    }

    protected override void Play(string animName)
    {
        foreach (var target in animObjects!) PlayOn(target, animName);
    }
}
