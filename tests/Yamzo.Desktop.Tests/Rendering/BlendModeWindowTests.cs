using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests.Rendering;

/// <summary>The blend modes that read or write the target's alpha apart from its colour, on the GPU: a quad of one colour over the
/// left half of a cleared 32x32 target, then a white sprite drawn with plain alpha blending over the lower right
/// quarter. A second frame with another background shows the colour mask of an alpha-only draw does not outlive it
/// (neither the later sprite nor the next clear may be masked).</summary>
[Collection(InProcessEngine.Name)]
public class BlendModeWindowTests
{
    private const int Size = 32;

    public static TheoryData<string, Color, Color, Color32> Cases => new()
    {
        // Alpha-only: the background's colour stays, its alpha becomes the quad's.
        { "alpha-only", new Color(0.2f, 0.4f, 0.6f, 1f), new Color(1f, 1f, 1f, 0.25f), new Color32(51, 102, 153, 64) },
        { "alpha-only", new Color(0.2f, 0.4f, 0.6f, 0f), new Color(0f, 0f, 0f, 1f), new Color32(51, 102, 153, 255) },
        // Adding by the target's alpha: half of the quad's colour where the background's alpha is half, none where
        // it is 0; the quad's alpha is written.
        { "add-by-destination-alpha", new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(0.4f, 0.2f, 0.8f, 1f), new Color32(102, 128, 255, 255) },
        { "add-by-destination-alpha", new Color(0.2f, 0.4f, 0.6f, 0f), new Color(1f, 1f, 1f, 0.75f), new Color32(51, 102, 153, 191) },
        // Over: the colour blends by the quad's alpha, the alphas add up as coverage.
        { "over", new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(1f, 0f, 0f, 0.5f), new Color32(153, 51, 77, 191) },
        { "over", new Color(0.2f, 0.4f, 0.6f, 0f), new Color(0f, 1f, 0f, 1f), new Color32(0, 255, 0, 255) },
        // Erasing alpha: the colour stays, the alpha shrinks by the quad's.
        { "erase-alpha", new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(1f, 1f, 1f, 0.5f), new Color32(51, 102, 153, 102) },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void AQuadBlendsWithTheTargetAsItsModeSays(string blend, Color background, Color quadColor, Color32 expected)
    {
        WindowWorld.Run("blend test", 160, 120, (host, window) =>
        {
            var cam = host.Create("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.Orthographic = true;
            cam.OrthographicSize = 1f;                // 16 pixels a unit: the view is 2 x 2 units
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = background;
            cam.TargetTexture = new RenderTexture(Size, Size, 24);

            var shader = Shader.FromSource($"#shader \"Test/Blend\"\n#blend {blend}\n#vertex sprite\n#fragment\n"
                + "uniform vec4 _Color;\nout vec4 finalColor;\nvoid main() { finalColor = _Color; }\n");
            var quad = host.Create("quad", typeof(MeshFilter), typeof(MeshRenderer));
            quad.GetComponent<MeshFilter>()!.SharedMesh = new Mesh
            {
                Vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f) },
                UV = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
                Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            };
            quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(shader) { Color = quadColor };

            var white = new Texture2D(4, 4);
            var px = new Color32[16];
            Array.Fill(px, new Color32(255, 255, 255, 255));
            white.SetPixels32(px);
            var sprite = host.Create("sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(white, new Rect(0, 0, 4, 4), Vector2.Zero, 4f);   // one unit
            sprite.Transform.Position = new Vector3(0f, -1f, -1f);
            sprite.SortingOrder = 1;

            WindowWorld.Frame(host, window);
            var first = Read(cam.TargetTexture);
            cam.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            quad.SetActive(false);
            WindowWorld.Frame(host, window);
            var second = Read(cam.TargetTexture);

            Assert.Empty(EngineLog.Errors);
            Near(expected, first[8 * Size + 8], "the quad over the background");
            Near(background, first[24 * Size + 24], "the background beside the quad");
            Near(new Color32(255, 255, 255, 255), first[4 * Size + 28], "the sprite after the quad");
            Near(new Color32(0, 0, 0, 255), second[24 * Size + 8], "the next frame's clear");
        });
    }

    private static Color32[] Read(RenderTexture target)
    {
        RenderTexture.Active = target;
        var read = new Texture2D(Size, Size);
        read.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        RenderTexture.Active = null;
        return read.GetPixels32();
    }

    private static void Near(Color32 expected, Color32 actual, string what)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3
            && Math.Abs(expected.B - actual.B) <= 3 && Math.Abs(expected.A - actual.A) <= 3;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }
}
