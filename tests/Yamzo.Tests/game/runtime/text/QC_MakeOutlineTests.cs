/*
 * Checks QC_MakeOutline on a small tree of text objects by reading the shader values of their
 * materials. Run writes the scene around the shared Tree and starts the machine; MaterialOf then
 * fetches a material by object path. One test covers the outline set at once, the other follows a
 * timed fade frame by frame until the machine leaves Play.
 */
using System;
using Engine;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class QC_MakeOutlineTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Spot is not named in UnprocessedObjectsNames but lies under Shadow, which is, so it shows
    /// whether a skip covers descendants too. The text is inserted into the scene as it stands, so
    /// its lines must keep the indentation of the object list.
    /// </summary>
    private const string Tree = """
          - name: Pear
            components:
              - { type: TextMesh, text: "o" }
            children:
              - name: Leaf
                components:
                  - { type: TextMesh, text: "o" }
              - name: Shadow
                components:
                  - { type: TextMesh, text: "o" }
                children:
                  - name: Spot
                    components:
                      - { type: TextMesh, text: "o" }
        """;

    /// <summary>
    /// The target is size 4 and alpha 1 in both tests; only the extra parameters differ.
    /// </summary>
    private void Run(string parameters)
    {
        w.Scene($$"""
                    - name: Play
                      actions:
                        - { type: QC_MakeOutline, GO: { ref: Pear }, OutlineColor: [1, 0, 0, 1], OutlineSize: 4, isRecursive: true, UnprocessedObjectsNames: [Shadow], {{parameters}} }
                      transitions: { FINISHED: Done }
                    - name: Done
        """, extraObjects: Tree);
        w.Start();
    }

    private static Material MaterialOf(string path) => SceneObject.Find(path)!.GetComponent<Renderer>()!.Material;

    [Fact]
    public void Without_a_fade_the_outline_is_set_on_the_tree_except_skipped_subtrees_and_the_action_stays_active()
    {
        Run("Use8Sample: true");
        foreach (var path in new[] { "Pear", "Pear/Leaf" })
        {
            var m = MaterialOf(path);
            Assert.Equal(QC_MakeOutline.OutlineShader, m.Shader.Name);
            Assert.Equal((4f, 1f), (m.GetFloat("_OutlineSize"), m.GetFloat("_Use8Samples")));
        }
        Assert.NotEqual(QC_MakeOutline.OutlineShader, MaterialOf("Pear/Shadow").Shader.Name);
        Assert.NotEqual(QC_MakeOutline.OutlineShader, MaterialOf("Pear/Shadow/Spot").Shader.Name);
        // Two seconds without a transition show that the action sends no FINISHED when there is no
        // fade.
        w.Host.StepSeconds(2f);
        Assert.Equal("Play", w.State);
    }

    [Fact]
    public void A_fade_grows_the_size_linearly_eases_the_alpha_and_finishes_after_it()
    {
        Run("SetOutlineByTime: true, _Time: 1");
        // The fade runs on the real-time clock, which headless frames advance by their delta: 1 s is 60 frames.
        bool sawMiddle = false;
        for (int frame = 0; w.State == "Play"; frame++)
        {
            Assert.True(frame < 120, "the fade did not finish");
            var m = MaterialOf("Pear");
            float size = m.GetFloat("_OutlineSize"), alpha = m.GetColor("_OutlineColor").A;
            // The size gives the linear progress f, and the alpha must be its smoothstep: size 1
            // gives f = 0.25 and alpha 0.1875 - 0.03125 = 0.156.
            float f = size / 4f;
            float h = 3f * f * f - 2f * f * f * f;
            Assert.Equal(h, alpha, 3);
            // At f = 0 and f = 1 the curve equals f, so an outline that jumped straight to its end
            // would pass the alpha check; a frame from the middle rules that out.
            if (f is > 0.3f and < 0.7f) sawMiddle = true;
            w.Host.Step();
        }
        Assert.True(sawMiddle);
        Assert.Equal("Done", w.State);
        Assert.Equal((4f, 1f), (MaterialOf("Pear").GetFloat("_OutlineSize"), MaterialOf("Pear").GetColor("_OutlineColor").A));
    }
}
