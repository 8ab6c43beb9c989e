/*
 * Loads a scene once and enters the same machine state several times, so that what an action
 * remembers from one entry shows in the next. Each test builds its objects with Picture, loads
 * them with an action line through LoadRun, and calls Go once per entry. Results are read back
 * from the materials and the machine's variables. Draw is shared by the two random-order tests and
 * returns one hue per entry.
 */
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Hues.Tests;

/// <summary>The hue actions that keep what they did between entries of their state.</summary>
public sealed class HueRepeatedEntryTests : ActionRunnerTest
{
    /// <summary>
    /// Writes the material file as a side effect, so it has to run before the scene that names the
    /// material is loaded. The hue starts at 0, which lets a test tell an untouched picture.
    /// </summary>
    private string Picture(string name, string tag = "Untagged", string indent = "  ")
    {
        content.Write($"Resources/Hue{name}.mat.yaml", $"shader: \"{HueMaterial.HueShader}\"\nfloats: {{ _H: 0 }}\n");
        return $"{indent}- name: {name}\n{indent}  tag: {tag}\n{indent}  components:\n"
            + $"{indent}    - {{ type: MeshRenderer, sharedMaterials: [{{ asset: Hue{name} }}] }}\n";
    }

    private static Material MaterialOf(string path) => SceneObject.Find(path)!.GetComponent<MeshRenderer>()!.Material;

    [Fact]
    public void WithOneFillTheSecondEntryRecoloursTheObjectsOfTheFirstEvenWhenTagsChanged()
    {
        LoadRun("  - name: Root\n    children:\n" + Picture("A", "Paint", "      ") + Picture("B", "Other", "      "),
            "                - { type: QA_PUS_HSVFromArray, ownerObject: { ref: Root }, oneFillArray: true, H: { var: h }, tag: Paint, objectWithTexture: { var: found } }\n",
            "{ h: { float: 0.3 }, found: { array: [], of: sceneObject } }");
        Go();
        // With the tags swapped, a new search by tag would find B and not A.
        SceneObject.Find("Root/A")!.Tag = "Other";
        SceneObject.Find("Root/B")!.Tag = "Paint";
        ((FsmFloat)Vars.Find("h")!).Value = 0.6f;
        Go();

        Assert.Equal(0.6f, MaterialOf("Root/A").GetFloat("_H"));
        Assert.Equal(0f, MaterialOf("Root/B").GetFloat("_H"));
        Assert.Equal(new[] { "A" }, ((FsmArray)Vars.Find("found")!).Values.Cast<SceneObject>().Select(o => o.Name));
    }

    private const string CustomSet = "                - { type: QL_FOCOL_CustomSetHSV, etiketka: { ref: Label }, glazur: { ref: Glaze }, hueValues: [HUES] }\n";

    private List<float> Draw(int hues, int entries)
    {
        // Twelve hues run from 0.01 to 0.56, each with its own two-decimal text. The invariant
        // culture matters because a decimal comma would split one number into two list items.
        var list = string.Join(", ", Enumerable.Range(0, hues).Select(i => (0.05f * i + 0.01f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        LoadRun(Picture("Label") + Picture("Glaze"), CustomSet.Replace("HUES", list));
        var drawn = new List<float>();
        for (int n = 0; n < entries; n++)
        {
            Go();
            float label = MaterialOf("Label").GetFloat("_H");
            Assert.Equal(label, MaterialOf("Glaze").GetFloat("_H"));
            Assert.Equal(HueMaterial.HueText(label), MaterialOf("Label").GetTag("color", false));
            drawn.Add(label);
        }
        return drawn;
    }

    [Theory]
    [InlineData(3, 7)]
    [InlineData(12, 2)]
    [InlineData(1, 0)]
    public void EveryHueIsGivenOncePerRoundAndTheRoundsGoOnWithoutRepeatingAtTheSeam(int hues, int seed)
    {
        // Twelve hues: with a text record, index 1 would count as used once 10 or 12 was, and the draw would never end.
        Engine.Random.InitState(seed);
        var drawn = Draw(hues, 3 * hues);

        for (int round = 0; round < 3; round++)
            Assert.Equal(hues, drawn.Skip(round * hues).Take(hues).Distinct().Count());
        // Three hues give nine entries with seams at 3 and 6, comparing indexes 2 with 3 and 5
        // with 6. A single hue can only repeat, so it is left out.
        if (hues > 1)
            for (int seam = hues; seam < drawn.Count; seam += hues)
                Assert.NotEqual(drawn[seam - 1], drawn[seam]);
    }

    [Fact]
    public void ThreeHuesOverManySeedsComeInMoreThanOneOrder()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            // Seeded before the draw so that each order is reproducible; one round of three hues
            // has six possible orders.
            Engine.Random.InitState(seed);
            orders.Add(string.Join(",", Draw(3, 3)));
        }
        Assert.True(orders.Count > 1);
    }
}
