// Small scene components: a child count published in a global, canvas elements stretched over the
// camera view, a language dropdown feeding a food loader, and the chameleon game's debug panel.
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

/// <summary>
/// Passes scene facts and typed or picked values on to state machines, and fits canvas elements to
/// the camera. The child counter and the debug panel write global ints, while the dropdown writes a
/// variable of one machine and then sends that machine an event. The stretcher works once, in
/// Start, so later camera changes don't reach it. None of the four components calls another.
/// </summary>
public sealed class QD_PUS_CounterTrueShot : Behaviour
{
    private static readonly ILog log = LogFactory.CreateFor<QD_PUS_CounterTrueShot>();

    public string globalVarName = "";
    private string? reportedMissing;

    protected override void Update()
    {
        if (string.IsNullOrEmpty(globalVarName)) return;
        // A global of another type fails this pattern too, and so is reported as missing.
        if (FsmVariables.Global.Find(globalVarName) is FsmInt count)
        {
            count.Value = Transform.ChildCount;
            return;
        }
        // Update runs every frame, so remembering the reported name limits the warning to once
        // until globalVarName changes.
        if (reportedMissing == globalVarName) return;
        reportedMissing = globalVarName;
        log.Warning("There is no global int \"{0}\" to count the children of {1} in.", globalVarName, Name);
    }
}

public sealed class QD_SetRectFullScreen : Behaviour
{
    public List<SceneObject> arrGo = new();
    public bool Width = true;
    public bool Height = true;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (!camera.IsAlive()) return;
        // The orthographic size is half the view height: size 5 with aspect 1.6 gives a height of
        // 10 and a width of 16.
        float h = camera!.OrthographicSize, a = camera.Aspect;
        foreach (var go in arrGo)
        {
            if (!go.IsAlive() || go.Transform is not RectTransform rect) continue;
            if (Width) rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, a * 2f * h);
            if (Height) rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 2f * h);
        }
    }
}

public sealed class DropDownIndex : Behaviour
{
    public const string NewFoodEvent = "QG/newFood";

    public FsmComponent? foodLoadFsm;
    public Dropdown? dropD;

    public void DropDownSet(int index)
    {
        if (!foodLoadFsm.IsAlive() || foodLoadFsm!.Fsm is not { } fsm || !dropD.IsAlive()) return;
        // The unsigned casts check both bounds at once: -1 turns into a huge number and fails.
        if ((uint)index < (uint)dropD!.Options.Count && fsm.Variables.Find("Lang") is FsmString lang)
            lang.Value = dropD.Options[index].Text;
        // Sent after the text is stored, so the machine finds the new language when it reacts. It
        // is also sent when the index is out of range, with Lang unchanged.
        foodLoadFsm.SendEvent(NewFoodEvent);
    }
}

public sealed class DELETEscript : Behaviour
{
    public const string GameStateCount = "QG/CHAMELEON/countGameState";
    public const string StageGameCount = "QG/CHAMELEON/countGameInStage";

    /// <summary>
    /// Limits the number to 3..10, so "2" gives 3 and "12" gives 10; text that doesn't parse as an
    /// int gives 5.
    /// </summary>
    public void Game(string text)
        => SetGlobal(GameStateCount, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (n <= 2 ? 3 : n > 10 ? 10 : n) : 5);

    /// <summary>
    /// Limits the number to 1..10. A value too large for an int fails to parse and so gives 1, not
    /// 10.
    /// </summary>
    public void Stage(string text)
        => SetGlobal(StageGameCount, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (n <= 0 ? 1 : n > 10 ? 10 : n) : 1);

    public void Restart() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);

    private static void SetGlobal(string name, int value) => FsmVariables.Global.GetOrAdd<FsmInt>(name).Value = value;
}
