// Grows, fades in and animates one object while the pointer (or the menu selection) is over
// this one. With the defaults (no growth, no fade, no animation names) it changes nothing.
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput;

public sealed class ButtonSelectReaction : SelectReactionBase
{
    public SceneObject? scaleObj;
    public SceneObject? animObj;
    public SceneObject? alphaObj;
    private Renderer? alphaRenderer;
    private Vector3 initialScale;

    protected override void Prepare()
    {
        if (!scaleObj.IsAlive()) scaleObj = SceneObject;
        if (!animObj.IsAlive()) animObj = SceneObject;
        if (!alphaObj.IsAlive()) alphaObj = SceneObject;
        initialScale = scaleObj!.Transform.LocalScale;
        alphaRenderer = alphaObj!.GetComponent<Renderer>();
    }

    protected override void Apply()
    {
        ScaleOf(scaleObj, initialScale);
        AlphaOf(alphaRenderer);
    }

    protected override void Play(string animName) => PlayOn(animObj, animName);
}
