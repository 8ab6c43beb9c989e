// State actions that fade the main colour of an object or its whole tree from a start colour to
// ToColor over `time` seconds, on the shared fade clock, and send finishEvent at the end. The
// YZ3 and unprefixed members also colour UI pictures; QD_SetDistanceTextColor fades one
// distance-field text. ToColor and time are read every frame; leaving the state stops the fade.
using Engine;
using Engine.StateMachines;
using Engine.UI;

namespace Zoriri.Runtime;

public abstract class SetColorAction : AppearanceAction
{
    public const string SilhouetteShader = "TikoUber/RGB+A/TC/Color: Silhouette Alpha";

    public FsmOwnerDefault GO = new();
    public bool FromSelfColor;
    public bool isRecursive;
    public FsmColor FromColor = new();
    public FsmColor ToColor = new();
    public FsmFloat TextureInfluence = 1f;
    public FsmFloat time = new();
    public FsmEvent? finishEvent;

    private SharedFadeClock fade;
    private Color from;
    private Color current;
    private Color startColor;
    private SceneObject? target;
    private bool findingStart;

    /// <summary>Colour UI pictures too (a renderer wins when an object has both).</summary>
    protected virtual bool WithPictures => true;

    public override void Reset()
    {
        GO = new FsmOwnerDefault();
        FromSelfColor = false;
        isRecursive = false;
        FromColor = new FsmColor();
        ToColor = new FsmColor();
        TextureInfluence = 1f;
        time = new FsmFloat();
        finishEvent = null;
    }

    /// <summary>The colour the fade has reached (on the last object coloured).</summary>
    public Color CurrentColor => current;

    public override void OnEnter()
    {
        fade.Restart();
        startColor = default;
        target = GetOwnerDefaultTarget(GO);
        if (target is not null)
        {
            findingStart = true;
            Walk(target.Transform, true);
            findingStart = false;
        }
        from = FromSelfColor ? startColor : FromColor.Value;
    }

    public override void OnUpdate()
    {
        fade.UpdateCount++;
        if (target.IsAlive()) Walk(target!.Transform, isRecursive);
        if (fade.EndsEmpty()) End();
    }

    protected override void Apply(SceneObject obj)
    {
        if (findingStart) { TakeStartColour(obj); return; }
        var m = MaterialOf(obj);
        if (m is null) return;
        if (fade.Counting) { fade.ObjectCount++; return; }
        if (!m.HasProperty(MainColour)) m.Shader = Shader.Find(SilhouetteShader);
        float f = fade.Advance(Time.DeltaTime, time.Value);
        current = Color.Lerp(from, ToColor.Value, f);
        m.Color = current;
        if (f >= 1f) End();
    }

    private void End()
    {
        Finish();
        if (fade.End()) SendEvent(finishEvent);
    }

    private Material? MaterialOf(SceneObject obj)
    {
        var r = obj.GetComponent<Renderer>();
        if (r.IsAlive()) return r!.Material;
        if (!WithPictures) return null;
        var picture = obj.GetComponent<Image>();
        return picture.IsAlive() && picture!.Material.IsAlive() ? picture.Material : null;
    }

    private void TakeStartColour(SceneObject obj)
    {
        if (WithPictures)
        {
            var picture = obj.GetComponent<Image>();
            if (picture.IsAlive())
            {
                if (picture!.Material.IsAlive() && picture.Material!.HasProperty(MainColour)) startColor = picture.Color;
                return;
            }
        }
        var r = obj.GetComponent<Renderer>();
        if (r.IsAlive() && r!.Material.HasProperty(MainColour)) startColor = r.Material.Color;
    }
}

/// <summary>Renderers only.</summary>
public sealed class YZ2_QB_SetColor : SetColorAction
{
    protected override bool WithPictures => false;
}

public sealed class YZ3_QB_SetColor : SetColorAction { }

public sealed class QB_SetColor : SetColorAction { }

/// <summary>Fades the colour of one distance-field text; without FromSelfColor it also keeps the material's main
/// colour at the from colour. No shader is changed.</summary>
public sealed class QD_SetDistanceTextColor : FsmStateAction
{
    public FsmOwnerDefault GO = new();
    public bool FromSelfColor;
    public FsmColor FromColor = new();
    public FsmColor ToColor = new();
    public FsmFloat time = new();
    public FsmEvent? finishEvent;

    private SharedFadeClock fade;
    private Color from;
    private SceneObject? target;
    private TextMesh? text;

    public override void Reset()
    {
        GO = new FsmOwnerDefault();
        FromSelfColor = false;
        FromColor = new FsmColor();
        ToColor = new FsmColor();
        time = new FsmFloat();
        finishEvent = null;
    }

    public override void OnEnter()
    {
        fade.Restart();
        target = GetOwnerDefaultTarget(GO);
        text = target?.GetComponent<TextMesh>();
        var start = text.IsAlive() ? text!.Color : default;
        from = FromSelfColor ? start : FromColor.Value;
    }

    public override void OnUpdate()
    {
        fade.UpdateCount++;
        Step();
        if (fade.EndsEmpty()) End();
    }

    private void Step()
    {
        if (!target.IsAlive()) return;
        var r = target!.GetComponent<Renderer>();
        if (!r.IsAlive()) return;
        if (fade.Counting) { fade.ObjectCount++; return; }
        if (!FromSelfColor) r!.Material.Color = from;
        float f = fade.Advance(Time.DeltaTime, time.Value);
        if (text.IsAlive()) text!.Color = Color.Lerp(from, ToColor.Value, f);
        if (f >= 1f) End();
    }

    private void End()
    {
        Finish();
        if (fade.End()) SendEvent(finishEvent);
    }
}
