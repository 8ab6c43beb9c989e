// The small commands around "draw": "enddraw" closes a finished picture (progress, final saves),
// "loadtex" shows saved paintings in zones (with unsaved=1: takes up the paintings left unfinished,
// to paint on further), "clear_tmp_saves" throws unsaved paintings away (a scene load or a scenario
// start only ends the draw sequence: a painting left unfinished, however the child left, waits for
// the next visit), "gccollect" releases run-time assets and "pressbtn" presses a sprite-GUI button
// for the script for two frames.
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
        bool unsaved = FindIntArg(args, "unsaved", 0) != 0;
        string variable = FindArg(args, "var");
        void Load(ContourDrawable zone)
        {
            if (unsaved) LoadUnsaved(zone);
            else LoadTex(zone, reset);
        }
        foreach (var obj in GatherObjects<EngineObject>())
        {
            var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
            if (!so.IsAlive()) continue;
            if (children != 0)
                so!.Transform.WalkHierarchy<ContourDrawable>(zone => Load(zone), false, true);
            else if (so!.GetComponent<ContourDrawable>() is { } own && own.IsAlive())
                Load(own);
        }
        if (variable.Length > 0) ScenarioPlayer.SetBoolVar("[" + variable + "]", loadedCount > 0);
        IsFinished = true;
    }

    // An unfinished painting is counted only when one was found: the zone then stays to be painted on.
    private void LoadUnsaved(ContourDrawable drawable)
    {
        drawableCount++;
        if (drawable.LoadUnsavedPainting()) loadedCount++;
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

    // A new scene or scenario ends the draw sequence but keeps the unsaved paintings: a child who left the room
    // mid-painting (the back button, a closed or killed program) finds the painting again on the next visit.
    // Another scenario starting while a picture is being coloured (a second player in the room, a short scene of
    // the shell) must not end the drawing under the child either.
    public static void OnScenarioInit()
    {
        if (!StageDraw.IsDrawingActive) StageDraw.ClearSequence();
    }

    public static void OnLevelWasLoaded() => StageDraw.ClearSequence();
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
