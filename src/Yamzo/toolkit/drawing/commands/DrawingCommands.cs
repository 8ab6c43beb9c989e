// The small commands around "draw": "enddraw" closes a finished picture (progress, final saves),
// "loadtex" shows saved paintings in zones, "clear_tmp_saves" throws unsaved paintings away (also
// at every scene load, and at a scenario start unless a picture is being coloured), "gccollect"
// releases run-time assets and "pressbtn" presses a sprite-GUI button for the script for two frames.
using System;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;
using Stage = Tiko.ToolKit.Scenario.Stage.Stage;

namespace Tiko.ToolKit.LegacyDrawing.ScenarioCommands;

[Stage("enddraw")]
public class StageEndDraw : Stage
{
    public const string EndPersKey = "[endpers]";

    public static Stage Create(Stage stage, ScenarioEntry source) => new StageEndDraw().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        EndPers(IntArgAt(args, 0, 0), ArgsContain(args, "reset", 1));
        StageDraw.ClearSequence();
        ContourDrawable.TemporarySaves_MakeFinal();
        ScenarioPlayer.SetBoolVar("[enddraw]", true);
        GC.Collect();
        Resources.UnloadUnusedAssets();
        IsFinished = true;
    }

    public static void EndPers(int currPersID, bool resetPersID)
    {
        int stored = PlayerPrefsStore.GetInt(EndPersKey, 0);
        int v = stored < currPersID || resetPersID ? currPersID : stored;
        ScenarioPlayer.SetIntVar(EndPersKey, v);
        PlayerPrefsStore.SetInt(EndPersKey, v);
        PlayerPrefsStore.Save();
    }

    public static void OnScenarioInit() => ScenarioPlayer.SetIntVar(EndPersKey, PlayerPrefsStore.GetInt(EndPersKey, 0));
}

[Stage("loadtex")]
public class StageLoadTex : Stage
{
    public int loadedCount;
    public int drawableCount;

    public static Stage Create(Stage stage, ScenarioEntry source) => new StageLoadTex().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        int children = FindIntArg(args, "children", 1);
        int reset = FindIntArg(args, "reset", 0);
        string variable = FindArg(args, "var");
        foreach (var obj in GatherObjects<EngineObject>())
        {
            var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
            if (!so.IsAlive()) continue;
            if (children != 0)
                so!.Transform.WalkHierarchy<ContourDrawable>(zone => LoadTex(zone, reset), false, true);
            else if (so!.GetComponent<ContourDrawable>() is { } own && own.IsAlive())
                LoadTex(own, reset);
        }
        if (variable.Length > 0) ScenarioPlayer.SetBoolVar("[" + variable + "]", loadedCount > 0);
        IsFinished = true;
    }

    public void LoadTex(ContourDrawable drawable, int reset)
    {
        if (reset != 0) drawable.ResetDrawable();
        if (reset != 1) drawable.ForceLoadUserPainting();
        drawableCount++;
        if (drawable.UserPaintingExists) loadedCount++;
    }
}

[Stage("clear_tmp_saves")]
public class StageClearTmpSaves : Stage
{
    public static Stage Create(Stage stage, ScenarioEntry source) => new StageClearTmpSaves().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        Clear();
        IsFinished = true;
    }

    private static void Clear()
    {
        StageDraw.ClearSequence();
        ContourDrawable.TemporarySaves_Clear();
    }

    // Another scenario starting while a picture is being coloured (a second player in the room, a short scene
    // of the shell) must not throw the child's unsaved painting away, nor end the drawing under it.
    public static void OnScenarioInit()
    {
        if (!StageDraw.IsDrawingActive) Clear();
    }

    public static void OnLevelWasLoaded() => Clear();
}

[Stage("gccollect")]
public class StageGCCollect : Stage
{
    public static Stage Create(Stage stage, ScenarioEntry source) => new StageGCCollect().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        RuntimeAssets.GCCollect();
        GC.Collect();
        Resources.UnloadUnusedAssets();
        IsFinished = true;
    }
}

[Stage("pressbtn")]
public class StagePressBtn : Stage
{
    private bool prevUserInput;
    private int updateCounter;
    private MouseEmulator? emulator;

    public static Stage Create(Stage stage, ScenarioEntry source) => new StagePressBtn().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        var main = MainObject<EngineObject>();
        var so = main as SceneObject ?? (main as Component)?.SceneObject;
        if (!so.IsAlive()) return;
        var widget = so!.GetComponent<SpriteGUIWidget>();
        if (!widget.IsAlive()) return;
        var controller = SpriteGUIController.Instance;
        if (controller.IsAlive()) controller!.EmulateMouseCollision(widget, 1);
        emulator = MouseEmulator.Instance;
        if (!emulator.IsAlive()) return;
        emulator!.SetButton(0, true);
        emulator.SetButtonDelta(0, 1);
        prevUserInput = emulator.UserInput;
        emulator.UserInput = false;
        IsFinished = false;
    }

    public override void Update()
    {
        if (IsFinished) return;
        if (++updateCounter < 2) return;
        if (emulator.IsAlive()) emulator!.UserInput = prevUserInput;
        IsFinished = true;
    }
}
