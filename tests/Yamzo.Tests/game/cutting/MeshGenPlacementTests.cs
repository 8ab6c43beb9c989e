using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.Cutting.Tests;

/// <summary>The generator's ribbon and notched quad where the games use them: the cake's cream ribbon that grows along
/// a stroke's pieces, and the bite that a state action takes out of every picture under a food.</summary>
public sealed class MeshGenPlacementTests : MachineSceneTest
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool Covers(Mesh mesh, Vector2 p) => Areas.Covers(mesh, p);

    // ---- The cream ribbon ----

    private Transform Stroke => SceneObject.Find("Stroke")!.Transform;

    private Mesh? Ribbon => SceneObject.Find("Ribbon")!.GetComponent<MeshFilter>()!.SharedMesh;

    private void RibbonScene() => Load("Ribbon", """
          - name: Stroke
            transform: { position: [100, 50, 0] }
          - name: Ribbon
            transform: { position: [0, 0, -1] }
            components:
              - { type: MeshFilter }
              - { type: MeshRenderer }
              - { type: Zoriri.GameActions.Cake.CakeRibbon, stroke: { ref: Stroke }, width: 40, tileWidth: 50, across: 3 }
        """);

    private void Piece(float x, float y)
    {
        var piece = new SceneObject("Piece");
        piece.Transform.SetParent(Stroke, false);
        piece.Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>Each row's middle and its width across.</summary>
    private static (Vector2 middle, float width)[] Rows(Mesh mesh, int across)
    {
        var v = mesh.Vertices;
        return Enumerable.Range(0, v.Length / across)
            .Select(r => ((Flat(v[r * across]) + Flat(v[r * across + across - 1])) / 2f, Vector2.Distance(Flat(v[r * across]), Flat(v[r * across + across - 1]))))
            .ToArray();
    }

    [Fact]
    public void TheRibbonGrowsARowAtEachPieceTheStrokeGetsAndStandsAndTurnsWithTheStroke()
    {
        RibbonScene();
        Piece(0f, 0f);
        host.Step();
        Assert.Null(Ribbon);    // one piece is no band yet

        var pieces = new[] { new Vector2(70f, 0f), new Vector2(140f, 30f), new Vector2(210f, 0f) };
        Piece(pieces[0].X, pieces[0].Y);
        host.Step();
        foreach (var p in pieces.Skip(1)) Piece(p.X, p.Y);   // two in one frame: neither is skipped
        host.Step();
        var mesh = Ribbon!;
        var rows = Rows(mesh, 3);
        Assert.Equal(4, rows.Length);
        Assert.True(Vector2.Distance(rows[0].middle, Vector2.Zero) < 0.01f, $"the band starts at the first piece ({rows[0].middle})");
        for (int i = 0; i < pieces.Length; i++)
            Assert.True(Vector2.Distance(rows[i + 1].middle, pieces[i]) < 0.01f, $"row {i + 1} is at its piece ({rows[i + 1].middle} for {pieces[i]})");
        Assert.All(rows, r => Assert.Equal(40f, r.width, 2));
        Assert.Equal(3 * 2 * 2 * 3, mesh.Triangles.Length);   // three strips of two cells, two triangles each
        Areas.Of(mesh);   // every triangle faces the camera
        // The texture runs along the band, one tile per tileWidth of travel.
        Assert.Equal(70f / 50f, mesh.UV[3].X, 3);

        var ribbon = SceneObject.Find("Ribbon")!.Transform;
        Assert.Equal(new Vector2(100f, 50f), Flat(ribbon.Position));
        Assert.Equal(-1f, ribbon.Position.Z);
        Stroke.EulerAngles = new Vector3(0f, 0f, 3f);
        Stroke.Position = new Vector3(110f, 40f, 0f);
        host.Step();
        Assert.Equal(3f, ribbon.EulerAngles.Z, 2);
        Assert.Equal(new Vector2(110f, 40f), Flat(ribbon.Position));
    }

    [Fact]
    public void AStrokeWhosePiecesAreTakenAwayStartsItsRibbonOver()
    {
        RibbonScene();
        Piece(0f, 0f);
        Piece(70f, 0f);
        Piece(140f, 0f);
        host.Step();
        Assert.Equal(9, Ribbon!.VertexCount);
        for (int i = Stroke.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(Stroke.GetChild(i).SceneObject);
        host.Step();
        Assert.Null(Ribbon);
        Piece(0f, 100f);
        Piece(0f, 170f);
        host.Step();
        var rows = Rows(Ribbon!, 3);
        Assert.Equal(2, rows.Length);
        Assert.True(Vector2.Distance(rows[0].middle, new Vector2(0f, 100f)) < 0.01f, $"the new band starts at the new first piece ({rows[0].middle})");
    }

    // ---- The bite ----

    /// <summary>A food of two pictures: one quad centred on its object, one off-centre whose texture is a part of a
    /// larger sheet (as a packed picture's is), both sharing one mesh each with any other copy.</summary>
    private (Mesh centred, Mesh sheet) BiteScene(string bite)
    {
        Load("Bite", $$"""
              - name: Food
                children:
                  - name: A
                  - name: B
              - name: Eater
                components:
                  - type: FsmComponent
                    fsm:
                      start: Idle
                      states:
                        - name: Idle
                          transitions: { Go: Bite }
                        - name: Bite
                          actions:
                            - { type: TakeABite, gameObject: { ref: Food }, {{bite}} }
            """);
        var centred = QM_MeshGen.instance.BasicMesh(new Vector2(120f, 130f));
        var sheet = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 100, 0), new Vector3(200, 100, 0), new Vector3(200, 0, 0) },
            UV = new[] { new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.75f), new Vector2(1f, 0.75f), new Vector2(1f, 0.25f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        SceneObject.Find("Food/A")!.AddComponent<MeshFilter>().SharedMesh = centred;
        SceneObject.Find("Food/B")!.AddComponent<MeshFilter>().SharedMesh = sheet;
        return (centred, sheet);
    }

    private static Mesh MeshOf(string path) => SceneObject.Find(path)!.GetComponent<MeshFilter>()!.SharedMesh!;

    private void Bite()
    {
        SceneObject.Find("Eater")!.GetComponent<FsmComponent>()!.Fsm!.Event("Go");
        host.Step();
    }

    [Fact]
    public void EveryPictureUnderTheFoodLosesARoundBiteAtItsSquaresPointAndKeepsTheRest()
    {
        var (centred, sheet) = BiteScene("center: [0.2, 0.5], radius: 0.15, points: 12");
        Bite();
        var a = MeshOf("Food/A");
        var b = MeshOf("Food/B");
        Assert.NotSame(centred, a);
        Assert.NotSame(sheet, b);
        // The pictures' own meshes, shared with every other copy, are left whole.
        Assert.Equal(4, centred.VertexCount);
        Assert.Equal(4, sheet.VertexCount);

        // Centred quad, 120 x 130: the bite's middle is at x = 0.2 * 120 - 60, its radius 18 units.
        Assert.False(Covers(a, new Vector2(-36f, 0f)), "the bite's middle is cut out");
        Assert.False(Covers(a, new Vector2(-36f + 15f, 0f)) || Covers(a, new Vector2(-36f, 15f)), "the bite is round: as deep across as up");
        Assert.True(Covers(a, new Vector2(-36f + 21f, 0f)) && Covers(a, new Vector2(-36f, 21f)), "just past the bite the picture is whole");
        Assert.True(Covers(a, new Vector2(40f, 0f)) && Covers(a, new Vector2(-58f, 60f)), "the far side and the corners are whole");
        var (area, _) = Areas.Of(a);
        Assert.InRange(area, 120f * 130f - MathF.PI * 18f * 18f, 120f * 130f - 0.9f * MathF.PI * 18f * 18f);
        Assert.Equal(centred.Bounds.Center, a.Bounds.Center);
        Assert.Equal(centred.Bounds.Size, a.Bounds.Size);

        // Off-centre quad on a part of a sheet: the bite sits in its own rectangle and its texture stays on its part.
        Assert.False(Covers(b, new Vector2(40f, 50f)), "the bite is in the picture's own rectangle");
        Assert.True(Covers(b, new Vector2(150f, 50f)));
        Assert.Equal(sheet.Bounds.Center, b.Bounds.Center);
        Assert.Equal(sheet.Bounds.Size, b.Bounds.Size);
        var uv = b.UV;
        Assert.All(uv, p => Assert.True(p.X >= 0.5f && p.X <= 1f && p.Y >= 0.25f && p.Y <= 0.75f, $"{p} is off the picture's part of the sheet"));
        var v = b.Vertices;
        for (int i = 0; i < v.Length; i++)
            Assert.True(Vector2.Distance(uv[i], new Vector2(0.5f + v[i].X / 400f, 0.25f + v[i].Y / 200f)) < 1e-4f, $"vertex {v[i]} shows {uv[i]}");
    }

    [Fact]
    public void ABiteReachingPastThePicturesEdgeStaysInsideIt()
    {
        BiteScene("center: [0.05, 0.5], radius: 0.2, points: 10");
        Bite();
        var a = MeshOf("Food/A");
        var v = a.Vertices;
        Assert.All(v, p => Assert.True(MathF.Abs(p.X) <= 60f && MathF.Abs(p.Y) <= 65f, $"{p} lies off the picture"));
        Areas.Of(a);
        Assert.False(Covers(a, new Vector2(-56f, 0f)), "the bite opens at the edge");
        Assert.True(Covers(a, new Vector2(-59.5f, 60f)), "the corner above it is kept");
    }
}
