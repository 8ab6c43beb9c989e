using System;
using System.Linq;
using System.Numerics;
using Engine.DebugConsole;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

/// <summary>What the memory page says each scene holds: what its renderers, sprites, interface graphics and sound
/// sources use, each once, inactive objects included, a picture shared by two scenes in both, and the loaded pictures
/// no scene uses apart.</summary>
public sealed class MemoryReportTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "Map");

    public MemoryReportTests() => Graphics.Device = new NullGraphicsDevice(64, 64);

    public void Dispose() => host.Dispose();

    private static MemoryReport.Holding Of(string scene) => MemoryReport.Scenes().Single(h => h.Scene == scene);

    [Fact]
    public void EachSceneCountsWhatItUsesOnceAndTheUnusedPicturesStandApart()
    {
        var shared = new Texture2D(64, 32);                       // 8 KB on the device
        var own = new Texture2D(16, 16, mipChain: true);          // 1 KB and a third for its levels
        var mesh = new Mesh { Vertices = new Vector3[7] };
        var clip = AudioClip.Create("tick", new float[200], 2, 22050);

        var material = new Material(Shader.Find("Sprites/Default")) { MainTexture = shared };
        material.SetTexture("_MaskTex", own);
        var quad = host.Create("quad");
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { material, material };
        var hidden = host.Create("hidden");
        hidden.Transform.SetParent(quad.Transform, false);
        hidden.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(shared, new Vector2(0.5f, 0.5f));
        hidden.AddComponent<AudioSource>().Clip = clip;
        hidden.SetActive(false);

        var game = SceneManager.CreateScene("Game");
        var button = host.Create("button");
        button.AddComponent<Image>().Sprite = Sprite.Create(shared, new Vector2(0.5f, 0.5f));
        SceneManager.MoveObjectToScene(button, game);

        var unused = new Texture2D(8, 8);
        ObjectRegistry.RegisterAsset(unused);         // loaded as a content picture is
        var notDrawn = new Texture2D(8, 8);
        ObjectRegistry.RegisterAsset(notDrawn);
        // Device bytes are those of the copies on the device: drawn pictures have one, the last none yet.
        foreach (var t in new[] { shared, own, unused }) t.Prepare(Graphics.Device);

        var map = Of("Map");
        Assert.Equal((2, 64 * 32 * 4 + 16 * 16 * 4 * 4 / 3), (map.Pictures, map.DeviceBytes));
        Assert.Equal((1, 7L), (map.Meshes, map.Vertices));
        Assert.Equal((1, 200L * sizeof(float)), (map.Clips, map.SampleBytes));
        // Made by code, both keep their pixels in managed memory too.
        Assert.Equal((2, (64 * 32 + 16 * 16) * 4L), (map.HoldingPixels, map.PixelBytes));

        var inGame = Of("Game");
        Assert.Equal((1, 64 * 32 * 4L, 0, 0), (inGame.Pictures, inGame.DeviceBytes, inGame.Meshes, inGame.Clips));

        var loose = Of(MemoryReport.NoScene);
        Assert.Equal((2, 8 * 8 * 4L), (loose.Pictures, loose.DeviceBytes));
    }

    [Fact]
    public void GoneObjectsAndAScenesEndLeaveNothingBehind()
    {
        var picture = new Texture2D(4, 4);
        var so = host.Create("gone");
        so.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(picture, new Vector2(0.5f, 0.5f));
        EngineObject.DestroyImmediate(picture);
        Assert.Equal(0, Of("Map").Pictures);

        var game = SceneManager.CreateScene("Game");
        SceneManager.MoveObjectToScene(host.Create("x"), game);
        SceneManager.UnloadSceneAsync(game);
        host.Step(2);
        Assert.DoesNotContain(MemoryReport.Scenes(), h => h.Scene == "Game");
    }

    [Fact]
    public void TheProcessFiguresAreReadFromTheSystem()
    {
        var now = MemoryReport.Now();
        Assert.True(now.ManagedBytes > 0);
        if (OperatingSystem.IsLinux()) Assert.True(now.PrivateKb > 1024, $"private {now.PrivateKb} kB");
        Assert.Contains("private ", MemoryReport.Describe(now));
    }
}
