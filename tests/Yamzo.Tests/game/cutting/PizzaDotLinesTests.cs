/*
 * Follows a pizza from its dotted cut lines to its separate pieces. Pizza() builds the scene and
 * runs QM_PIC_GenerateDotLines by hand, which fills the Lines object; each Go() then runs
 * QM_PIC_StartSlice once, and that step takes its place in the sequence from the machine variable
 * num and from the lines still left. The first Go() only arms the first line, so count cuts need
 * count + 1 runs. The pieces appear under Food as Part_1, Part_2 and so on, and are measured with
 * Areas.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Tests;

public sealed class PizzaDotLinesTests : CuttingScene
{
    private const float Side = 400f;

    /// <summary>The pizza with a round rim, its lines made, ready for the cut steps ("Go" runs one).</summary>
    private QM_PIC_StartSlice Pizza(int count, float angle, float notch = 0f)
    {
        Scene("{ type: QM_PIC_StartSlice, Pizza: { ref: Food }, ParentForLines: { ref: Lines }, angle: " + angle + ", num: { var: num }, count: "
            + count + ", LineColor: [1, 0, 0, 1], NotchSize: " + notch + " }",
            "{ num: { int: 0 } }", size: new Vector2(Side, Side));
        // A 32-sided rim of radius 180, inside the picture's half side of 200. Its flat sides come
        // as close as 180 · cos(π/32), about 179.1, to the centre.
        var rim = Enumerable.Range(0, 32).Select(i => 180f * new Vector2(System.MathF.Cos(i * System.MathF.PI / 16f), System.MathF.Sin(i * System.MathF.PI / 16f))).ToArray();
        Food.AddComponent<PolygonCollider2D>().Points = rim;
        // The texture's height of 16 sets the height of the strip, and through it the touch area
        // checked below.
        var dots = new Material(Shader.Find("Sprites/Default")) { MainTexture = new Texture2D(32, 16) };
        var lines = new QM_PIC_GenerateDotLines { ExMat = dots };
        lines.Pizza = FsmOwnerDefault.Of(new FsmSceneObject { Value = Food });
        lines.angle.Value = angle;
        lines.count.Value = count;
        lines.ParentForLines.Value = SceneObject.Find("Lines");
        // The lines must exist before the first Go(), since the cut step arms the children of
        // Lines.
        Run(lines);
        var step = (QM_PIC_StartSlice)Machine.GetState("Work")!.Actions[0];
        step.LineTex = new Texture2D(8, 8);
        return step;
    }

    private void Run(FsmStateAction action)
    {
        // This action belongs to no state, so it is given the machine by hand before it is
        // entered.
        action.Fsm = Machine;
        action.OnEnter();
        host.Step();
    }

    private Transform Lines => SceneObject.Find("Lines")!.Transform;

    [Fact]
    public void LinesRunFromTheCentreToTheRimInCutOrder()
    {
        Pizza(4, 0f);
        Assert.Equal(4, Lines.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            var line = Lines.GetChild(i);
            // Cuts are measured clockwise from up, rotations counter-clockwise from +x, hence 90
            // minus the cut: 90, 0, 270, 180. Adding 360 before the remainder keeps negative
            // angles in range.
            Assert.Equal((90f - 90f * i + 360f) % 360f, (line.EulerAngles.Z + 360f) % 360f, 2);
            Assert.Equal(new Vector3(1f, 3f, 1f), line.LocalScale);
            // Lines start with their machine off; only the cut step turns one on, so they can be
            // cut only in order.
            Assert.False(line.SceneObject.GetComponent<FsmComponent>()!.Enabled);
            var v = line.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
            // The length lies between the rim's flat sides and its corners, with a little room for
            // the search's last step.
            Assert.InRange(v[2].X - v[0].X, 179f, 181f);
        }
    }

    [Theory]
    [InlineData(4, 0f)]
    [InlineData(6, 30f)]
    [InlineData(7, 10f)]
    [InlineData(2, 45f)]
    public void EveryStepArmsTheNextLineAndThePiecesCoverThePizzaOnceUpToTheLastCut(int count, float angle)
    {
        Pizza(count, angle);
        for (int n = 0; n <= count; n++)
        {
            Go();
            Assert.Equal(n + 1, Vars.GetFsmInt("num").Value);
            if (n < count) Assert.Equal(count - n, Lines.ChildCount);
            if (n < count)
            {
                var armed = Lines.GetChild(0).SceneObject;
                Assert.True(armed.GetComponent<FsmComponent>()!.Enabled);
                Assert.Equal(new Color(1f, 0f, 0f, 1f), armed.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
                // The strip is 16 · 0.2 / 2 = 1.6 high; the touch area fifteen times that.
                Assert.Equal(15f * 1.6f, armed.GetComponent<BoxCollider>()!.Size.Y, 2);
            }
            if (n == 1)
            {
                var m = Food.GetComponent<MeshRenderer>()!.SharedMaterial!;
                Assert.Equal("Custom/MaskedTextures_A_Pizza_AlphaCut2", m.Shader.Name);
                // The shader takes its angle counter-clockwise from +x, like the lines: a first
                // cut at 30 gives 60.
                Assert.Equal(90f - angle, m.GetFloat("_Angle"));
            }
        }
        Assert.Equal(0, Lines.ChildCount);
        Assert.False(Food.GetComponent<MeshRenderer>()!.Enabled);
        float area = 0f;
        for (int n = 1; n <= count; n++)
        {
            var part = SceneObject.Find("Food/Part_" + n)!;
            // Each piece lies one unit nearer than the one before, so z also tells the order of
            // cutting.
            Assert.Equal(-n, part.Transform.Position.Z);
            area += Areas.Of(part.GetComponent<MeshFilter>()!.SharedMesh!).vertices;
        }
        // The pieces take whole-degree steps: what they leave (7 pieces of 51 degrees leave 3) is the sector from the
        // last cut round to the first, no piece of its own.
        float step = 360 / count;
        float left = Areas.Of(QM_MeshGen.instance.AngleMesh(new Vector2(0.5f, 0.5f), new Vector2(Side, Side), angle + step * count, angle + 360f, 0f)).vertices;
        // When the steps fill the circle, the sector's two ends coincide and AngleMesh reads that
        // as a full turn, so left must not be subtracted.
        Assert.Equal(Side * Side - (step * count < 360f ? left : 0f), area, Side * Side * 1e-4f);
    }

    [Theory]
    [InlineData(7, 51f)]
    [InlineData(6, 60f)]
    [InlineData(4, 90f)]
    public void TheCutsAreAWholeNumberOfDegreesApart(int count, float step)
    {
        Pizza(count, 10f);
        Assert.Equal(count, Lines.ChildCount);
        for (int i = 0; i < count; i++)
        {
            // Line i is turned so that its +x points along its cut: 90 - (angle + step · i), counter-clockwise.
            float want = ((90f - (10f + step * i)) % 360f + 360f) % 360f;
            float z = (Lines.GetChild(i).EulerAngles.Z % 360f + 360f) % 360f;
            // Angles just either side of 0 differ by almost 360, so a difference above 359.99
            // counts as equal too.
            Assert.True(System.MathF.Abs(z - want) < 0.01f || System.MathF.Abs(z - want) > 359.99f, $"line {i} at {z}, not {want}");
        }
    }

    [Fact]
    public void APieceOfAPizzaDrawnSmallerAndTurnedIsTheWedgeItWasNotAPieceAtTheUnitSize()
    {
        Pizza(4, 0f);
        // Changed after the lines are made and before the first cut, so the pieces have to take
        // their scale and turn from the pizza as it now stands.
        Food.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Food.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        for (int n = 0; n <= 4; n++) Go();
        for (int n = 1; n <= 4; n++)
        {
            var part = SceneObject.Find("Food/Part_" + n)!.Transform;
            Assert.Equal(Food.Transform.LossyScale, part.LossyScale);
            Assert.Equal(Food.Transform.EulerAngles.Z, part.EulerAngles.Z, 3);
            Assert.Equal(-n, part.Position.Z, 3);
        }
    }

    [Fact]
    public void AfterTheSecondCutThePizzaShowsOnlyWhatIsNotCutOff()
    {
        Pizza(4, 0f, notch: 6f);
        // The first run arms, the second makes the cut at 0, the third the cut at 90, which frees
        // Part_1.
        Go(); Go(); Go();
        // Three quarters left, swept from the latest cut (90) clockwise back to the first (0).
        Assert.Equal(0.75f * Side * Side, Areas.Of(Food.GetComponent<MeshFilter>()!.SharedMesh!).vertices, 1f);
        // The second cut is at 90, and 90 - 90 is 0.
        Assert.Equal(0f, Food.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat("_Angle2"));
        var first = SceneObject.Find("Food/Part_1")!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        // Piece 1 (up to right) stands apart: its edges lie the notch inside both cut lines.
        Assert.Equal(new Vector2(6f, 6f), new Vector2(first[0].X, first[0].Y));
    }
}
