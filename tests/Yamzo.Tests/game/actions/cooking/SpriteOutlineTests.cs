/*
 * Feeds hand-made opacity masks to SpriteOutline.Trace and judges the returned path by its area,
 * extent and points, then runs QF_COO_CreatePolyCol in a small scene to see the same kind of path
 * arrive on a collider. Mask and Disc build the input and Area measures the output. Trace puts the
 * origin at the picture's middle, so expected figures are pixel positions less half the width and
 * height. Corner points are sorted before comparing, which leaves the path's start and direction
 * open.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Zoriri.GameActions.Tests;

namespace Zoriri.GameActions.Cooking.Tests;

/// <summary>The traced outline of a picture's opaque region: one closed path around the largest region, in pixels
/// around the picture's centre, and the cooking collider action that puts it on a food.</summary>
public sealed class SpriteOutlineTests : ActionRunnerTest
{
    /// <summary>
    /// Row by row, x fastest: pixel (x, y) lands at y * w + x, the layout Trace is given.
    /// </summary>
    private static bool[] Mask(int w, int h, Func<int, int, bool> solid)
    {
        var m = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) m[y * w + x] = solid(x, y);
        return m;
    }

    /// <summary>
    /// Shoelace sum over the edges; the modulo joins the last point to the first, and the absolute
    /// value makes the winding direction irrelevant.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// Measures from the pixel's middle, hence the added 0.5, so a disc about a whole-number point
    /// comes out symmetrical.
    /// </summary>
    private static bool Disc(int x, int y, float cx, float cy, float r) => (x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= r * r;

    [Fact]
    public void ADiscGivesOneClosedPathAroundItsAreaAboutThePicturesCentre()
    {
        var path = SpriteOutline.Trace(Mask(64, 48, (x, y) => Disc(x, y, 40, 20, 15)), 64, 48);
        Assert.InRange(path.Length, 8, 80);
        Assert.InRange(Area(path), MathF.PI * 225f * 0.95f, MathF.PI * 225f * 1.05f);
        // The disc's middle is at 40 - 32 = 8, so its left edge is near 8 - 15 = -7; the range
        // allows for pixel steps and simplified corners.
        Assert.InRange(path.Min(p => p.X), 40 - 32 - 15.5f, 40 - 32 - 14f);
        Assert.InRange(path.Max(p => p.Y), 20 - 24 + 14f, 20 - 24 + 15.5f);
        // The path closes implicitly: its first point is not repeated at the end.
        Assert.Equal(path.Length, path.Distinct().Count());
    }

    [Fact]
    public void OnlyTheLargestRegionIsTracedAndAHoleIsLeftInside()
    {
        // A ring (a disc with a hole) and a small square apart from it.
        var mask = Mask(80, 80, (x, y) => (Disc(x, y, 30, 30, 20) && !Disc(x, y, 30, 30, 8)) || (x >= 65 && x < 75 && y >= 65 && y < 75));
        var path = SpriteOutline.Trace(mask, 80, 80);
        // Cutting out the hole would take away about 201 of 1257, far beyond the 5% allowed.
        Assert.InRange(Area(path), MathF.PI * 400f * 0.95f, MathF.PI * 400f * 1.05f);
        Assert.True(path.All(p => p.X < 52 - 40 && p.Y < 52 - 40), "the small square is left out");
    }

    [Fact]
    public void PixelsTouchingOnlyAtACornerAreTwoRegionsAndAnEmptyPictureHasNoPath()
    {
        // Two 3x3 blocks touching at one corner, the second larger by a column.
        var mask = Mask(8, 8, (x, y) => (x < 3 && y < 3) || (x >= 3 && x < 7 && y >= 3 && y < 6));
        var path = SpriteOutline.Trace(mask, 8, 8);
        // The larger block alone is 4 x 3 = 12; joined across the corner, the two would give 21.
        Assert.Equal(12f, Area(path));
        Assert.Equal(new[] { new Vector2(-1, -1), new Vector2(3, -1), new Vector2(3, 2), new Vector2(-1, 2) }.OrderBy(p => p.X).ThenBy(p => p.Y), path.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Empty(SpriteOutline.Trace(new bool[16], 4, 4));
    }

    [Fact]
    public void AFoodTakesItsPicturesOutlineAsItsColliderPathAndAShiftedCopyForTheScene()
    {
        LoadRun("""
              - name: Board
                transform: { position: [100, 50, 0] }
                children:
                  - name: Slot
                    children:
                      - name: Food
                        transform: { position: [10, 0, 0] }
                        components:
                          - { type: SpriteRenderer }
                          - { type: PolygonCollider2D }

            """, "                - { type: QF_COO_CreatePolyCol, owner: { ref: Board/Slot/Food }, serOriginalPath: { var: plain }, setPoly: true, newColl: { var: moved } }",
            "{ plain: { bool: true }, moved: { array: [], of: vector2 } }");
        var tex = new Texture2D(40, 20);
        var px = new Color32[40 * 20];
        // The opaque block is 20 x 10 in the middle of a 40 x 20 picture, so its corners lie at
        // ±10 and ±5 from the centre.
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 40; x++) px[y * 40 + x] = new Color32(200, 50, 50, (byte)(x >= 10 && x < 30 && y >= 5 && y < 15 ? 255 : 0));
        tex.SetPixels32(px);
        tex.Apply();
        var food = SceneObject.Find("Board/Slot/Food")!;
        // One pixel per unit keeps the path's pixel figures equal to scene units.
        food.GetComponent<SpriteRenderer>()!.Sprite = Sprite.Create(tex, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 1f);
        food.GetComponent<SpriteRenderer>()!.Material.MainTexture = tex;
        Go();
        var col = food.GetComponent<PolygonCollider2D>()!;
        var square = new[] { new Vector2(-10, -5), new Vector2(10, -5), new Vector2(10, 5), new Vector2(-10, 5) };
        Assert.Equal(square.OrderBy(p => p.X).ThenBy(p => p.Y), col.GetPath(0).OrderBy(p => p.X).ThenBy(p => p.Y));

        // Shifted by the renderer's centre less the board's position and the food's own.
        Vars.GetFsmBool("plain").Value = false;
        var c = food.GetComponent<SpriteRenderer>()!.Bounds.Center;
        var shift = new Vector2(c.X - 100 - 10, c.Y - 50 - 0);
        Go();
        var moved = Vars.GetFsmArray("moved").Values.Cast<Vector2>().ToArray();
        Assert.Equal(square.Select(p => p + shift).OrderBy(p => p.X).ThenBy(p => p.Y), moved.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Equal(moved, col.GetPath(0));
        Assert.Equal(2, col.PathCount);
    }
}
