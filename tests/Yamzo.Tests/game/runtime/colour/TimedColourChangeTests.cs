/*
 * Runs timed colour changes on trees of meshes, on a UI image and on text, and checks the colours
 * after a counted number of frames. The machines wait in Idle until Go is sent, so a test can
 * first adjust colours and then count updates from a known start. For trees and images the first
 * update only counts the objects, and colouring begins with the second. The finish event leads to
 * a state that records "Fin" in MachineHeard, where the tests read how often the end was reported.
 */
using Engine;
using Engine.StateMachines;
using Xunit;
using static Zoriri.Runtime.Tests.AppearanceContent;

namespace Zoriri.Runtime.Tests;

/// <summary>The timed colour change over a tree on one shared clock, and the distance-field text fade, run by content machines.</summary>
public class TimedColourChangeTests : MachineSceneTest
{
    public TimedColourChangeTests()
    {
        Write(content);
        // The expected colours are worked out from this step: a single object with a time of 0.5
        // is halfway at its first colouring update.
        host.FrameDelta = 0.25f;
    }

    /// <summary>
    /// Child and Grand share childMaterial; an empty name leaves the objects concerned without a
    /// renderer.
    /// </summary>
    private void LoadTree(string action, string rootMaterial = "Tinted", string childMaterial = "Tinted") =>
        Load("Timed", Obj("Root", (rootMaterial.Length > 0 ? Mesh(rootMaterial) : "") + Listening(action),
            Obj("Child", childMaterial.Length > 0 ? Mesh(childMaterial) : "", Obj("Grand", childMaterial.Length > 0 ? Mesh(childMaterial) : ""))));

    [Theory]
    [InlineData("QB_SetColor")]
    [InlineData("YZ2_QB_SetColor")]
    [InlineData("YZ3_QB_SetColor")]
    public void ATreeSharesOneClockAndEndsAtTheSeventhUpdate(string action)
    {
        // Three objects of 1.5 seconds make a clock of 4.5, and each update adds 3 x 0.25 = 0.75.
        // Six colouring updates fill it, which with the counting one makes seven.
        LoadTree($"{{ type: {action}, isRecursive: true, FromColor: [0, 0, 0, 1], ToColor: [1, 1, 1, 1], time: 1.5, finishEvent: Fin }}");
        Go("Root");
        host.Step();   // counts only
        Assert.Equal(Orange, MaterialOf("Root").Color);
        host.Step();
        // The k-th object of three gets (clock before the frame + k x 0.25) / (1.5 x 3).
        Assert.Equal(0.25f / 4.5f, MaterialOf("Root").Color.R, 5);
        Assert.Equal(0.75f / 4.5f, MaterialOf("Root/Child/Grand").Color.R, 5);
        // Six updates are done and the clock stands at 3.75 of 4.5, so no end may be reported yet.
        host.Step(4);
        Assert.Empty(MachineHeard.Events);
        host.Step();
        Assert.Equal(Color.White, MaterialOf("Root/Child/Grand").Color);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }


    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANoughtOrNegativeTimeSetsTheTargetInTheSecondUpdateAndReportsTheEndOnce(float time)
    {
        // The invariant culture keeps the number readable as YAML whatever the machine's regional
        // settings.
        LoadTree($"{{ type: QB_SetColor, isRecursive: true, FromColor: [0, 0, 0, 1], ToColor: [0, 0, 1, 1], time: {time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, finishEvent: Fin }}");
        Go("Root");
        host.Step(2);
        foreach (var path in new[] { "Root", "Root/Child", "Root/Child/Grand" }) Assert.Equal(new Color(0f, 0f, 1f, 1f), MaterialOf(path).Color);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
        // The Heard state takes Fin again, so a second report would add a second entry.
        host.Step(3);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void ATreeWithoutRenderersEndsAfterItsCountingUpdate()
    {
        // With nothing to colour the count is zero, and the end is reported in the first update
        // instead of after the given second.
        LoadTree("{ type: QB_SetColor, isRecursive: true, ToColor: [0, 0, 1, 1], time: 1, finishEvent: Fin }", rootMaterial: "", childMaterial: "");
        Go("Root");
        host.Step();
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void FromSelfColourStartsEveryObjectFromTheLastColouredOneInWalkOrder()
    {
        LoadTree("{ type: QB_SetColor, FromSelfColor: true, isRecursive: true, ToColor: [1, 1, 1, 1], time: 100 }");
        // The grandchild is last in the walk, so its black becomes the start for all three. The
        // time of 100 keeps the change so small that the start colour is still visible.
        MaterialOf("Root/Child/Grand").Color = new Color(0f, 0f, 0f, 1f);
        Go("Root");
        host.Step(2);
        Assert.Equal(0f, MaterialOf("Root").Color.G, 2);   // from the grandchild's black, not its own orange
        Assert.Equal(0.25f / 300f, MaterialOf("Root").Color.R, 5);
    }

    [Fact]
    public void APlainMaterialGetsTheSilhouetteShaderBeforeItIsColoured()
    {
        LoadTree("{ type: YZ2_QB_SetColor, isRecursive: false, ToColor: [1, 0, 0, 1], time: 1 }", rootMaterial: "Plain");
        Go("Root");
        host.Step(2);
        Assert.Equal(SetColorAction.SilhouetteShader, MaterialOf("Root").Shader.Name);
    }

    [Theory]
    [InlineData("YZ3_QB_SetColor", true)]
    [InlineData("QB_SetColor", true)]
    [InlineData("YZ2_QB_SetColor", false)]
    public void UIPicturesStartFromTheirOwnColourAndColourTheirMaterial(string action, bool pictures)
    {
        Load("Timed", Obj("Pic", "      - { type: Image, color: [0, 1, 0, 1], material: { asset: Mats/Tinted } }\n"
            + Listening($"{{ type: {action}, FromSelfColor: true, ToColor: [0, 0, 1, 1], time: 0.5, finishEvent: Fin }}")));
        // The reference is taken before the fade, and the colour is later read from this same
        // object.
        var material = SceneObject.Find("Pic")!.GetComponent<Engine.UI.Image>()!.Material!;
        Go("Pic");
        host.Step(2);
        // The renderers-only member finds nothing to colour, so its fade ends after counting.
        Assert.Equal(pictures ? new Color(0f, 0.5f, 0.5f, 1f) : Orange, material.Color);
        Assert.Equal(pictures ? new string[0] : new[] { "Fin" }, MachineHeard.Events);
    }

    [Fact]
    public void DistanceTextFadesItsOwnColourFromItsPresentOne()
    {
        Load("Timed", Obj("Word", "      - { type: TextMesh, Text: Apple }\n" + Listening("{ type: QD_SetDistanceTextColor, FromSelfColor: true, ToColor: [0, 0, 1, 1], time: 0.5, finishEvent: Fin }")));
        var text = SceneObject.Find("Word")!.GetComponent<TextMesh>()!;
        // Set while the machine is still idle, so the fade starts from this red.
        text.Color = new Color(1f, 0f, 0f, 1f);
        Go("Word");
        host.Step(2);
        // Two steps bring the 0.5 second fade to its half, and the third ends it.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), text.Color);
        Assert.Empty(MachineHeard.Events);
        host.Step();
        Assert.Equal(new Color(0f, 0f, 1f, 1f), text.Color);
        Assert.Equal(new[] { "Fin" }, MachineHeard.Events);
    }
}
