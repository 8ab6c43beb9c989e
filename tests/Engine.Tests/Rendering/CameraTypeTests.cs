/*
 * Checks the kind a camera carries: Game by default, usable as a filter over Camera.AllCameras,
 * kept by Instantiate, and limited to single defined kinds.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class CameraTypeTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CamerasAreGameCamerasAndTheListCanBeFilteredByKind()
    {
        var main = host.Add<Camera>("Main");
        var mirror = host.Add<Camera>("Mirror");
        mirror.CameraType = CameraType.Reflection;
        Assert.Equal(CameraType.Game, main.CameraType);
        Assert.Equal(new[] { main }, Camera.AllCameras.Where(c => c.CameraType == CameraType.Game));
    }

    [Fact]
    public void TheKindIsCopiedWithTheCamera()
    {
        var preview = host.Add<Camera>("Preview");
        preview.CameraType = CameraType.Preview;
        // The whole scene object is cloned here, so the kind has to survive the copying of a
        // component along with its owner.
        var copy = EngineObject.Instantiate(preview.SceneObject).GetComponent<Camera>()!;
        Assert.Equal(CameraType.Preview, copy.CameraType);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]  // two kinds at once
    [InlineData(8)]
    public void AValueThatIsNotOneKindIsRefused(int value)
    {
        var cam = host.Add<Camera>("Main");
        // The cast lets an undefined number through, so the setter must check it, and do so before
        // storing: the kind is still Game afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.CameraType = (CameraType)value);
        Assert.Equal(CameraType.Game, cam.CameraType);
    }
}
