// Small restyling actions: fitting a distance-field text's font size so the text spans its box
// less a margin, and moving the gradient (and for the mesh form the pivot, size and corner
// radius) of the toolkit's rounded-rectangle shapes. Values marked none are left alone and,
// with the debug flag, reported.
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace Zoriri.Runtime;

/// <summary>
/// Fits a text by measuring it once and scaling its font size in proportion, and edits rounded
/// rectangles through a shared base action. RoundRectActionBase checks the target and hands a live
/// object to ApplyTo, where each subclass finds its own component and passes Apply a setter for
/// every variable. The setter runs only if the variable is given. Report leaves the log level to
/// the subclass.
/// </summary>
public class QA_CSF_Test : FsmStateAction
{
    private static readonly ILog log = LogFactory.Create(typeof(QA_CSF_Test), null);

    public FsmSceneObject goWithText = new();
    /// <summary>
    /// A fraction of the box's width, not a percentage: 0 fills the width, 0.1 leaves a tenth of it
    /// free, 1 brings the font size to 0.
    /// </summary>
    public float weightProcent;
    public bool debogLog;

    public override void OnEnter()
    {
        // Each failed check throws to leave early; the catch logs it, the font size stays as it
        // was and the action still finishes.
        try
        {
            if (goWithText.IsNone) throw new InvalidOperationException(goWithText + " is None");
            var text = goWithText.Value.IsAlive() ? goWithText.Value!.GetComponent<TextMesh>() : null;
            if (!text.IsAlive()) throw new InvalidOperationException($"{goWithText.Name} holds no distance-field text");
            // The bounds read below must belong to the present text and font size, so the layout
            // is brought up to date first.
            text!.ForceMeshUpdate();
            float s = text.FontSize;
            float w = MathF.Abs(text.RectSize.X);
            var b = text.TextBounds;
            float m = MathF.Max(b.Center.X + b.Extents.X, b.Center.Y + b.Extents.Y);
            if (!(m > 0f)) throw new InvalidOperationException($"{goWithText.Name}: the text has no extent to fit");
            // Drawn size grows with font size, and twice the reach m stands for the full span of a
            // text centred on its origin. With s 5, w 20, weightProcent 0.1 and m 12 the result is
            // 5 * 18 / 24 = 3.75. The check above keeps m from being zero here.
            text.FontSize = s * (w - weightProcent * w) / (2f * m);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
        }
        Finish();
    }
}

public abstract class RoundRectActionBase : FsmStateAction
{
    public FsmSceneObject go = new();
    public FsmFloat gradientX = new();
    public FsmFloat gradientY = new();
    public FsmBool debugLog = false;

    /// <summary>
    /// Callers test debugLog first, so an implementation only writes the message.
    /// </summary>
    protected abstract void Report(string message);

    /// <summary>Sets the value when given, else reports "{name} is None"; a success reports an empty message.</summary>
    protected void Apply(NamedVariable v, string name, Action set)
    {
        if (v.IsNone)
        {
            if (debugLog.Value) Report(name + " is None");
            return;
        }
        set();
        if (debugLog.Value) Report("");
    }

    protected abstract void ApplyTo(SceneObject obj);

    public override void OnEnter()
    {
        if (go.IsNone)
        {
            if (debugLog.Value) Report("Go is None");
            Finish();
            return;
        }
        if (!go.Value.IsAlive()) return;
        ApplyTo(go.Value!);
        Finish();
    }
}

public class QA_RoundRectGraphics : RoundRectActionBase
{
    private static readonly ILog log = LogFactory.Create(typeof(QA_RoundRectGraphics), null);

    protected override void Report(string message) => log.Debug(message);

    protected override void ApplyTo(SceneObject obj)
    {
        var shape = obj.GetComponent<RoundRectGraphic>()?.roundRect;
        if (shape is null) return;
        // Each axis is written alone, so a none on one leaves the other free to change.
        Apply(gradientX, "gradientX", () => shape.gradientPosition.X = gradientX.Value);
        Apply(gradientY, "gradientY", () => shape.gradientPosition.Y = gradientY.Value);
    }
}

public class QA_RoundRectMesh : RoundRectActionBase
{
    private static readonly ILog log = LogFactory.Create(typeof(QA_RoundRectMesh), null);

    public FsmFloat borderRadius = new() { IsNone = true };
    public FsmVector2 pivot = new() { IsNone = true };
    public FsmVector2 size = new() { IsNone = true };

    /// <summary>
    /// Base field initialisers have already run, so the gradient variables are replaced here to
    /// start as none, like the three above.
    /// </summary>
    public QA_RoundRectMesh()
    {
        gradientX = new FsmFloat { IsNone = true };
        gradientY = new FsmFloat { IsNone = true };
    }

    protected override void Report(string message) => log.Info(message);

    protected override void ApplyTo(SceneObject obj)
    {
        var mesh = obj.GetComponent<RoundRectMesh>();
        if (!mesh.IsAlive()) return;
        var shape = mesh!.roundRect;
        // Pivot and size belong to the mesh component, so they are applied even without a shape;
        // gradient and radius are then skipped without a report.
        if (shape is not null)
        {
            Apply(gradientX, "gradientX", () => shape.gradientPosition.X = gradientX.Value);
            Apply(gradientY, "gradientY", () => shape.gradientPosition.Y = gradientY.Value);
        }
        Apply(pivot, "pivot", () => mesh.pivot = pivot.Value);
        Apply(size, "size", () => mesh.size = size.Value);
        if (shape is not null) Apply(borderRadius, "borderRadius", () => shape.borderRadius = borderRadius.Value);
    }
}
