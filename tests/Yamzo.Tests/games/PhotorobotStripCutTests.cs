using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using static Yamzo.Games.Tests.PhotorobotStripCutFaces;

namespace Yamzo.Games.Tests;

/// <summary>The photo robot's strips are cut out of whole face pictures as each face comes: the face's own three strips
/// and the other fruits' pieces beside them are bands of one fruit's picture each, the band of the row they stand in,
/// and every piece the child can see is drawn opaque.</summary>
public sealed class PhotorobotStripCutTests : IDisposable
{
    private readonly GameSceneWorld world = new("PHOTOROBOT");

    public void Dispose() => world.Dispose();

    // The texture band of each row of a 600-unit picture cut 100 units from its middle: thirds, the top row first.
    private static readonly (string Strip, float Lower, float Upper)[] Rows = { ("1", 2f / 3f, 1f), ("2", 1f / 3f, 2f / 3f), ("3", 0f, 1f / 3f) };

    private static void AssertIsBandOf(SceneObject piece, string fruit, float lower, float upper)
    {
        var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
        var uv = mesh.UV.ToArray();
        Assert.Equal(4, uv.Length);
        Assert.Equal(lower, uv.Min(p => p.Y), 3);
        Assert.Equal(upper, uv.Max(p => p.Y), 3);
        Assert.Equal(0f, uv.Min(p => p.X), 3);
        Assert.Equal(1f, uv.Max(p => p.X), 3);
        // A band of a third of the picture is a third of its 600 units high, its full 320 wide.
        Assert.Equal(200f, mesh.Bounds.Size.Y, 1);
        Assert.Equal(320f, mesh.Bounds.Size.X, 1);
        var material = piece.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(fruit, material.MainTexture!.Name.Split('/').Last());
        Assert.Equal(1f, material.Color.A, 3);
    }

    [Fact]
    public void EachFaceIsCutFromItsPictureAndItsWrongPiecesAreTheSameBandsOfTheOtherFruitsPictures()
    {
        Engine.Random.InitState(3);
        world.Load();
        foreach (var (round, own) in new[] { (0, "Apple"), (1, "Orange") })
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Play" && Face.Name == "Face" + round
                && Rows.All(r => Face.Transform.Find(r.Strip)?.SceneObject.GetComponent<FsmComponent>()?.ActiveStateName is "Idle" or "Still"), 900),
                $"face {round} is cut and mixed up (now {Game.ActiveStateName})");
            // The whole picture is hidden: its strips show it.
            Assert.False(Face.Transform.Find(own)!.SceneObject.ActiveSelf, "the face's picture is hidden once it is cut");
            foreach (var (strip, lower, upper) in Rows)
            {
                var place = Face.Transform.Find(strip)!;
                Assert.Equal(new[] { "1_PLACE", "2_PLACE", "3_PLACE" }, Enumerable.Range(0, 3).Select(k => place.GetChild(k).SceneObject.Name));
                var mine = place.GetChild(0).GetChild(0).SceneObject;
                Assert.Equal(own + "_" + strip, mine.Name);
                AssertIsBandOf(mine, own, lower, upper);
                foreach (int slot in new[] { 1, 2 })
                {
                    var wrong = place.GetChild(slot).GetChild(0).SceneObject;
                    string fruit = wrong.Name.Split('_')[0];
                    Assert.NotEqual(own, fruit);
                    Assert.Equal(fruit + "_" + strip, wrong.Name);
                    AssertIsBandOf(wrong, fruit, lower, upper);
                }
            }
            if (round == 1) break;
            // The next face comes once this one is whole.
            MakeTheFaceWhole();
            Assert.True(world.Until(() => Face.Name == "Face1", 900), "the second face comes");
        }
    }
}
