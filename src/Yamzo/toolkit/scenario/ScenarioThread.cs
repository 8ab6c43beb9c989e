// One cooperative line of execution of a scenario (not an OS thread): its root block, the
// stop request and the pending jump the block runner consumes, and a tag for diagnostics.
using Tiko.ToolKit.Scenario.Stage;

namespace Tiko.ToolKit.Scenario.Utils;

public sealed class ScenarioThread
{
    public ScenarioThread(string name, Stage.Stage stage, string playerObjectName = "")
    {
        Name = name ?? "";
        RootStage = stage;
        Tag = Name.Length == 0 ? playerObjectName : playerObjectName + " (" + Name + ")";
        ScenarioPlayer.AllThreadTags.Add(Tag);
    }

    public string Name { get; }

    public Stage.Stage RootStage { get; internal set; }

    public string Tag { get; }

    /// <summary>Request to end the thread; read and cleared by the block runner.</summary>
    public bool StopScenario;

    /// <summary>Pending jump target; empty when no jump is pending.</summary>
    public string GotoLabel = "";

    /// <summary>A pending jump may wrap around to the thread's first line.</summary>
    public bool GotoLoop;

    public void SetGoto(string gotoLabel, bool gotoLoop = false)
    {
        GotoLabel = gotoLabel ?? "";
        GotoLoop = gotoLoop;
    }
}
