/*
 * Checks which sprites a camera draws, and with which shader, once a replacement shader is set
 * with an optional tag. Tests build small shaders from source, give them to sprites, step the host
 * and read the shader names back from the null device's draw records. The tag names the key whose
 * value must agree between the replacement and a material's own shader.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public sealed class CameraReplacementShaderTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(200, 100);
    private readonly Camera cam;

    public CameraReplacementShaderTests()
    {
        Graphics.Device = device;
        cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tag lines go between the shader's name and its stages, and the uniforms into the
    /// fragment stage, so a test can vary either without repeating the source.
    /// </summary>
    private static Shader Make(string name, string tags, string uniforms = "") => Shader.FromSource(
        $"#shader \"{name}\"\n{tags}\n#vertex sprite\n#fragment\nin vec2 uv;\n{uniforms}\nout vec4 finalColor;\nvoid main() {{ finalColor = vec4(1.0); }}\n");

    private SpriteRenderer Sprite(string name, Shader shader, Color color, float x)
    {
        var r = host.Create(name).AddComponent<SpriteRenderer>();
        // Engine.Sprite is written in full because this method's own name hides the type inside
        // the class.
        r.Sprite = Engine.Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f, 0.5f), 4f);
        r.SharedMaterial = new Material(shader);
        r.Color = color;
        r.Transform.Position = new Vector3(x, 0f, 0f);
        return r;
    }

    /// <summary>
    /// A draw record holds only a shader handle, so the name is looked up through the device; the
    /// array keeps the order of drawing.
    /// </summary>
    private string[] DrawnShaderNames() => device.Draws.Select(d => device.GetShader(d.Shader)!.Name).ToArray();

    public static TheoryData<string?, string[]> Tags => new()
    {
        { null, new[] { "Test/Silhouette", "Test/Silhouette", "Test/Silhouette" } },
        { "", new[] { "Test/Silhouette", "Test/Silhouette", "Test/Silhouette" } },
        { "Kind", new[] { "Test/Silhouette" } },      // only the material whose Kind matches the replacement's
        { "Missing", Array.Empty<string>() },          // a tag the replacement does not give draws nothing
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void TheReplacementDrawsTheMaterialsItsTagPicks(string? tag, string[] drawn)
    {
        Sprite("cast", Make("Test/Caster", "#tag Kind Shadow"), Color.Red, -2f);
        Sprite("plain", Make("Test/Plain", "#tag Kind Other"), Color.Green, 0f);
        Sprite("untagged", Make("Test/Untagged", ""), Color.Blue, 2f);
        // With "Kind" the replacement's value is Shadow: cast agrees, plain says Other and
        // untagged has no value, so one draw is left. A null or empty tag filters nothing and
        // gives three.
        cam.SetReplacementShader(Make("Test/Silhouette", "#tag Kind Shadow"), tag);
        host.Step();
        Assert.Equal(drawn, DrawnShaderNames());
        if (tag == "Kind") Assert.Equal(Color.Red, Assert.Single(device.Draws).Tint);   // the material's own colour
    }

    [Fact]
    public void ResettingGoesBackToEachMaterialsShader()
    {
        Sprite("a", Make("Test/Own", ""), Color.Red, 0f);
        // Only the replacement declares _Extra, so its presence in a draw shows whose samplers
        // were bound.
        cam.SetReplacementShader(Make("Test/Silhouette", "", "uniform sampler2D _Extra;"), null);
        host.Step();
        Assert.Equal(new[] { "Test/Silhouette" }, DrawnShaderNames());
        // The replacement's own samplers are bound (white when the material leaves them unset).
        Assert.NotNull(device.Draws[0].Value("_Extra"));
        cam.ResetReplacementShader();
        host.Step();
        Assert.Equal(new[] { "Test/Own" }, DrawnShaderNames());
        Assert.Null(device.Draws[0].Value("_Extra"));
        Assert.Null(cam.ReplacementShader);
    }
}
