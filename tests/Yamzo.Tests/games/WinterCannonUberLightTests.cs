using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Effects.UberShaders;
using Xunit;
using Tiko.ToolKit;

namespace Yamzo.Games.Tests;

/// <summary>The winter cannon's warm corner in the shipped content: a point light fed to the picture shaders glows
/// beside the cannon, the cannon is drawn with the lit picture shader and its wheels lie within the light's reach, and once the
/// game runs the globals the shader reads hold that light.</summary>
public sealed class WinterCannonUberLightTests : ShippedGameTest
{
    public WinterCannonUberLightTests() : base("WINTER_CANNON") { }

    [Fact]
    public void TheCannonIsDrawnLitByTheWarmLightBesideItAndTheLightReachesTheShaders()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, VorlinAppUILang.en);
        Shader.SetGlobalVector("_LightColor", Vector4.Zero);
        SceneManager.LoadScene("WINTER_CANNON");
        host.Step(2);

        var feeder = Assert.Single(EngineObject.FindObjectsOfType<TikoUberLight>());
        var light = feeder.GetComponent<Light>();
        Assert.NotNull(light);
        Assert.Equal(LightType.Point, light!.Type);
        Assert.True(light.Intensity > 0f, "the light shines");
        Assert.True(light.Color.R > light.Color.B, $"the light is warm: {light.Color}");

        var cannon = SceneObject.Find("Root/Cannon")!.GetComponent<SpriteRenderer>()!;
        var info = (UberShaderInfo)cannon.SharedMaterial!.Shader;
        Assert.Equal("Light: Point", info.Name);
        Assert.False(cannon.SharedMaterial.Shader.IsFallback, "the lit member is in the content");
        // The cannon's foot, where its wheels are, lies within the light's reach.
        var box = cannon.Bounds;
        foreach (var corner in new[] { box.Min, new Vector3(box.Max.X, box.Min.Y, 0f) })
            Assert.True(Vector2.Distance(new Vector2(corner.X, corner.Y), new Vector2(light.Transform.Position.X, light.Transform.Position.Y)) < light.Range,
                $"the cannon's corner {corner} is within {light.Range} of the light at {light.Transform.Position}");

        var p = light.Transform.Position;
        Assert.Equal(new Vector4(p.X, p.Y, p.Z, 1f / (light.Range * light.Range)), Shader.GetGlobalVector("_LightPosSize"));
        Assert.Equal(new Vector4(light.Color.R, light.Color.G, light.Color.B, light.Intensity), Shader.GetGlobalVector("_LightColor"));
    }
}
