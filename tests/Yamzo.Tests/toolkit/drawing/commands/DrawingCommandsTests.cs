/*
 * Runs short scenario scripts with drawing commands and checks what they leave behind in files,
 * stored preferences, variables and widgets. A ScenarioRig starts a script, and the host is
 * stepped until the script's closing rec command has added to Recorded, which shows that the
 * commands before it are done. Recorded keeps growing over several starts in one rig, so a second
 * script is awaited with a higher count.
 */
using System.IO;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyDrawing.GUI;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.ScenarioCommands.Tests;

public class DrawingCommandsTests
{
    /// <summary>
    /// The stored value is 5 at the start. A lower number leaves it, a higher one replaces it, and
    /// reset lets 3 win over 5. The word reset without a number changes nothing.
    /// </summary>
    [Theory]
    [InlineData("enddraw 3", 5)]
    [InlineData("enddraw 7", 7)]
    [InlineData("enddraw 3 reset", 3)]
    [InlineData("enddraw reset", 5)]
    public void EnddrawKeepsTheHighestPictureUnlessReset(string line, int expected)
    {
        using var rig = new ScenarioRig();
        PlayerPrefsStore.SetInt("[endpers]", 5);
        // The preference and the scenario variable share a name, so rec shows that the script sees
        // the same value that was stored.
        rig.Start(line + "\nrec [endpers]");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        Assert.Equal(expected, PlayerPrefsStore.GetInt("[endpers]"));
        Assert.Equal(expected.ToString(), rig.Recorded[0]);
        Assert.True(ScenarioPlayer.GetBoolVar("[enddraw]"));
    }

    [Fact]
    public void EnddrawMakesTheTemporaryPaintingsFinalAndTheNextDrawStartsANewSequence()
    {
        using var rig = new ScenarioRig();
        var zone = new ZoneRig(rig.Host, 2f, 2f, template: false);
        string temp = Application.PersistentDataPath + "/TemporaryTextures/Pic.painting";
        // The wait holds enddraw back until the file below has been written. The second draw comes
        // after enddraw, so it must reset the flag and bring the count of sequences back to 1.
        rig.Start("draw begin end «&object=0»\nwait 0.1\nenddraw 1\ndraw begin end «&object=0»\nrec ok", "Zone");
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        // One byte is enough, because only the place of the file is checked and not its contents.
        File.WriteAllBytes(temp, new byte[] { 1 });
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 30);
        Assert.True(File.Exists(Application.PersistentDataPath + "/SavedTextures/Pic.painting"));
        Assert.Equal(1, StageDraw.SequenceCount);
        Assert.False(ScenarioPlayer.GetBoolVar("[enddraw]"));
    }

    [Fact]
    public void AScenarioStartKeepsTheUnsavedPaintingsAndClearTmpSavesThrowsThemAway()
    {
        using var rig = new ScenarioRig();
        string temp = Application.PersistentDataPath + "/TemporaryTextures/A/B.painting";
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        File.WriteAllBytes(temp, new byte[] { 1 });
        rig.Start("rec x");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        Assert.True(File.Exists(temp), "a scenario start threw a painting in progress away");
        rig.Start("clear_tmp_saves\nrec y");
        rig.Host.StepUntil(() => rig.Recorded.Count > 1, 10);
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void LoadtexWithoutChildrenLooksOnlyAtTheObjectItself()
    {
        using var rig = new ScenarioRig();
        var zone = new ZoneRig(rig.Host, 2f, 2f);
        var parent = new SceneObject("Picture");
        zone.Zone.Transform.SetParent(parent.Transform);
        // The picture lies on a child of the named object, so a search limited to the object
        // itself must give 0. The result goes through a variable, which rec then reads.
        rig.Start("loadtex children=0 var=found «&object=0»\nrec [found]", "Picture");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        Assert.Equal("0", rig.Recorded[0]);

        rig.Start("loadtex reset=1 var=found2 «&object=0»\nrec [found2]", "Picture");
        rig.Host.StepUntil(() => rig.Recorded.Count > 1, 10);
        Assert.Equal("0", rig.Recorded[1]);
    }

    [Fact]
    public void GccollectDestroysTheMarkedRunTimeAssetsAndKeepsTheRest()
    {
        using var rig = new ScenarioRig();
        // Both textures are alike except for the mark, so the mark alone decides which one is
        // destroyed.
        var marked = RuntimeAssets.MarkGC(new Texture2D(2, 2))!;
        var kept = new Texture2D(2, 2) { Name = "kept" };
        rig.Start("gccollect\nrec done");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        // Destruction takes effect with a further step, so IsAlive is asked only after it.
        rig.Host.Step();
        Assert.False(marked.IsAlive());
        Assert.True(kept.IsAlive());
    }

    // The script's press counts as a tap on the widget for two frames, whatever the real pointer does,
    // and then the real pointer has the emulator again; an object without a widget presses nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PressbtnTapsTheWidgetForTwoFramesThenGivesThePointerBack(bool withWidget)
    {
        using var world = new SpriteGUIWorld();
        // Shares the world's host, so that script and widgets advance with the same steps. The rig
        // is disposed before the world, in reverse order of declaration.
        using var rig = new ScenarioRig(world.Host);
        // Read only for the effect of the access, and before the emulator's instance is taken as
        // present.
        _ = InputMT.Instance;
        var emulator = MouseEmulator.Instance!;
        var widget = world.Widget("Button", 100f, 100f, setup: w => w.CollisionMode = SpriteGUIWidget.CollisionModes.Geometry);
        widget.SceneObject.Transform.LocalPosition = new Vector3(300f, 200f, 0f);
        var wobble = widget.SceneObject.AddComponent<WidgetWobbleReaction>();
        _ = new SceneObject("Plain");
        world.Settle();

        rig.Start("pressbtn «&object=0»\nrec pressed", withWidget ? "GUI/RootContainer/Button" : "Plain");
        bool inputOff = false;
        rig.Host.StepUntil(() =>
        {
            // The takeover is over by the time the script records, so it has to be noticed during
            // the steps and remembered.
            inputOff |= !emulator.UserInput;
            return rig.Recorded.Count > 0;
        }, 10);

        // The reaction on the widget shows that the tap arrived there, and not merely that the
        // emulator was taken over.
        Assert.Equal(withWidget, wobble.IsReacting);
        Assert.Equal(withWidget, inputOff);
        Assert.True(emulator.UserInput);
        // One more step lets the emulator follow the real pointer again, after which the scripted
        // button must no longer be held.
        rig.Host.Step();
        Assert.False(emulator.GetButton(0));
    }
}
