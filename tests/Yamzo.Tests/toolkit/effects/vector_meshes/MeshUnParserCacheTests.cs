/*
 * Checks the MeshUnParser cache, which decodes a packed vector asset for a key and counts the
 * objects that show the result. Show makes an object whose BytesLinkContainer takes its mesh or
 * rendered texture on activation; Remove destroys the object and steps the host, which gives the
 * use back, and the last release destroys the resource. The dictionary is static, so it is cleared
 * before and after each test. Further tests cover texture size, point rotation and mirroring.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.SvgComponentsAndCompressor.Tests;

public sealed class MeshUnParserCacheTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly TextAsset asset;

    public MeshUnParserCacheTests()
    {
        MeshUnParser.ClearDictionary();
        // The square runs from 1 to 5 in x and from 1 to 3 in y, which gives the 4 by 2 texture
        // expected when it is rendered.
        var square = new PackedMeshPart
        {
            Vertices = new[] { new Vector2(1, 1), new Vector2(1, 3), new Vector2(5, 3), new Vector2(5, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        asset = new TextAsset(PackedMeshWriter.Write(0, 0, new[] { square }), "square");
    }

    public void Dispose()
    {
        MeshUnParser.ClearDictionary();
        host.Dispose();
    }

    private BytesLinkContainer Show(TextAsset? link, bool mirror = false, bool render = false, params Type[] extra)
    {
        var obj = new SceneObject("vector", extra);
        // The fields are filled in while the object is inactive, so loading on activation sees the
        // link and both flags.
        obj.SetActive(false);
        var container = obj.AddComponent<BytesLinkContainer>();
        container.link = link;
        container.mirror = mirror;
        container.render = render;
        obj.SetActive(true);
        return container;
    }

    /// <summary>
    /// The result is null both for an object without a MeshFilter and for a filter without a mesh.
    /// </summary>
    private static Mesh? MeshOf(Component c) => c.GetComponent<MeshFilter>()?.SharedMesh;

    private void Remove(Component c)
    {
        EngineObject.Destroy(c.SceneObject);
        // Destroy takes effect in the step; without it the use would still be counted when the
        // test looks.
        host.Step();
    }

    [Fact]
    public void ObjectsOfOneAssetShareOneCountedMesh()
    {
        var a = Show(asset);
        var b = Show(asset);
        var mesh = MeshOf(a)!;
        Assert.Same(mesh, MeshOf(b));
        // The key compares by value, so one built here finds the entry the containers made, and
        // num counts the two users of it.
        Assert.Equal(2, MeshUnParser.UnPackedMeshes[new MeshUnParser.LinkHash(asset, false, false)].num);

        Remove(a);
        Assert.True(mesh.IsAlive());
        Remove(b);
        Assert.False(mesh.IsAlive());
        Assert.Empty(MeshUnParser.UnPackedMeshes);
    }

    [Fact]
    public void AMirroredObjectFlipsTheCachedMeshAndOwnsItsCopy()
    {
        var plain = Show(asset);
        var mirrored = Show(asset, mirror: true);
        var source = MeshOf(plain)!;
        var flipped = MeshOf(mirrored)!;
        Assert.NotSame(source, flipped);
        Assert.Equal(source.Vertices.Select(v => new Vector3(-v.X, v.Y, v.Z)), flipped.Vertices);

        Remove(plain);
        // The mirrored object holds no use of the cached mesh, so removing the plain one destroys
        // the source while the flipped copy lives on.
        Assert.False(source.IsAlive());
        Assert.True(flipped.IsAlive());
        Remove(mirrored);
        Assert.False(flipped.IsAlive());
    }

    [Fact]
    public void RenderedObjectsOfBothMirrorFlagsShareOneTextureUntilTheLastGoes()
    {
        var a = Show(asset, render: true, extra: typeof(MeshRenderer));
        var b = Show(asset, mirror: true, render: true, extra: typeof(MeshRenderer));
        var material = a.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The mirror flag does not split rendered entries: both objects count as users of one
        // material and texture, so removing the first must leave them alive.
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(MeshUnParser.RenderShaderName, material.Shader.Name);
        var texture = (RenderTexture)material.MainTexture!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(4, MeshOf(a)!.VertexCount);

        Remove(a);
        Assert.True(texture.IsAlive());
        Assert.True(material.IsAlive());
        Remove(b);
        Assert.False(texture.IsAlive());
        Assert.False(material.IsAlive());
    }

    [Fact]
    public void RenderUsesACachedPlainMeshInsteadOfDecoding()
    {
        var unreadable = new TextAsset(new byte[] { 0x03, 0x01 }, "broken");
        var wide = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 7, 0), new Vector3(9, 7, 0) }, Triangles = new[] { 0, 1, 2 } };
        // A mesh is planted under the plain key of an asset whose bytes cannot be decoded. The 9
        // by 7 texture and the empty error log below then show that rendering took this mesh and
        // did not try the bytes.
        MeshUnParser.UnPackedMeshes[new MeshUnParser.LinkHash(unreadable, false, false)] = new MeshUnParser.MeshNum(wide);

        var r = Show(unreadable, render: true, extra: typeof(MeshRenderer));

        var texture = r.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Assert.Equal((9, 7), (texture.Width, texture.Height));
        Assert.Empty(EngineLog.Errors);
    }

    [Fact]
    public void MissingOrUnreadableAssetsLeaveNoMeshAndNoEntry()
    {
        var none = Show(null);
        Assert.Null(MeshOf(none));
        Assert.Contains("link is empty", EngineLog.Errors);

        var broken = new TextAsset(new byte[] { 0x00, 0x03 }, "broken");
        var first = Show(broken);
        Assert.Null(MeshOf(first));
        Assert.Contains(EngineLog.Errors, e => e.Contains("'broken'") && e.Contains("runs past the end"));
        Assert.Empty(MeshUnParser.UnPackedMeshes);
        Show(broken);
        // A failed decode is not cached, so the second object tries again and logs its own error.
        Assert.Equal(2, EngineLog.Errors.Count(e => e.Contains("'broken'")));

        Remove(first);   // releasing a key the cache does not hold does nothing
        Assert.Empty(MeshUnParser.UnPackedMeshes);
    }

    [Fact]
    public void MeshGoesToTheSkinnedRendererElseToAMeshFilter()
    {
        var skinned = Show(asset, extra: typeof(SkinnedMeshRenderer));
        Assert.NotNull(skinned.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        // A skinned renderer holds the mesh itself, so no filter is added; the bare object below
        // has neither, and the container gives it a MeshFilter.
        Assert.Null(skinned.GetComponent<MeshFilter>());

        var bare = Show(asset, mirror: true);
        Assert.NotNull(MeshOf(bare));
    }

    [Theory]
    [InlineData(0f, 100, 50)]
    [InlineData(90f, 50, 100)]
    public void TextureSizeIsTheTruncatedRotatedBox(float angle, int width, int height)
    {
        // The box spans -3 to 97.7 and 2 to 52.2, so 100.7 by 50.2 units are cut to 100 by 50
        // pixels, and a turn of 90 degrees swaps the sides. The z of -1 does not affect the size.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-3, 2, 0), new Vector3(-3, 52.2f, -1), new Vector3(97.7f, 52.2f, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        var material = MeshUnParser.RenderMeshToTex(mesh, null, out var quad, angle);
        Assert.Equal((width, height), (material.MainTexture!.Width, material.MainTexture.Height));
        // The quad's corners, rotated back, cover the mesh's own box.
        var v = quad.Vertices;
        // Only the pixel counts are truncated; the quad keeps the full 100.7 by 50.2 extent, so
        // the picture is not shrunk.
        Assert.Equal(-3f, v.Min(p => p.X), 3);
        Assert.Equal(97.7f, v.Max(p => p.X), 3);
        Assert.Equal(2f, v.Min(p => p.Y), 3);
        Assert.Equal(52.2f, v.Max(p => p.Y), 3);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, quad.Triangles);
    }

    /// <summary>Objects release their use when their scene goes: an entry lives on while another loaded scene still
    /// shows it, and goes with the last one; the cache itself stays.</summary>
    [Fact]
    public void AnEntryOutlivesItsSceneWhileAnotherLoadedSceneStillShowsIt()
    {
        var key = new MeshUnParser.LinkHash(asset, false, false);
        SceneManager.RegisterScene("VectorsA", _ => Show(asset));
        SceneManager.RegisterScene("VectorsB", _ => Show(asset));
        SceneManager.RegisterScene("Empty", _ => { });
        SceneManager.LoadScene("VectorsA");
        host.Step();
        // Additive loading keeps VectorsA in place, so objects of both scenes hold the same key at
        // once and the count reaches 2.
        SceneManager.LoadScene("VectorsB", LoadSceneMode.Additive);
        host.Step();
        // The mesh is kept in a local because its entry is gone by the time its destruction is
        // checked.
        var mesh = MeshUnParser.UnPackedMeshes[key].mesh;
        Assert.Equal(2, MeshUnParser.UnPackedMeshes[key].num);

        SceneManager.UnloadSceneAsync("VectorsA");
        // The unload is asynchronous, so the host is stepped twice before the count is read.
        host.Step(2);
        Assert.Equal(1, MeshUnParser.UnPackedMeshes[key].num);
        Assert.True(mesh.IsAlive());

        // Loading without Additive replaces the remaining VectorsB, whose object gives up the last
        // use.
        SceneManager.LoadScene("Empty");
        host.Step(2);
        Assert.False(MeshUnParser.UnPackedMeshes.ContainsKey(key));
        Assert.False(mesh.IsAlive());
    }

    [Theory]
    [InlineData(90f, 1f, 0f, 0f, 1f)]
    [InlineData(180f, 2f, 3f, -2f, -3f)]
    [InlineData(-90f, 0f, 2f, 2f, 0f)]
    public void PointsTurnAboutZByTheAngleOfTheirSineAndCosine(float degrees, float x, float y, float tx, float ty)
    {
        // The methods take a sine and cosine instead of an angle, and positive degrees turn
        // counterclockwise: x cos - y sin and x sin + y cos. At -90 degrees (0, 2) becomes (2, 0).
        float r = degrees * MathF.PI / 180f, sin = MathF.Sin(r), cos = MathF.Cos(r);
        var flat = MeshUnParser.RotateV2(new Vector2(x, y), sin, cos);
        var deep = MeshUnParser.RotateV3(new Vector3(x, y, 7f), sin, cos);
        // The float sine and cosine of these angles are not exact, so x and y are rounded to four
        // decimals; z is compared unrounded because the turn must not touch it.
        Assert.Equal((tx, ty), (MathF.Round(flat.X, 4), MathF.Round(flat.Y, 4)));
        Assert.Equal((tx, ty, 7f), (MathF.Round(deep.X, 4), MathF.Round(deep.Y, 4), deep.Z));
    }

    [Fact]
    public void MirroringTwiceGivesTheSourceBack()
    {
        var source = new Mesh
        {
            Vertices = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(-7, 8, 9) },
            UV = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        var once = MeshUnParser.MirrorMesh(source);
        Assert.Equal(new[] { 0, 2, 1 }, once.Triangles);
        Assert.Equal(source.UV, once.UV);
        // Negating x and swapping two indices each undo themselves, so a second pass restores
        // vertices and triangle order exactly.
        var twice = MeshUnParser.MirrorMesh(once);
        Assert.Equal(source.Vertices, twice.Vertices);
        Assert.Equal(source.Triangles, twice.Triangles);
    }
}
