/*
 * Exercises the extension helpers for scale, alpha, child lookup, analytics logging and array
 * membership. The tests build small object trees with the Child helper, call one helper and read
 * back the transforms, materials or log lines. The kit supplies the content folder for a test
 * shader and captures the log, and it is disposed after each test.
 */
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

public sealed class YamzoExtensionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    public void Dispose() => kit.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    [Fact]
    public void AGlobalScaleIsDividedByTheParentsAccumulatedScale()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var mid = Child(root, "Mid");
        mid.Transform.LocalScale = new Vector3(1, 2, 1);
        var leaf = Child(mid, "Leaf");

        // The leaf's local scale is the wanted scale divided by the product of its ancestors'
        // scales: x = 1 / (2 * 1) = 0.5, y = 1 / (2 * 2) = 0.25, z = 1. It is worked out at the
        // time of the call, so the later change to the root does not alter it.
        leaf.SetGlobalScale(1, 1, 1);
        // The root has no parent to divide by, so its local scale becomes the given one.
        root.SetGlobalScale(new Vector3(3, 3, 3));

        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), leaf.Transform.LocalScale);
        Assert.Equal(new Vector3(3, 3, 3), root.Transform.LocalScale);
        ((SceneObject?)null).SetGlobalScale(1, 1, 1);
    }

    [Theory]
    [InlineData(true, "TikoUber/RGBA/T/Blend: Alpha", "TikoUber/RGBA/T/Blend: Alpha")]
    [InlineData(false, "", YamzoExtensions.FadeShader)]
    public void AlphaKeepsAShaderWithAColourAndSwitchesOneWithout(bool hasColour, string shader, string after)
    {
        // This shader declares no colour uniform, so a material using it has nowhere to store an
        // alpha. That is the case in which RecursiveSetAlpha must switch to FadeShader.
        kit.Content.Write("Shaders/Plain.glsl", "#shader \"Test/Plain\"\n#vertex sprite\n#fragment\nin vec2 uv;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, uv); }\n");
        if (shader.Length == 0) shader = "Test/Plain";
        var food = new SceneObject("Food");
        var renderer = food.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find(shader));
        if (hasColour) material.Color = new Color(1f, 0.5f, 0.25f, 1f);
        renderer.SharedMaterial = material;
        var child = Child(food, "Leaf");
        // The child renderer gets no material here, yet its alpha must read back as 0.25, which
        // shows that the call descends into children.
        var childRenderer = child.AddComponent<MeshRenderer>();

        food.RecursiveSetAlpha(0.25f);

        Assert.Equal(after, renderer.Material.Shader.Name);
        Assert.Equal(0.25f, renderer.Material.GetColor(YamzoExtensions.ColorProperty).A);
        Assert.Equal(0.25f, childRenderer.Material.GetColor(YamzoExtensions.ColorProperty).A);
        // Only the alpha may change: the green of 0.5 set above has to survive.
        if (hasColour) Assert.Equal(0.5f, renderer.Material.GetColor(YamzoExtensions.ColorProperty).G);
    }

    [Fact]
    public void AChildIsFoundDepthFirstNeverTheObjectItselfNorByAnEmptyName()
    {
        var root = new SceneObject("EYE");
        var first = Child(root, "First");
        // This match lies deeper than the root's own second child of the same name, but its branch
        // comes first, so a depth-first search returns it. A breadth-first search would return the
        // other one.
        var deep = Child(first, "EYE");
        Child(root, "EYE");

        Assert.Same(deep, root.GetChildByName("EYE"));
        Assert.Null(root.GetChildByName(""));
        Assert.Null(root.GetChildByName(null));
        // deep has no children and its own name does not count as a match.
        Assert.Null(deep.GetChildByName("EYE"));
    }

    [Theory]
    [InlineData("", "app_goo_Bought : item = 3")]
    [InlineData("gp", "app_goo_gp_Bought : item = 3")]
    public void AnAnalyticsEventIsNamedByTheApplicationKeyAndLogged(string topic, string line)
    {
        // A topic is placed with an underscore between the application key and the event name;
        // without a topic that segment and its underscore are both left out.
        YamzoExtensions.SendAnalyticsEvent(topic, "Bought", "item", 3);

        Assert.True(kit.Logged(LogLevel.Info, line), string.Join("\n", kit.Lines));
    }

    [Fact]
    public void MembershipUsesTheElementsOwnEquality()
    {
        Assert.True(new[] { "a", "b" }.Contains("b"));
        Assert.False(new[] { 1, 2 }.Contains(3));
        Assert.False(((string[]?)null).Contains("a"));
    }
}
