using System;
using System.IO;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Pictures drawn only by a scene leave the graphics device once it has gone; those something else still
/// draws stay, and a released picture drawn again comes back from its file.</summary>
public class SceneTextureReleaseTests : IDisposable
{
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='4' height='8' fill='#f80'/></svg>";

    private readonly PictureScene world = new();
    private readonly EngineTestHost host;
    private readonly NullGraphicsDevice device;

    // The sweeps' requests to give memory back, counted here rather than read from the process's collection
    // counters, which any other thread's collection moves.
    private int givenBack;

    public SceneTextureReleaseTests()
    {
        host = world.Host;
        device = world.Device;
        SceneTextureRelease.GiveBack = () => givenBack++;
    }

    public void Dispose() => world.Dispose();

    private Texture2D Picture(string name) => Pictures.Load(world.SvgFile(name, Svg));

    private SpriteRenderer Draw(Texture2D picture, Scene scene)
    {
        var so = host.Create("draws " + picture.Name);
        SceneManager.MoveObjectToScene(so, scene);
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(picture, new Vector2(0.5f, 0.5f), 8f);
        return r;
    }

    private void Unload(Scene scene)
    {
        SceneManager.UnloadSceneAsync(scene);
        host.StepUntil(() => !scene.IsLoaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGoneScenesOwnPicturesLeaveTheDeviceAndTheRestStay(bool released)
    {
        // The rule decides which scenes give their pictures back.
        SceneTextureRelease.ReleaseWhen(s => released && s.Name == "Game");
        var game = SceneManager.CreateScene("Game");
        var own = Picture("own");
        var shared = Picture("shared");
        var under = Picture("under");
        Draw(own, game);
        Draw(shared, game);
        Draw(shared, host.Scene);
        Draw(under, host.Scene);
        host.Step(2);
        int before = device.TextureCount;
        Assert.True(own.OnDevice && shared.OnDevice && under.OnDevice);

        Unload(game);
        host.Step(SceneTextureRelease.GraceFrames + 1);

        Assert.Equal(!released, own.OnDevice);
        // A sweep that let pictures go gives the emptied memory back, once; one that let nothing go costs nothing.
        Assert.Equal(released ? 1 : 0, givenBack);
        Assert.Equal(released ? before - 1 : before, device.TextureCount);
        if (released) Assert.False(own.HoldsPixels);
        // Drawn by the scene that stays: kept, and now that scene's.
        Assert.True(shared.OnDevice && under.OnDevice);
        if (released) Assert.Same(host.Scene, shared.SentFor);
    }

    [Fact]
    public void AReleasedPictureDrawnAgainIsSentAgainWithTheSamePixels()
    {
        SceneTextureRelease.ReleaseWhen(static _ => true);
        var game = SceneManager.CreateScene("Game");
        var picture = Picture("again");
        Draw(picture, game);
        host.Step(2);
        var first = device.GetTexture(picture.DeviceHandle)!.Pixels;
        Unload(game);
        host.Step(SceneTextureRelease.GraceFrames + 1);
        Assert.False(picture.OnDevice);

        // Something kept the picture (a cache, a survivor): its next draw sends it again.
        Draw(picture, host.Scene);
        host.Step();
        Assert.True(picture.OnDevice);
        Assert.Equal(first, device.GetTexture(picture.DeviceHandle)!.Pixels);
        Assert.Equal(1, SceneTextureRelease.Released);
    }

    [Fact]
    public void APictureDrawnInTheGraceFramesAndOnePaintedByCodeAreHandledSafely()
    {
        SceneTextureRelease.ReleaseWhen(static _ => true);
        var game = SceneManager.CreateScene("Game");
        var late = Picture("late");
        var painted = new Texture2D(4, 4) { Name = "painted" };
        painted.SetPixel(1, 1, Color.Red);
        painted.Apply();
        Draw(late, game);
        Draw(painted, game);
        host.Step(2);
        Unload(game);
        // The scene under it draws the picture a few frames later: it stays.
        host.Step(5);
        Draw(late, host.Scene);
        host.Step(SceneTextureRelease.GraceFrames);
        Assert.True(late.OnDevice);
        // Painted by code: no file gives its pixels again, so they stay in memory when its device copy goes.
        Assert.False(painted.OnDevice);
        Assert.True(painted.HoldsPixels);
        Draw(painted, host.Scene);
        host.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), device.GetTexture(painted.DeviceHandle)!.Pixels[1 * 4 + 1]);
    }

    [Fact]
    public void GraceFramesAfterTheLastOfARunOfLoadsTheCollectorGivesItsMemoryBackOnce()
    {
        SceneTextureRelease.ReleaseWhen(static _ => false);
        SceneManager.RegisterScene("Game", _ => new SceneObject("Table"));
        SceneManager.RegisterScene("Band", _ => new SceneObject("Band"));

        // A game and then its band: one collection after the second, none for the first (each is a long frame).
        SceneManager.LoadScene("Game", LoadSceneMode.Additive);
        host.Step(10);
        SceneManager.LoadScene("Band", LoadSceneMode.Additive);
        host.Step(SceneTextureRelease.GraceFrames - 5);
        Assert.Equal(0, givenBack);
        host.Step(10);
        Assert.Equal(1, givenBack);
        host.Step(SceneTextureRelease.GraceFrames * 2);
        Assert.Equal(1, givenBack);
    }
}
