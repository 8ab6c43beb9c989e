using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Testing;
using LegacyScripts.Pivra.UI;
using LegacyScripts.UI.NavigationButtons;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace LegacyScripts.Tests;

/// <summary>The second edition's helpers, its glare sweep and the choice of the button set per platform.</summary>
public sealed class YamzoOneExtensionTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    public static IEnumerable<object[]> LossyCases() => new[]
    {
        // parent scale, own local scale, asked, local scale afterwards
        new object[] { new Vector3(2, 2, 2), new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(2, 2, 2) },
        new object[] { new Vector3(1, 1, 1), new Vector3(3, 1, 1), new Vector3(2, 2, 2), new Vector3(2, 2, 2) },
        // A zero local axis has no global scale to compare: it takes the asked value, the others follow the rule.
        new object[] { new Vector3(2, 2, 2), new Vector3(0, 1, 1), new Vector3(5, 1, 1), new Vector3(5, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(LossyCases))]
    public void SetLossyScaleScalesByTheGlobalToLocalRatio(Vector3 parentScale, Vector3 local, Vector3 asked, Vector3 expected)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = local;
        child.SetLossyScale(asked);
        var got = child.Transform.LocalScale;
        Assert.False(float.IsNaN(got.X) || float.IsInfinity(got.X));
        Assert.Equal(expected, got);
    }

    private sealed class Plan
    {
        public string Name = "";
        public List<int> Steps = new();
        public Plan? Next;
        public Dictionary<string, float> Weights = new();
    }

    [Fact]
    public void DeepCloneCopiesEveryLevelWithoutSharing()
    {
        var plan = new Plan { Name = "a", Steps = { 1, 2 }, Next = new Plan { Name = "b" }, Weights = { ["x"] = 0.5f } };
        var copy = plan.DeepClone();
        Assert.Equal(("a", "b", 0.5f), (copy.Name, copy.Next!.Name, copy.Weights["x"]));
        Assert.Equal(new[] { 1, 2 }, copy.Steps);
        copy.Steps.Add(3);
        copy.Next.Name = "changed";
        Assert.Equal((2, "b"), (plan.Steps.Count, plan.Next.Name));
    }

    [Fact]
    public void FindChildByNameSearchesTheRootFirstThenDepthFirst()
    {
        var root = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(root.Transform, false);
        var deep = new SceneObject("X");
        deep.Transform.SetParent(b.Transform, false);
        var shallow = new SceneObject("X");
        shallow.Transform.SetParent(root.Transform, false);
        Assert.Same(root, root.FindChildByName("A"));
        Assert.Same(deep, root.FindChildByName("X"));
        Assert.Null(root.FindChildByName("Y"));
    }

    [Theory]
    [InlineData(-300f, 61, 310f)]
    [InlineData(-5f, 2, 15f)]
    [InlineData(20f, 0, 20f)]
    public void TheGlareSweepsInStepsOfTenAFrame(float start, int frames, float end)
    {
        var o = new SceneObject("Glare");
        var graphic = o.AddComponent<RoundRectGraphic>();
        graphic.roundRect ??= new RoundRect();
        graphic.roundRect.gradientPosition = new Vector2(start, 0);
        var glare = o.AddComponent<RoundRectGraphicSlideGlare>();
        host.Step();
        glare.Animate();
        int steps = 0;
        while (glare.IsAnimate)
        {
            host.Step();
            steps++;
        }
        Assert.False(glare.IsVisible);
        Assert.Equal(end, graphic.roundRect.gradientPosition.X);
        Assert.Equal(frames, steps);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, "AndroidRelease")]
    [InlineData(RuntimePlatform.Android, true, "AndroidDev")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "IosRelease")]
    [InlineData(RuntimePlatform.LinuxEditor, false, "Editor")]
    [InlineData(RuntimePlatform.LinuxPlayer, false, "Desktop")]
    [InlineData(RuntimePlatform.WindowsPlayer, true, "Desktop")]
    public void EveryPlatformHasAButtonSetAndTheShippedContentHoldsIt(RuntimePlatform platform, bool debug, string suffix)
    {
        var path = NavigationButtonContainerFactory.PathFor(platform, debug);
        Assert.Equal(NavigationButtonContainerFactory.Folder + suffix, path);
        using var content = new Yamzo.Tests.ShippedContent();
        var set = Resources.Load<NavigationButtonContainer>(path);
        Assert.NotNull(set);
        Assert.Contains(NavigationButtonType.Back, set!.GameButtons);
        Assert.Contains(NavigationButtonType.NextGame, set.GameButtons);
    }
}
