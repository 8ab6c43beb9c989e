/*
 * Runs draw lines of a scenario through a ScenarioRig and checks what they do to the static state
 * of StageDraw, to the zones and to the shared settings. The scenario tests start a script whose
 * draw line is followed by a rec line, step the host, and use the recorded word to tell when the
 * scenario has got past the draw line. Two further tests skip the script and drive the entry
 * sequence by setting StageDraw's members directly. Since that state is static, each test builds
 * its own rig or host before touching it and disposes of it at the end.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.Tests;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.ScenarioCommands.Tests;

public class StageDrawTests
{
    /// <summary>
    /// Builds a free canvas (no template) that fades quickly. The marker starts at 1.5 and the
    /// eraser at 3, so a factor applied to the wrong one gives a different number, and the tests
    /// below use 1.5 as the value to be restored.
    /// </summary>
    private static ZoneRig Zone(ScenarioRig rig)
    {
        var zone = new ZoneRig(rig.Host, 2f, 2f, template: false);
        zone.Settings.ZoneFadeDuration = 0.05f;
        zone.Settings.MarkerScale = 1.5f;
        zone.Settings.EraserScale = 3f;
        return zone;
    }

    [Fact]
    public void ADrawLineMakesItsZonesPaintableAndRestoresTheSettingsWhenItFinishes()
    {
        using var rig = new ScenarioRig();
        var zone = Zone(rig);
        // The plain numbers are factors: marker 1.5 × 2 = 3, eraser 3 × 0.5 = 1.5. The accuracy is
        // a factor too: 0.95 × 0.5 = 0.475.
        var player = rig.Start("draw 2 0.5 accuracy=0.5 paint_mode=AlphaMax «&object=0»\nrec done", "Zone");
        rig.Host.Step();
        Assert.Equal(1, StageDraw.SequenceCount);
        Assert.True(zone.Zone.DrawingEnabled);
        Assert.True(StageDraw.CurrentlyDrawing);
        Assert.Equal(3f, zone.Settings.MarkerScale);
        Assert.Equal(1.5f, zone.Settings.EraserScale);
        Assert.Equal(0.475f, zone.Settings.SufficientCompleteness, 5);
        Assert.Equal(CanvasPainter.PaintModes.AlphaMax, zone.Settings.PaintMode);
        // Nothing is recorded yet because the draw line holds the scenario back until its zone is
        // complete.
        Assert.Empty(rig.Recorded);

        // A free canvas counts as complete once it may move on: ending it finishes the command.
        zone.Zone.IsComplete = true;
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 200);
        Assert.Equal(new[] { "done" }, rig.Recorded);
        Assert.False(zone.Zone.DrawingEnabled);
        Assert.False(StageDraw.WereGlobalChanges);
        Assert.Equal(1.5f, zone.Settings.MarkerScale);
        Assert.Equal(0.95f, zone.Settings.SufficientCompleteness, 5);
        Assert.Equal(CanvasPainter.PaintModes.Alpha, zone.Settings.PaintMode);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(" abs", true)]
    public void WithAbsTheBrushIsSizedOnTheScreenFromTheZonesFirstDrawingOn(string flag, bool absolute)
    {
        using var rig = new ScenarioRig();
        var zone = new ZoneRig(rig.Host, 2f, 2f, template: true, metadata: new ContourMetadata { AverageRadius = 0.25f });
        zone.Settings.MarkerScale = 3f;
        rig.Start("draw begin" + flag + " «&object=0»\nrec begun", "Zone");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0);
        Assert.True(zone.Zone.DrawingEnabled);
        Assert.Equal(absolute, zone.Zone.IgnoreContourRadius);
        Assert.NotNull(zone.Zone.painter);
        zone.Zone.UpdateBrush();
        var pm = zone.Zone.PaintingPixmap;
        // With abs the marker scale is only converted by the zone's spatial resolution. Without it
        // the scale multiplies the average radius, here 3 × 0.25 = 0.75 of the painting's shorter
        // side. The brush size compared below is the diameter, hence the 2.
        float radius = absolute ? 3f / zone.Zone.FinalSpatialResolution : 3f * 0.25f * System.Math.Min(pm.Width, pm.Height);
        Assert.Equal(2f * radius, zone.Settings.MarkerBrushPreset.GetBrushCollection(zone.Zone).current_brush.BrushSize, 3);
    }

    [Fact]
    public void RepeatedBeginLinesDoNotCompoundTheirFactorsAndAnEndLineRestoresThem()
    {
        using var rig = new ScenarioRig();
        var zone = Zone(rig);
        // Both lines ask for twice the marker scale. The factor has to start from the saved 1.5
        // each time, giving 3; applied to the current value it would give 6.
        rig.Start("draw 2 begin «&object=0»\ndraw 2 begin «&object=0»\nrec begun", "Zone");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0);
        Assert.Equal(3f, zone.Settings.MarkerScale);
        Assert.True(zone.Zone.DrawingEnabled);
        // A begin line enables the zone without adding an entry to the sequence, so the scenario
        // runs on to rec while drawing stays possible.
        Assert.Equal(0, StageDraw.SequenceCount);
        rig.Start("draw end «&object=0»\nrec ended", "Zone");
        rig.Host.StepUntil(() => rig.Recorded.Count > 1);
        Assert.Equal(1.5f, zone.Settings.MarkerScale);
        Assert.False(StageDraw.WereGlobalChanges);
        Assert.False(zone.Zone.DrawingEnabled);
    }

    [Fact]
    public void ADrawLineInASceneWithoutSettingsIsSkippedAndTheScenarioGoesOn()
    {
        using var rig = new ScenarioRig();
        var zone = Zone(rig);
        // The settings must be gone before the script starts, so that the draw line finds none
        // when it runs.
        EngineObject.DestroyImmediate(zone.Settings);
        rig.Start("draw «&object=0»\nrec after", "Zone");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        Assert.Equal(new[] { "after" }, rig.Recorded);
        Assert.False(zone.Zone.DrawingEnabled);
    }

    [Fact]
    public void AnEmptyLineFinishesAtOnceAndStillSetsTheColour()
    {
        using var rig = new ScenarioRig();
        var zone = Zone(rig);
        zone.Settings.MarkerColor = new Color32(0, 0, 255, 255);
        // No entry comes of this target, so the line ends at once. The colour still changes: R=1
        // sets red to 255, and B+=-1 takes blue from 1 to 0. The factor 5 leaves no trace in the
        // marker scale.
        rig.Start("draw 5 R=1 B+=-1 «&object=0»\nrec after", "Nothing");
        rig.Host.StepUntil(() => rig.Recorded.Count > 0, 10);
        Assert.Equal(new Color32(255, 0, 0, 255), zone.Settings.MarkerColor);
        Assert.Equal(1.5f, zone.Settings.MarkerScale);
        Assert.Equal(0, StageDraw.SequenceCount);
    }

    private static StageDraw.DrawEntry Entry(ZoneRig z) => new(new EngineObject[] { z.Zone.SceneObject });

    [Fact]
    public void NextSequencePassesOverAnEntryWithoutLiveZones()
    {
        using var host = new Engine.Testing.EngineTestHost();
        var a = new ZoneRig(host, 2f, 2f, template: false);
        var b = new ZoneRig(host, 2f, 2f, template: false);
        var c = new ZoneRig(host, 2f, 2f, template: false);
        // An inactive scene object makes the entry count as one without live zones.
        b.Zone.SceneObject.SetActive(false);
        StageDraw.DrawSequence.AddRange(new[] { Entry(a), Entry(b), Entry(c) });
        StageDraw.CurrentlyDrawing = true;
        // Setting the index is what enables the zone of entry 0, so the entries have to be in the
        // list first.
        StageDraw.SequenceIndex = 0;
        Assert.True(a.Zone.DrawingEnabled);
        // Goes from 0 straight to 2, because entry 1 holds only the inactive zone. The zone left
        // behind gets fade direction 1 going forward, and -1 when the sequence goes back below.
        StageDraw.NextSequence();
        Assert.Equal(2, StageDraw.SequenceIndex);
        Assert.True(c.Zone.DrawingEnabled);
        Assert.False(a.Zone.DrawingEnabled);
        Assert.Equal(1, a.Zone.FadeDirection);

        StageDraw.PrevSequence();
        Assert.Equal(0, StageDraw.SequenceIndex);
        Assert.Equal(-1, c.Zone.FadeDirection);
    }

    /// <summary>
    /// With five entries and two undo steps, the last index 4 can go back to 3 and then to 2, but
    /// no further. So going back is possible from 3 and 4 and not from 2 or 1.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void UndoStepsLimitGoingBack(int index, bool possible)
    {
        using var host = new Engine.Testing.EngineTestHost();
        var z = new ZoneRig(host, 2f, 2f, template: false);
        z.Settings.MaxUndoSteps = 2;
        for (int i = 0; i < 5; i++) StageDraw.DrawSequence.Add(Entry(z));
        StageDraw.CurrentlyDrawing = true;
        StageDraw.DrawSequenceIndex = index;
        Assert.Equal(possible, StageDraw.PrevIsPossible);
        // Once the sequence is flagged final, its last entry has nothing after it to move on to.
        StageDraw.FlagFinal = true;
        StageDraw.DrawSequenceIndex = 4;
        Assert.False(StageDraw.NextIsPossible);
    }

    [Fact]
    public void AtTheLastEntryTheCameraIsHeldWhereItWasWhenTheEntryCame()
    {
        using var rig = new ScenarioRig();
        var zone = Zone(rig);
        // The zone stands off centre, so a camera that centred on it would end at x = 1 instead of
        // 0.
        zone.Zone.Transform.Position = new Vector3(1f, 0f, 0f);
        rig.Start("draw «&object=0»", "Zone");
        rig.Host.Step();
        // Moved only after the step that appended the entry; half a second is then enough for the
        // camera to glide back.
        zone.Camera.Transform.Position = new Vector3(3f, 2f, -10f);
        rig.Host.StepSeconds(0.5f);
        // The glide of the last entry targets the camera as it was when the line appended it.
        Assert.Equal(new Vector3(0f, 0f, -10f), zone.Camera.Transform.Position);
        Assert.Equal(5f, zone.Camera.OrthographicSize);
    }
}
