/*
 * Checks how MaskCreator turns a list of positions into sprite masks, animates their size and
 * switches its shade on and off. Each test builds a mask with Mask, calls Create or Done, and
 * steps past timeMove to see the settled result. Children are read by index, which relies on holes
 * being made before bands.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Hints.Tests;

public sealed class MaskCreatorTests : System.IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private MaskCreator Mask(MaskCreator.Mode mode, float scale, params Vector2[] positions)
    {
        // The renderer starts disabled so that a later enabled state can only come from Create.
        // The expected sizes below rest on range 4 and timeMove 0.5.
        var so = host.Create("Mask", typeof(SpriteRenderer));
        so.Transform.LocalScale = new Vector3(scale, scale, 1f);
        so.GetComponent<SpriteRenderer>()!.Enabled = false;
        var mask = so.AddComponent<MaskCreator>();
        mask.mode = mode;
        mask.range = 4f;
        mask.timeMove = 0.5f;
        mask.positions = positions;
        return mask;
    }

    private static string[] Names(MaskCreator m) => m.Transform.Children.Select(c => c.SceneObject.Name).ToArray();

    [Theory]
    [InlineData(MaskCreator.Mode.capsul, 1, new[] { "0" })]
    [InlineData(MaskCreator.Mode.capsul, 3, new[] { "0", "1", "2", "0capsul", "1capsul" })]
    [InlineData(MaskCreator.Mode.circl, 3, new[] { "0", "1", "2" })]
    public void HolesAndBandsAreMadePerPositionAndPair(MaskCreator.Mode mode, int count, string[] names)
    {
        var positions = Enumerable.Range(0, count).Select(i => new Vector2(i * 3, 1)).ToArray();
        var mask = Mask(mode, 1f, positions);
        mask.Create();
        Assert.Equal(names, Names(mask));
        Assert.All(mask.Transform.Children, c => Assert.NotNull(c.SceneObject.GetComponent<SpriteMask>()));
        Assert.True(mask.sr!.Enabled);
    }

    [Fact]
    public void HolesCloseInToTheirSizeWhateverTheMaskScale()
    {
        var mask = Mask(MaskCreator.Mode.capsul, 2f, new Vector2(1, 1), new Vector2(5, 4));
        mask.Create();
        var hole = mask.Transform.GetChild(0);
        // Two positions make holes at index 0 and 1, so the band is at index 2.
        var band = mask.Transform.GetChild(2);
        Assert.Equal(new Vector3(1, 1, 0), hole.Position);
        // The hole starts at a local scale of 4000 and closes in to 2. Under a mask scaled by 2
        // that is 4 in the world, which is the range.
        Assert.Equal(4000f, hole.LocalScale.X, 2);
        // The band lies at the midpoint of (1, 1) and (5, 4), turned by the angle of a step 4
        // across and 3 up, atan(3/4) = 36.87 degrees.
        Assert.Equal(new Vector3(3, 2.5f, 0), band.Position);
        Assert.Equal(36.87f, band.EulerAngles.Z, 1);
        host.StepSeconds(0.6f);
        Assert.Equal(2f, hole.LocalScale.X, 3);
        Assert.Equal(4f, hole.LossyScale.X, 3);
        Assert.Equal(2f, band.LocalScale.Y, 3);
        // The distance between the positions is 5; divided by the mask scale of 2 this gives a
        // local length of 2.5.
        Assert.Equal(2.5f, band.LocalScale.X, 3);
    }

    [Fact]
    public void ASecondCreateReplacesTheHoles()
    {
        var mask = Mask(MaskCreator.Mode.circl, 1f, new Vector2(0, 0), new Vector2(1, 1));
        mask.Create();
        var old = mask.Transform.GetChild(0).SceneObject;
        mask.positions = new[] { new Vector2(2, 2) };
        mask.Create();
        Assert.False(old.IsAlive());
        Assert.Equal(new[] { "0" }, Names(mask));
    }

    [Fact]
    public void DoneOpensTheHolesAndHidesTheShadeUnlessCreatedAgain()
    {
        var mask = Mask(MaskCreator.Mode.circl, 1f, new Vector2(0, 0));
        // Done before any Create must do nothing, which the still unset sr shows.
        mask.Done();
        host.StepSeconds(0.6f);
        Assert.Null(mask.sr);

        mask.Create();
        host.StepSeconds(0.6f);
        mask.Done();
        host.StepSeconds(0.6f);
        Assert.False(mask.sr!.Enabled);
        // The opened hole ends at 400, a hundred times the range of 4, at mask scale 1.
        Assert.Equal(400f, mask.Transform.GetChild(0).LocalScale.X, 1);

        mask.Create();
        mask.Done();
        host.StepSeconds(0.2f);
        // Create comes 0.2 seconds into the 0.5-second opening. The next 0.6 seconds run past the
        // moment when the earlier Done would have hidden the shade, so it must have been called
        // off.
        mask.Create();
        host.StepSeconds(0.6f);
        Assert.True(mask.sr.Enabled);
    }
}
