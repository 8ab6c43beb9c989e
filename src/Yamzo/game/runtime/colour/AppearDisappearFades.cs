// State actions that fade listed objects (or their whole trees) in from alpha 0 to 1 or out from
// 1 to 0 over timeToFinish seconds on the shared fade clock, and send finishEvent at the end.
// The members differ in the shader they put on each material, the end colour and where the
// alpha is written (the main colour, or a distance-field text's face and underlay colours).
// The objects are counted in the first update of each visit, and a fade-in's alpha stops at 1.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public abstract class AppearDisappearAction : AppearanceAction
{
    public const string BlendAlphaShader = "TikoUber/RGB+A/TC/Blend: Alpha";

    public FsmSceneObject[] objs = System.Array.Empty<FsmSceneObject>();
    public FsmFloat timeToFinish = new();
    public FsmBool appare = new();
    public FsmBool dissappare = new();
    public FsmBool recursive = new();
    public FsmEvent? finishEvent;

    private SharedFadeClock fade;

    /// <summary>The warning logged on entry when neither or both directions are set.</summary>
    protected virtual string ConfiguredWrong => "Action configured wrong";

    protected abstract ILog Log { get; }

    public override void Reset()
    {
        objs = System.Array.Empty<FsmSceneObject>();
        timeToFinish = new FsmFloat();
        appare = false;
        dissappare = false;
        recursive = false;
        finishEvent = null;
    }

    public override void OnEnter()
    {
        fade.Restart();
        if (appare.Value == dissappare.Value) Log.Warning(ConfiguredWrong);
    }

    public override void OnUpdate()
    {
        fade.UpdateCount++;
        if (objs is not null)
            for (int i = 0; i < objs.Length; i++)
            {
                var o = objs[i]?.Value;
                if (o.IsAlive()) Walk(o!.Transform, recursive.Value);
            }
        if ((appare.Value || dissappare.Value) && fade.EndsEmpty()) End();
    }

    /// <summary>The renderer this member fades on the object, or null to skip it.</summary>
    protected abstract Renderer? RendererOf(SceneObject obj);

    /// <summary>The shader this member puts on the material each time (or none).</summary>
    protected virtual void PutShader(Renderer r, Material m) { }

    /// <summary>The colour at the end of the fade, before the last alpha is written.</summary>
    protected abstract void SetEndColour(Renderer r, Material m, float alpha);

    protected virtual void WriteAlpha(Renderer r, Material m, float alpha) => SetMainAlpha(m, alpha);

    protected override void Apply(SceneObject obj)
    {
        var r = RendererOf(obj);
        if (r is null) return;
        if (fade.Counting) { fade.ObjectCount++; return; }
        var m = r.Material;
        PutShader(r, m);
        if (dissappare.Value)
        {
            float f = 1f - fade.Advance(Time.DeltaTime, timeToFinish.Value);
            if (f <= 0f) { f = 0f; SetEndColour(r, m, 0f); End(); }
            WriteAlpha(r, m, f);
        }
        if (appare.Value)
        {
            float f = fade.Advance(Time.DeltaTime, timeToFinish.Value);
            if (f >= 1f) { f = 1f; SetEndColour(r, m, 1f); End(); }
            WriteAlpha(r, m, f);
        }
    }

    private void End()
    {
        Finish();
        if (fade.End()) SendEvent(finishEvent);
    }

    /// <summary>The object's mesh renderer when it holds a material.</summary>
    protected static Renderer? WithMaterial(Renderer? r) => r is not null && r.SharedMaterial.IsAlive() ? r : null;
}

/// <summary>Only "_Color" materials; no shader change; ends at the present colour.</summary>
public sealed class AppareDissappareGO : AppearDisappearAction
{
    private static readonly ILog log = LogFactory.CreateFor<AppareDissappareGO>();

    protected override ILog Log => log;
    protected override string ConfiguredWrong => "AppareDissappareGO FSM state was configured wrong";

    protected override Renderer? RendererOf(SceneObject obj)
    {
        var r = MeshRendererOf(obj);
        return r is not null && r.Material.HasProperty(MainColour) ? r : null;
    }

    protected override void SetEndColour(Renderer r, Material m, float alpha) => SetMainAlpha(m, alpha);
}

/// <summary>The members whose `alpha` switch is set on entry.</summary>
public abstract class AlphaSwitchFade : AppearDisappearAction
{
    public FsmBool alpha = new();

    public override void Reset()
    {
        base.Reset();
        alpha = new FsmBool();
    }

    public override void OnEnter()
    {
        alpha.Value = true;
        base.OnEnter();
    }
}

/// <summary>Ends at white; the blend-alpha shader on every material.</summary>
public abstract class WhiteEndFade : AlphaSwitchFade
{
    protected override void SetEndColour(Renderer r, Material m, float alpha) => m.Color = new Color(1f, 1f, 1f, alpha);
}

public sealed class YZ2_QB_AppareDissappareGO : WhiteEndFade
{
    private static readonly ILog log = LogFactory.CreateFor<YZ2_QB_AppareDissappareGO>();

    protected override ILog Log => log;

    protected override Renderer? RendererOf(SceneObject obj) => WithMaterial(MeshRendererOf(obj));

    protected override void PutShader(Renderer r, Material m) => m.Shader = Shader.Find(BlendAlphaShader);
}

public sealed class QB_AppearDisappearGO : WhiteEndFade
{
    private static readonly ILog log = LogFactory.CreateFor<QB_AppearDisappearGO>();
    private string shader = BlendAlphaShader;

    protected override ILog Log => log;

    public override void OnEnter()
    {
        base.OnEnter();
        shader = string.Format(System.Globalization.CultureInfo.InvariantCulture, "TikoUber/RGB{0}A/TC/Blend: Alpha", alpha.Value ? "+" : "");
    }

    protected override Renderer? RendererOf(SceneObject obj) => MeshRendererOf(obj);

    protected override void PutShader(Renderer r, Material m) => m.Shader = Shader.Find(shader);
}

/// <summary>Distance-field texts fade their face and underlay alphas under the text shader; other objects their
/// main colour under the blend-alpha shader. No end colour.</summary>
public sealed class QC_AppDissappDistanceText : AlphaSwitchFade
{
    public const string FaceColour = "_FaceColor";
    public const string UnderlayColour = "_UnderlayColor";

    private static readonly ILog log = LogFactory.CreateFor<QC_AppDissappDistanceText>();

    protected override ILog Log => log;

    protected override Renderer? RendererOf(SceneObject obj)
    {
        var text = obj.GetComponent<TextMesh>();
        return text.IsAlive() ? text : WithMaterial(MeshRendererOf(obj));
    }

    protected override void PutShader(Renderer r, Material m) => m.Shader = Shader.Find(r is TextMesh ? TextMesh.ShaderName : BlendAlphaShader);

    protected override void SetEndColour(Renderer r, Material m, float alpha) { }

    protected override void WriteAlpha(Renderer r, Material m, float alpha)
    {
        if (r is not TextMesh) { SetMainAlpha(m, alpha); return; }
        SetAlphaOf(m, FaceColour, alpha);
        SetAlphaOf(m, UnderlayColour, alpha);
    }

    private static void SetAlphaOf(Material m, string property, float alpha)
    {
        var c = m.GetColor(property);
        c.A = alpha;
        m.SetColor(property, c);
    }
}
