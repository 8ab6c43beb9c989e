/*
 * Tests three tools that repair a live object tree and a probe that measures a point against a
 * path. Each repair test builds its objects in code, calls the tool directly and compares the
 * changed objects with neighbours that must stay as they were: the unmatched character, the pupil
 * with no entry, the food already tagged.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.AnimatorsTools;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class RepairAndProbeTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EyesAreCopiedUntilTheFirstCharacterThatDoesNotMatch()
    {
        var right = new SceneObject("good");
        var wrong = new SceneObject("broken");
        foreach (var name in new[] { "TOMATO", "PEAR", "KIWI" })
        {
            var good = Tree.Child(right, name + "_OK");
            Tree.Child(good, "EYE").Transform.LocalPosition = new Vector3(1, 2, 3);
            Tree.Child(good, "MOUTH").Transform.LocalPosition = new Vector3(4, 5, 6);
            // PLUM has no counterpart among the good names and ends the run, so KIWI stays at zero
            // although it would match. The _OK suffix does not prevent a match.
            var bad = Tree.Child(wrong, name == "PEAR" ? "PLUM" : name);
            // The bad side has no MOUTH, which makes its child list the shorter one.
            Tree.Child(bad, "EYE");
        }
        var fix = new SceneObject("fix").AddComponent<FixEyes>();
        fix.parentTrue = right.Transform;
        fix.paretnFalse = wrong.Transform;
        fix.Fix();
        var tomato = wrong.Transform.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 3), tomato.GetChild(0).LocalPosition); // over the shorter list only
        Assert.Equal(Vector3.Zero, wrong.Transform.GetChild(2).GetChild(0).LocalPosition); // after "PLUM": stopped
    }

    [Fact]
    public void PupilsTakeTheSettingsOfTheEntryNamedLikeTheirMesh()
    {
        var face = new SceneObject("face");
        SceneObject Pupil(string mesh)
        {
            // Both objects bear the same name, so the settings have to be picked by the mesh name.
            var so = Tree.Child(face, "pupil");
            so.AddComponent<MeshFilter>().SharedMesh = new Mesh { Name = mesh };
            so.AddComponent<MeshRenderer>();
            return so;
        }
        var left = Pupil("PUPIL_L");
        var other = Pupil("PUPIL_BIG");
        var template = new SceneObject("t").AddComponent<Looker>();
        template.reactionRange = 42f;
        template.lookMode = LookModes.Object;
        var fix = new SceneObject("fix").AddComponent<FixLooker>();
        fix.parent = face;
        fix.lookers.Add(new LookerParam(template, "PUPIL_L"));
        fix.LookerFix();
        Assert.Equal(42f, left.GetComponent<Looker>()!.reactionRange);
        Assert.Equal(LookModes.Mouse, left.GetComponent<Looker>()!.lookMode); // the look mode is not copied
        // This pupil has a Looker too, or the access would throw, but without an entry of its own
        // it did not get the template's range.
        Assert.NotEqual(42f, other.GetComponent<Looker>()!.reactionRange);
    }

    [Fact]
    public void UntaggedFoodsGetAVoiceTagOnce()
    {
        var row = new SceneObject("row");
        var plain = Tree.Child(Tree.Child(row, "a"), "food");
        var tagged = Tree.Child(Tree.Child(row, "b"), "food");
        tagged.Tag = "_FOOD/Low";
        var fix = row.AddComponent<FixSound>();
        fix.FixTags();
        var first = plain.Tag;
        Assert.Contains(first, FixSound.VoiceTags);
        fix.FixTags();
        // The second run must leave the tag of the first, whichever voice tag that was.
        Assert.Equal(first, plain.Tag);
        Assert.Equal("_FOOD/Low", tagged.Tag);
    }

    /// <summary>
    /// At (50, 150) both nearest points are about 158 away, past a band of 100, so 200 comes back
    /// and not the height of 150.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 30f)]    // above the segment: its height
    [InlineData(50f, 0f, 0f)]      // on the line
    [InlineData(50f, 150f, 200f)]  // beyond the band from both nearest points: twice the band
    public void TheBandTestMeasuresTheHeightOverTheTwoNearestPoints(float x, float y, float expected)
    {
        var probe = new SceneObject("path").AddComponent<QVX_Look>();
        probe.fwps = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(200, 0, 0), new Vector3(300, 0, 0) };
        Assert.Equal(expected, probe.RangeTo(new Vector3(x, y, 0)), 2);
        // The two values may come in either order, hence the sorting before the comparison.
        Assert.Equal((0, 1), (Math.Min(QVX_Look.p1, QVX_Look.p2), Math.Max(QVX_Look.p1, QVX_Look.p2)));
    }
}
