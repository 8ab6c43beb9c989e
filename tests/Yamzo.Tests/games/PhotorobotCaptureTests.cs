using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using static Yamzo.Games.Tests.PhotorobotStripCutFaces;

namespace Yamzo.Games.Tests;

/// <summary>The photo robot keeps a photo of each face made whole: the photo camera's picture, taken at its own size
/// when the face is whole, on a photo that then flies up above the frame, the first face's on the left, the second's
/// on the right. (What the picture shows is seen in the real window.)</summary>
public sealed class PhotorobotCaptureTests : IDisposable
{
    private readonly GameSceneWorld world = new("PHOTOROBOT");

    public void Dispose() => world.Dispose();

    // The photos wait hidden under their holder: found through it.
    private static SceneObject Photo(int n) => SceneObject.Find("Photos")!.Transform.Find("Photo" + n)!.SceneObject;

    [Fact]
    public void EachWholeFaceLeavesItsOwnPhotoTakenByThePhotoCameraAboveTheFrame()
    {
        Engine.Random.InitState(3);
        world.Load();
        var blank = Photo(0).GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture;
        foreach (var (round, x) in new[] { (0, -130f), (1, 130f) })
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Play" && Face.Name == "Face" + round, 900), $"face {round} is played");
            Assert.False(Photo(round).ActiveSelf, $"no photo of face {round} before it is whole");
            MakeTheFaceWhole();
            Assert.True(world.Until(() => Game.ActiveStateName == "Cheer1", 900), $"face {round} is cheered");
            Assert.True(world.Until(() => Game.ActiveStateName != "Cheer1", 900), $"the cheer for face {round} ends");
            var photo = Photo(round);
            Assert.True(photo.ActiveSelf, $"face {round} is kept as a photo");
            var picture = photo.GetComponent<MeshRenderer>()!.Material.MainTexture;
            Assert.NotSame(blank, picture);
            Assert.IsType<Texture2D>(picture);
            Assert.Equal((200, 340), (picture!.Width, picture.Height));
            Assert.Equal(new Vector2(x, 455f), new Vector2(photo.Transform.Position.X, photo.Transform.Position.Y));
            Assert.Equal(0.28f, photo.Transform.LocalScale.X, 3);
        }
        Assert.True(Photo(0).ActiveSelf, "the first photo is still kept at the end");
    }
}
