using System.Numerics;
using Engine;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.GameActions.Photorobot.Tests;

/// <summary>The opaque span of one row of a piece's picture, as the strips' fitting measures it.</summary>
public sealed class PhotorobotPiecesTests : ActionSceneTest
{
    // A 30 x 10 piece at (100, 50): its second corner is (-15, 5), so the UP scan reads row 10 - 2 * 5 = 0.
    private SceneObject Piece(Texture texture)
    {
        var piece = host.Create("Piece1", typeof(MeshFilter), typeof(MeshRenderer));
        piece.Transform.Position = new Vector3(100f, 50f, 0f);
        var mesh = new Mesh();
        mesh.Vertices = new[] { new Vector3(-15, -5, 0), new Vector3(-15, 5, 0), new Vector3(15, 5, 0), new Vector3(15, -5, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        piece.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        piece.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName)) { MainTexture = texture };
        return piece;
    }

    private static Texture2D Row(int from, int to)
    {
        var tex = new Texture2D(30, 10);
        for (int x = 0; x < 30; x++)
            for (int y = 0; y < 10; y++) tex.SetPixel(x, y, new Color(1f, 1f, 1f, y == 0 && x >= from && x < to ? 1f : 0f));
        return tex;
    }

    [Theory]
    // Opaque from column 6 to 17: found at the scan's columns 6 and 18, in scene units from the piece's left edge at 85.
    [InlineData(6, 18, 91f, 103f)]
    // Opaque from the first column to the end: the span starts and never ends, so there is no right point.
    [InlineData(0, 30, 85f, 0f)]
    // Nothing opaque: both points stay at the origin.
    [InlineData(0, 0, 0f, 0f)]
    public void TheBottomRowOfATopPieceGivesItsLowerEdge(int from, int to, float leftX, float rightX)
    {
        var points = new QL_PHOTOROBOT_ReplacePieces().GetAlphaPoints(Piece(Row(from, to)), QL_PHOTOROBOT_ReplacePieces.piecePos.UP);
        Assert.Equal(leftX, points[2].X);
        Assert.Equal(rightX, points[3].X);
        Assert.Equal(leftX == 0f ? 0f : 45f, points[2].Y);
        Assert.Equal(Vector2.Zero, points[0]);
        Assert.Equal(Vector2.Zero, points[1]);
    }

    [Fact]
    public void APictureInARenderTextureIsCopiedOutTheActiveTargetIsKeptAndTheCopiesGoWithTheScene()
    {
        var rt = new RenderTexture(30, 10);
        var before = RenderTexture.Active;
        RenderTexture.Active = rt;
        GL.Clear(true, true, new Color(1f, 1f, 1f, 1f));
        RenderTexture.Active = before;
        Assert.Empty(QL_PHOTOROBOT_ReplacePieces.CopiedTextures);

        var points = new QL_PHOTOROBOT_ReplacePieces().GetAlphaPoints(Piece(rt), QL_PHOTOROBOT_ReplacePieces.piecePos.DOWN);
        Assert.Equal(85f, points[0].X);
        Assert.Equal(55f, points[0].Y);
        Assert.Same(before, RenderTexture.Active);
        var copy = Assert.Single(QL_PHOTOROBOT_ReplacePieces.CopiedTextures);

        QL_PHOTOROBOT_ReplacePieces.SceneUnloadedHandler(SceneManager.GetActiveScene());
        host.Step();
        Assert.False(copy.IsAlive());
        Assert.Empty(QL_PHOTOROBOT_ReplacePieces.CopiedTextures);
        Assert.False(QL_PHOTOROBOT_ReplacePieces.Subscribed);
    }

    [Theory]
    [InlineData("Pear1", "Apple1", true)]
    // The face's own fruit, in any strip, and a fruit already shown in another strip of the face, are not used.
    [InlineData("Apple3", "Apple1", false)]
    [InlineData("Plum2", "Apple1", false)]
    [InlineData("Place0", "Place0", false)]
    public void AWrongPieceComesFromAFruitTheFaceDoesNotShow(string candidate, string ownFirst, bool usable)
    {
        var face = host.Create("Face");
        foreach (var name in new[] { "Apple1", "Plum1" }) host.Create(name).Transform.SetParent(face.Transform, false);
        Assert.Equal(usable, QL_PHOTOROBOT_ReplacePieces.Usable(candidate, face, ownFirst));
    }
}
