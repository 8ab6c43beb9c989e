/*
 * Checks which value a draw ends up with when a shader property can come from the renderer's
 * property block, the material or a global. The constructor sets up one camera and one sprite on a
 * null device; a test sets values, steps a frame through Draw and reads the values recorded with
 * the draw. Globals are static, so they outlive a material and are cleared with the engine's
 * state.
 */
using System;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ShaderGlobalTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(200, 200);
    private readonly SpriteRenderer sprite;

    public ShaderGlobalTests()
    {
        Graphics.Device = device;
        host.Create("cam").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        sprite = host.Create("s").AddComponent<SpriteRenderer>();
        // Ten pixels at ten pixels per unit make a one-unit sprite at the origin, in front of the
        // camera at z = -10.
        sprite.Sprite = Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        sprite.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Renders one frame and returns its single draw. Tests call it repeatedly, so the device's
    /// list must hold the latest frame's draws and not a running total.
    /// </summary>
    private NullGraphicsDevice.DrawRecord Draw()
    {
        host.Step();
        return Assert.Single(device.Draws);
    }

    [Fact]
    public void AGlobalReachesDrawsWhoseMaterialLeavesItUnset()
    {
        Shader.SetGlobalFloat("_Fade", 0.25f);
        Shader.SetGlobalColor(Shader.PropertyToID("_Color"), Color.Red);
        var d = Draw();
        Assert.Equal(0.25f, d.Value("_Fade")!.Value.Value.X);
        Assert.Equal((Vector4)Color.Red, d.Value("_Color")!.Value.Value);
    }

    [Fact]
    public void TheMaterialThenThePropertyBlockWinOverTheGlobal()
    {
        // The same name is set in three places in turn, weakest first: the material's 5s replace
        // the global's 1 to 4, then the block's 7s replace the material's. Nothing is unset
        // between the steps, so each result shows precedence.
        Shader.SetGlobalVector("_V", new Vector4(1f, 2f, 3f, 4f));
        sprite.SharedMaterial!.SetVector("_V", new Vector4(5f, 5f, 5f, 5f));
        Assert.Equal(new Vector4(5f), Draw().Value("_V")!.Value.Value);
        var block = new MaterialPropertyBlock();
        block.SetVector("_V", new Vector4(7f));
        sprite.SetPropertyBlock(block);
        Assert.Equal(new Vector4(7f), Draw().Value("_V")!.Value.Value);
    }

    [Fact]
    public void ATextureSetToNothingOrDestroyedReadsWhiteNotThePicture()
    {
        var gone = new Texture2D(2, 2);
        sprite.SharedMaterial!.SetTexture("_MaskTex", null);
        sprite.SharedMaterial.SetTexture("_Other", gone);
        Shader.SetGlobalTexture("_GlobalMask", null);
        // Destroyed after the material took it, so the material still refers to a dead texture
        // when the frame is drawn.
        EngineObject.DestroyImmediate(gone);
        var d = Draw();
        foreach (var name in new[] { "_MaskTex", "_Other", "_GlobalMask" })
            Assert.Equal(Texture.WhiteTexture.DeviceHandle, d.Value(name)!.Value.Texture);
    }

    [Fact]
    public void ChangingAGlobalBetweenFramesReachesTheNextDraw()
    {
        Shader.SetGlobalFloat("_Fade", 0.25f);
        Draw();
        Shader.SetGlobalFloat("_Fade", 0.75f);
        Assert.Equal(0.75f, Draw().Value("_Fade")!.Value.Value.X);
    }

    [Fact]
    public void AGlobalTextureIsBoundAndAGlobalMainTexStandsInForAMissingOne()
    {
        var mask = new Texture2D(2, 2) { Name = "mask" };
        var main = new Texture2D(2, 2) { Name = "main" };
        Shader.SetGlobalTexture("_AlphaMap", mask);
        Shader.SetGlobalTexture("_MainTex", main);
        var quad = host.Create("q").AddComponent<MeshRenderer>();
        // Three vertices against the sprite's four let the draws be told apart below by vertex
        // count. The quad's material has no texture set, which leaves room for the global
        // _MainTex.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.One } };
        mesh.Triangles = new[] { 0, 1, 2 };
        quad.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        host.Step();
        var meshDraw = Assert.Single(device.Draws, d => d.Vertices.Length == 3);
        // Prepare returns the texture's handle on this device, the same number the draw recorded.
        Assert.Equal(main.Prepare(device), meshDraw.Texture);
        Assert.Equal(mask.Prepare(device), meshDraw.Value("_AlphaMap")!.Value.Texture);
        var spriteDraw = Assert.Single(device.Draws, d => d.Vertices.Length == 4);
        Assert.Equal(sprite.Sprite!.Texture.Prepare(device), spriteDraw.Texture);   // its own picture wins
    }

    [Fact]
    public void GettersReadByNameOrIdAndUnsetValuesGiveDefaults()
    {
        var m = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        Shader.SetGlobalMatrix("_LightMatrix", m);
        Shader.SetGlobalInt("_Count", 3);
        Assert.Equal(m, Shader.GetGlobalMatrix(Shader.PropertyToID("_LightMatrix")));
        Assert.Equal(3, Shader.GetGlobalInt("_Count"));
        // A matrix falls back to identity, a float to 0 and a texture to null. _Color was not set
        // in this test either, so white is its default and not a stored value.
        Assert.Equal(Matrix4x4.Identity, Shader.GetGlobalMatrix("_Unset"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_Unset"));
        Assert.Equal(Color.White, Shader.GetGlobalColor("_Color"));
        Assert.Null(Shader.GetGlobalTexture("_Unset"));
        Assert.Equal(ShaderValueKind.Matrix, Draw().Value("_LightMatrix")!.Value.Kind);
        // -5 is not an id that PropertyToID handed out, and it is refused instead of being stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => Shader.SetGlobalFloat(-5, 1f));
    }

    [Fact]
    public void GlobalsClearWithTheEngine()
    {
        Shader.SetGlobalFloat("_Fade", 0.5f);
        EngineState.Reset();
        Assert.Equal(0f, Shader.GetGlobalFloat("_Fade"));
    }
}
