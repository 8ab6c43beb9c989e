using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.SvgComponentsAndCompressor;
using Xunit;

namespace Yamzo.Desktop.Tests.Effects;

/// <summary>A packed vector mesh on the GPU, drawn as its triangles and drawn once into a texture shown on a quad
/// (the container's render option): both show the same picture. The fixture is a red right triangle away from the
/// origin, (10, 4), (10, 44), (50, 4) in mesh units, seen by a 64x64 camera at one pixel a unit: its right angle at
/// the lower left, its long side from the upper left to the lower right. Upside down, its right angle would be at
/// the upper left; cut off, its far corners would be missing.</summary>
[Collection(InProcessEngine.Name)]
public class PackedMeshRenderWindowTests
{
    private const int Size = 64;

    [WindowTheory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 90f)]
    [InlineData(true, 30f)]
    public void TheRenderedQuadShowsTheMeshAsItsTrianglesDo(bool render, float optimalAngle)
    {
        WindowWorld.Run("packed mesh test", 160, 120, (host, window) =>
        {
            MeshUnParser.ClearDictionary();
            var main = EffectsWindowShots.MainCamera(Size, Size / 2f, new Vector3(Size / 2f, Size / 2f, -10));

            var triangle = new PackedMeshPart
            {
                Vertices = new[] { new Vector2(10, 4), new Vector2(10, 44), new Vector2(50, 4) },
                Triangles = new[] { 0, 1, 2 },
            };
            var asset = new TextAsset(PackedMeshWriter.Write(1, 3, new[] { triangle }), "triangle");
            var material = new Material(Shader.Find("SVG/Packed/Fills"));
            material.SetColor("_Fill0", new Color(1f, 0f, 0f, 1f));

            var obj = new SceneObject("vector");
            obj.SetActive(false);
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            var container = obj.AddComponent<BytesLinkContainer>();
            container.link = asset;
            container.render = render;
            container.optimalAngle = optimalAngle;
            obj.SetActive(true);

            for (int i = 0; i < 3; i++) WindowWorld.Frame(host, window);
            var pixels = EffectsWindowShots.Read(main);
            Color32 At(int x, int y) => pixels[y * Size + x];
            bool Red(Color32 c) => c.R > 200 && c.G < 40 && c.B < 40;
            bool Background(Color32 c) => Math.Abs(c.R - 51) <= 6 && Math.Abs(c.G - 51) <= 6;

            Assert.Empty(EngineLog.Errors);
            Assert.Equal(render, obj.GetComponent<MeshRenderer>()!.SharedMaterial != material);
            // Inside, near each of the three corners, and the middle of the long side's inner half.
            foreach (var (x, y) in new[] { (12, 6), (12, 40), (46, 6), (20, 14) })
                Assert.True(Red(At(x, y)), $"the triangle at ({x}, {y}): {At(x, y)}");
            // Above the long side, left of and below the triangle, and where an upside-down one would lie.
            foreach (var (x, y) in new[] { (40, 30), (30, 40), (6, 20), (30, 1), (46, 40) })
                Assert.True(Background(At(x, y)), $"no triangle at ({x}, {y}): {At(x, y)}");
        });
    }
}
