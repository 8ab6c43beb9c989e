/*
 * Checks how a picture is cut into three horizontal strips, first the band arithmetic alone and
 * then the whole action on a small scene. Face builds a picture under a holder and a scaled board,
 * and Cut configures the action and enters it directly, so its results can be read as soon as Cut
 * returns. The tests then look strips up by name and child index, which makes the hierarchy the
 * action builds part of what is checked.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Cutting.Photorobot.Tests;

public sealed class PhotorobotCutTests : ActionSceneTest
{
    /// <summary>
    /// The share is divideIndex / height, and the cuts lie at 0.5 plus and minus it. For 50 of 200
    /// the share is 0.25, so strip 1 spans 0.75 to 1, strip 2 spans 0.25 to 0.75 and strip 3 spans
    /// 0 to 0.25. Nothing is clamped: 150 of 200 gives strip 3 an upper bound of 0.5 - 0.75 =
    /// -0.25.
    /// </summary>
    [Theory]
    // 50 units from the middle of a 200-unit picture: a quarter of it.
    [InlineData(1, 50f, 200f, 0.75f, 1f)]
    [InlineData(2, 50f, 200f, 0.25f, 0.75f)]
    [InlineData(3, 50f, 200f, 0f, 0.25f)]
    // Half the height or more leaves the top and bottom strips empty or upside down.
    [InlineData(1, 100f, 200f, 1f, 1f)]
    [InlineData(3, 150f, 200f, 0f, -0.25f)]
    // A picture of no height counts as one unit high.
    [InlineData(2, 0.25f, 0f, 0.25f, 0.75f)]
    public void EachStripTakesItsBandOfThePicture(int strip, float divideIndex, float height, float lower, float upper)
    {
        var (i1, i2) = QB_PHOTOROBOT_Cut.GetIndexes(strip, divideIndex, height);
        Assert.Equal(lower, i1, 4);
        Assert.Equal(upper, i2, 4);
    }

    /// <summary>
    /// A picture 100 wide and 200 high, centred on its own origin, under a holder moved off the
    /// board's origin. The board's unequal scale of 2 by 3 makes a swapped or forgotten axis show
    /// up in the expected sizes.
    /// </summary>
    private SceneObject Face(out SceneObject parent)
    {
        var grand = host.Create("Board");
        grand.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        parent = host.Create("Holder");
        parent.Transform.SetParent(grand.Transform, false);
        parent.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        var face = host.Create("Face", typeof(MeshFilter), typeof(MeshRenderer));
        face.Transform.SetParent(parent.Transform, false);
        var mesh = new Mesh { Name = "FaceQuad" };
        mesh.Vertices = new[] { new Vector3(-50, -100, 0), new Vector3(-50, 100, 0), new Vector3(50, 100, 0), new Vector3(50, -100, 0) };
        mesh.UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        face.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        face.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName)) { Color = Color.White };
        return face;
    }

    private static QB_PHOTOROBOT_Cut Cut(SceneObject face, SceneObject? trash = null, bool collider = false)
    {
        var action = new QB_PHOTOROBOT_Cut();
        // Reset comes first because it fills the fields not set here, including the one that
        // decides the cut; calling it later would overwrite the values below.
        action.Reset();
        action.sceneObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = face });
        action.addCollider = collider;
        if (trash is not null)
        {
            action.trashParent = new FsmSceneObject { Value = trash };
            action.createTrash = true;
        }
        action.OnEnter();
        return action;
    }

    [Fact]
    public void EveryStripIsACopyShowingItsBandScaledByTheBoardSittingInTheFirstSlotOfItsPlace()
    {
        var face = Face(out var parent);
        Cut(face, collider: true);

        // Strip 1 covers v 0.75-1: mesh y 50 to 100, drawn around its middle 75, three times as tall on a board of scale 3.
        var expected = new[] { (1, 0.75f, 1f, 75f, -1f), (2, 0.25f, 0.75f, 0f, 0f), (3, 0f, 0.25f, -75f, 1f) };
        // The last number is the side of the strip on which its place lies: -1 below the strip's
        // middle, 0 on it, 1 above it.
        foreach (var (i, lower, upper, mid, towards) in expected)
        {
            var place = parent.Transform.Find(i.ToString())!;
            Assert.Equal(new[] { "1_PLACE", "2_PLACE", "3_PLACE" }, Enumerable.Range(0, 3).Select(k => place.GetChild(k).SceneObject.Name));
            var strip = place.GetChild(0).GetChild(0);
            Assert.Equal("Face_" + i, strip.SceneObject.Name);
            var mesh = strip.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.NotSame(face.GetComponent<MeshFilter>()!.SharedMesh, mesh);
            // Half the strip's height with the board's scale baked into the mesh: strip 1 gives 3
            // x 0.25 x 200 / 2 = 75, strip 2 gives 150. The width of 100 likewise becomes 200,
            // hence the x of -100 and 100.
            float half = 3f * (upper - lower) * 200f / 2f;
            Assert.Equal(new[] { new Vector3(-100, -half, 0), new Vector3(-100, half, 0), new Vector3(100, half, 0), new Vector3(100, -half, 0) }, mesh.Vertices);
            Assert.Equal(new[] { new Vector2(0, lower), new Vector2(0, upper), new Vector2(1, upper), new Vector2(1, lower) }, mesh.UV);
            // It stands where the picture's band stood, and its place half a strip further out.
            var at = parent.Transform.TransformPoint(new Vector3(0f, mid / 3f, 0f));
            // For strip 1 the holder's local y is 75 / 3 = 25, which the holder's offset of 20 and
            // the board's scale turn into 3 x (20 + 25) = 135.
            Assert.True(Vector3.Distance(at, strip.Position) < 0.01f, $"strip {i} at {strip.Position}, expected {at}");
            // The place of strip 1 is level with the strip's lower edge, that of strip 3 with its
            // upper edge, and that of strip 2 with its middle. Half is in mesh units, so the
            // strip's global scale converts it.
            Assert.Equal(strip.Position.Y + towards * half * strip.LossyScale.Y, place.Position.Y, 3);
            var box = strip.SceneObject.GetComponent<BoxCollider>()!;
            // The collider is added switched off, yet already has the size of the strip's mesh.
            Assert.False(box.Enabled);
            Assert.Equal(new Vector3(200f, 2f * half, 1f), box.Size);
        }
        // The picture itself stays as it was.
        Assert.Equal(4, face.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        // Vertex 1 still reaches v = 1, so the bands were written to the copies and not to the
        // shared mesh.
        Assert.Equal(new Vector2(0, 1), face.GetComponent<MeshFilter>()!.SharedMesh!.UV[1]);
    }

    /// <summary>
    /// Two cuts with the same trash must leave three holders with two copies each: holders are
    /// found again, while copies accumulate.
    /// </summary>
    [Fact]
    public void TheTrashGetsATransparentCopyOfEveryStripInThreeHoldersMadeOnceAndUsedAgain()
    {
        var face = Face(out var parent);
        var trash = host.Create("Trash");
        Cut(face, trash);
        Cut(face, trash);
        Assert.Equal(3, trash.Transform.ChildCount);
        for (int i = 1; i <= 3; i++)
        {
            var holder = trash.Transform.GetChild(i - 1);
            Assert.Equal(i.ToString(), holder.SceneObject.Name);
            Assert.Equal(2, holder.ChildCount);
            foreach (var copy in Enumerable.Range(0, 2).Select(holder.GetChild))
            {
                Assert.Equal("Face_" + i, copy.SceneObject.Name);
                Assert.Equal(0f, copy.SceneObject.GetComponent<MeshRenderer>()!.Material.Color.A);
                Assert.Equal(Vector3.Zero, copy.LocalPosition);
            }
        }
        // The strips themselves stay opaque.
        var strip = parent.Transform.Find("1")!.GetChild(0).GetChild(0);
        // Fading the trash copies must not touch the strip's material, or the visible strip would
        // vanish with them.
        Assert.Equal(1f, strip.SceneObject.GetComponent<MeshRenderer>()!.Material.Color.A);
    }

    /// <summary>
    /// The face stands at the root, so the action must give up with a log message instead of
    /// throwing, and leave neither strips nor places behind.
    /// </summary>
    [Fact]
    public void APictureWithoutABoardAboveItIsNotCutAndSaysSo()
    {
        var face = host.Create("Face", typeof(MeshFilter), typeof(MeshRenderer));
        face.GetComponent<MeshFilter>()!.SharedMesh = new Mesh();
        Cut(face);
        Assert.Null(SceneObject.Find("Face_1"));
        Assert.Null(SceneObject.Find("1"));
        Assert.True(Logged("needs a parent, a grandparent"));
    }
}
