/*
 * Tests single pipe segments without a PipeSystem: how absolute progress becomes shader values,
 * how ends are linked and let go, and where the Pipe and YZ4_Pipe copies differ. Built() makes the
 * call to Build that a system would otherwise make, and the material properties are then read
 * through Active, which is null until that build. The link tests mostly need no build, since
 * Connect works on the ends alone. PipeWorld supplies the tubes, the balloons and the water
 * material.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Xunit;
using YZ4_Pipe = Zoriri.YZ4_Pipe;

namespace Tiko.ToolKit.GameSystems.WaterWriting.Tests;

public sealed class PipeSegmentTests : IDisposable
{
    private readonly PipeWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the pipe as if it were the first of a line: the length so far and the last point both
    /// start at zero. The values Build writes back are dropped, since no pipe follows.
    /// </summary>
    private static T Built<T>(T pipe, float resolution = 5f) where T : PipeSegment
    {
        double length = 0;
        var last = Vector3.Zero;
        pipe.Build(resolution, ref length, ref last);
        return pipe;
    }

    /// <summary>A built tube whose progress range is set to [min, max] with the given own length.</summary>
    private static Pipe Ranged(float min, float max, float length)
    {
        var pipe = Built(PipeWorld.Tube("t", 20f, new Vector2(0, 0), new Vector2(100, 0)));
        // W holds the progress at a path point. The list is replaced after the build, so the
        // material exists while the range is the one the test asks for.
        pipe.path_points = new List<Vector4> { new(0, 0, 10, min), new(100, 0, 10, max) };
        // The fade is divided by this length and not by the progress range, so the two can be told
        // apart when they differ.
        pipe.final_distance = length;
        return pipe;
    }

    /// <summary>
    /// The fill is (progress - 10) / 20 on a range of 10 to 30, so 20 gives 0.5 and 34.9 gives
    /// 1.245. The fade is 10 / 40 = 0.25, on the pipe's own length. A pipe is partially filled only
    /// while the fill lies strictly between 0 and 1 + fade, which is why 35, giving exactly 1.25,
    /// is already out.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, "NOT_PARTIALLY_FILLED")]      // the front just at the pipe's start
    [InlineData(5f, -0.25f, "NOT_PARTIALLY_FILLED")]   // before the water reaches it: fill is not clamped
    [InlineData(20f, 0.5f, "PARTIALLY_FILLED")]
    [InlineData(34.9f, 1.245f, "PARTIALLY_FILLED")]    // past the end but inside the fade
    [InlineData(35f, 1.25f, "NOT_PARTIALLY_FILLED")]   // fill exactly fade + 1
    [InlineData(50f, 2f, "NOT_PARTIALLY_FILLED")]
    public void AbsoluteProgressBecomesFillAndItsKeyword(float progress, float fill, string keyword)
    {
        var pipe = Ranged(10f, 30f, 40f);
        pipe.SetAbsoluteProgress(progress, 10f);
        var m = pipe.Active!;
        Assert.Equal(fill, m.GetFloat("_FillAmount"), 3);
        Assert.Equal(0.25f, m.GetFloat("_FillFade"), 5);
        var other = keyword == "PARTIALLY_FILLED" ? "NOT_PARTIALLY_FILLED" : "PARTIALLY_FILLED";
        Assert.True(m.IsKeywordEnabled(keyword));
        Assert.False(m.IsKeywordEnabled(other));
        // Unlike the fill, Progress is held inside the pipe's range: a fill of -0.25 reads as 10
        // and one of 2 reads as 30.
        Assert.Equal(10f + 20f * Math.Clamp(fill, 0f, 1f), pipe.Progress, 3);
    }

    /// <summary>
    /// Start and end progress are equal here, so dividing by the range would divide by zero. With a
    /// scale of one the fill is 12 - 10 = 2.
    /// </summary>
    [Fact]
    public void APipeWithoutLengthInProgressUsesTheScaleOne()
    {
        var pipe = Ranged(10f, 10f, 40f);
        pipe.SetAbsoluteProgress(12f, 0f);
        Assert.Equal(2f, pipe.Active!.GetFloat("_FillAmount"));
    }

    [Fact]
    public void ShaderSettersWaitForTheBuildAndKeepToTheirKind()
    {
        var tube = PipeWorld.Tube("t", 20f, new Vector2(0, 0), new Vector2(100, 0));
        tube.SetAbsoluteProgress(5f, 1f);   // no material yet: nothing happens
        Assert.Null(tube.Active);
        Assert.Equal(0f, tube.ProgressRelative);
        Built(tube);
        tube.SetWave(2f, 1f);
        // The wave belongs to balloons and the colorization to tubes; a setter of the other kind
        // leaves the property off the material.
        Assert.False(tube.Active!.HasProperty("_WaveAmpl"));
        tube.SetPipeColorization(0.4f);
        Assert.Equal(0.4f, tube.Active.GetFloat("_Colorization"));
        var tex = new Texture2D(2, 2);
        tube.SetWaterParams(tex, 20f, new Color(0.2f, 0.4f, 1f, 1f));
        Assert.Same(tex, tube.Active.GetTexture("_WaterTex"));
        // The texture scale is one over the given size: 1 / 20 = 0.05.
        Assert.Equal(new Vector2(0.05f, 0.05f), tube.Active.GetTextureScale("_WaterTex"));
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), tube.Active.Color);

        var balloon = PipeWorld.Balloon("b", new Vector3(0, 0, 5), new Vector3(100, 0, 5));
        balloon.WaterMaterial = PipeWorld.WaterMaterial();
        Built(balloon);
        balloon.SetPipeColorization(0.4f);
        Assert.False(balloon.Active!.HasProperty("_Colorization"));
        // An amplitude of zero selects WAVE_OFF. Exactly one of the two keywords has to be on, so
        // each switch is checked for turning the other off.
        balloon.SetWave(0f, 1f);
        Assert.True(balloon.Active.IsKeywordEnabled("WAVE_OFF"));
        Assert.False(balloon.Active.IsKeywordEnabled("WAVE_ON"));
        balloon.SetWave(1.5f, 2f);
        Assert.True(balloon.Active.IsKeywordEnabled("WAVE_ON"));
        Assert.False(balloon.Active.IsKeywordEnabled("WAVE_OFF"));
        Assert.Equal(1.5f, balloon.Active.GetFloat("_WaveAmpl"));
        Assert.Equal(2f, balloon.Active.GetFloat("_WavePhase"));
    }

    [Fact]
    public void TwoSidedLinksReplaceThePreviousPartnerAndRepeatNothing()
    {
        var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var b = PipeWorld.Tube("b", 20f, new Vector2(100, 0), new Vector2(200, 0));
        var c = PipeWorld.Tube("c", 20f, new Vector2(100, 50), new Vector2(200, 50));
        // hangingEndID is the side still free when exactly one end is linked, and -1 both when
        // neither is and when both are.
        Assert.Equal(-1, a.hangingEndID);                 // none linked
        a.Connect(1, b, 0);
        Assert.Same(b, a.end1!.pipe);
        Assert.Same(a, b.end0!.pipe);
        Assert.Equal(1, b.end0.side);
        Assert.Equal(0, a.hangingEndID);
        Assert.Equal(1, b.hangingEndID);
        // GetEnd leads from a link to the partner's own end object, not to a copy.
        Assert.Same(b.end0, a.end1.GetEnd());
        Assert.Equal(-1, a.Connect(b, -1));               // already linked that way
        Assert.Equal(-1, a.Connect(a.end1, b, 0, true, true));
        // Side 1 of a was linked to b. Moving it to c must also clear b's side, or b would go on
        // pointing at a pipe that no longer points back.
        a.Connect(1, c, 0);                               // the old partner is let go
        Assert.Null(b.end0.pipe);
        Assert.Equal(-1, b.end0.side);
        // Now a has b on side 0 and c on side 1, so DisconnectAll has two partners to clear.
        b.Connect(1, a, 0);
        Assert.Equal(-1, a.hangingEndID);                 // both linked
        a.DisconnectAll();
        Assert.Null(c.end0!.pipe);
        Assert.Null(b.end1!.pipe);
    }

    /// <summary>
    /// Side 1 of a lies at x 100. The far tube has its ends at 300 and 110, so side 1 is nearer by
    /// 10 against 200. Both ends of the tie tube are 50 away, and side 1 is taken.
    /// </summary>
    [Fact]
    public void TheNearestSideDecidesWhenNoSideIsGivenAndATieGoesToSideOne()
    {
        var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
        var far = PipeWorld.Tube("far", 20f, new Vector2(300, 0), new Vector2(110, 0));
        Assert.Equal(1, a.Connect(a.end1!, far, -1, true, true));
        Assert.Same(a, far.end1!.pipe);
        var tie = PipeWorld.Tube("tie", 20f, new Vector2(100, 50), new Vector2(100, -50));
        Assert.Equal(1, a.Connect(a.end1!, tie, -1, true, false));
        Assert.Null(tie.end1!.pipe);                      // apply_dst off: one-sided
        Assert.Same(tie, a.end1!.pipe);
        Assert.Null(far.end1.pipe);                       // the source let its previous partner go
    }

    /// <summary>
    /// Direction 1 enters at side 0 and leaves at side 1, and -1 swaps them. With direction 0 both
    /// flow ends are null, shown here as -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(-1, 1, 0)]
    [InlineData(0, -1, -1)]
    public void TheFlowEndsFollowTheDirection(int direction, int entry, int exit)
    {
        var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
        a.flow_direction = direction;
        Assert.Equal(entry, a.flowEnd0?.id ?? -1);
        Assert.Equal(exit, a.flowEnd1?.id ?? -1);
    }

    [Fact]
    public void TheCopiesDifferInOffsetsMissingEndsAndColour()
    {
        Assert.Equal(1f, new SceneObject("k").AddComponent<Pipe>().WaterZOffset);
        var yz4 = new SceneObject("y").AddComponent<YZ4_Pipe>();
        Assert.Equal(-1f, yz4.WaterZOffset);
        // Neither component has been given ends: the series-4 copy answers with zero where the
        // other throws.
        Assert.Equal(Vector3.Zero, yz4.GetEndPosition(0, false));
        var kit = new SceneObject("k2").AddComponent<Pipe>();
        Assert.Throws<InvalidOperationException>(() => kit.GetEndPosition(0, false));

        var logged = new List<string>();
        void Listen(LogType t, string m, string s) => logged.Add(m);
        EngineLog.MessageLogged += Listen;
        try
        {
            var a = PipeWorld.Tube("a", 20f, new Vector2(0, 0), new Vector2(100, 0));
            var b = PipeWorld.Tube("b", 20f, new Vector2(100, 0), new Vector2(200, 0));
            a.Connect(a.end1!, b, 0, true, true);
            var za = PipeWorld.Tube<YZ4_Pipe>("za", 20f, new Vector2(0, 0), new Vector2(100, 0));
            var zb = PipeWorld.Tube<YZ4_Pipe>("zb", 20f, new Vector2(100, 0), new Vector2(200, 0));
            za.Connect(za.end1!, zb, 0, true, true);
        }
        finally { EngineLog.MessageLogged -= Listen; }
        Assert.Equal(new[] { "Connected: a[1] to b[0]" }, logged);   // the series-4 copy hands its message to the legacy log

        var tube = Built(PipeWorld.Tube<YZ4_Pipe>("yt", 20f, new Vector2(0, 0), new Vector2(100, 0)));
        tube.SetWaterParams(null, 10f, Color.White, 0.1f, 0.2f, 0.3f);
        // Reads the three extra arguments back in order, so two swapped values would fail.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, new[] { "_H", "_S", "_V" }.Select(n => tube.Active!.GetFloat(n)));
    }

    [Fact]
    public void ABalloonSkipsATubePartnerWithoutTransformOnlyInTheSeriesFourCopy()
    {
        // Links a tube to a balloon by hand on both sides and then takes the transform off the
        // tube's end, which leaves a partner whose position cannot be read.
        Pipe Line<TPipe>(out PipeSegment balloon) where TPipe : PipeSegment, new()
        {
            var tube = PipeWorld.Tube("t", 20f, new Vector2(0, 0), new Vector2(100, 0));
            var b = PipeWorld.Balloon<TPipe>("b", new Vector3(120, 0, 5), new Vector3(200, 0, 5));
            b.WaterMaterial = PipeWorld.WaterMaterial();
            tube.end1!.pipe = b;
            tube.end1.side = 0;
            b.end0!.pipe = tube;
            b.end0.side = 1;
            tube.end1.tfm = null;
            balloon = b;
            return tube;
        }
        Line<YZ4_Pipe>(out var yz4);
        Built(yz4);
        // The build runs to its end and fills drops_data despite the unreadable partner, while the
        // same setup below makes the other copy throw.
        Assert.Equal(2, yz4.drops_data.Length);
        Line<Pipe>(out var kit);
        Assert.Throws<InvalidOperationException>(() => Built(kit));
    }
}
