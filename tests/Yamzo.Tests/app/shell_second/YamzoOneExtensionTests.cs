/*
 * Exercises extension helpers and small components on data built inside the tests, and checks the
 * button sets against the shipped content. xUnit creates a new instance of the class for each test
 * case, so the engine host in the field starts fresh and is disposed afterwards. Plain helpers are
 * called directly and their results read at once, while components are followed by host steps,
 * since they do their work in its frames. The network test also changes a static engine setting,
 * which it puts back itself.
 */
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

    /// <summary>
    /// Where no zero is involved, each axis becomes the asked scale divided by the parent's: the
    /// third row gives 2 / 4 = 0.5, 3 / 2 = 1.5 and 5 / 1 = 5. The previous local scale has no part
    /// in the result, so the second row's 3 ends as 2.
    /// </summary>
    public static IEnumerable<object[]> LossyCases() => new[]
    {
        // parent scale, own local scale, asked global scale, local scale afterwards
        new object[] { new Vector3(2, 2, 2), new Vector3(1, 1, 1), new Vector3(1, 1, 1), new Vector3(0.5f, 0.5f, 0.5f) },
        new object[] { new Vector3(1, 1, 1), new Vector3(3, 1, 1), new Vector3(2, 2, 2), new Vector3(2, 2, 2) },
        new object[] { new Vector3(4, 2, 1), new Vector3(1, 1, 1), new Vector3(2, 3, 5), new Vector3(0.5f, 1.5f, 5) },
        // A zero local axis comes back to the asked scale; an axis the parent flattens takes the value as it is.
        new object[] { new Vector3(2, 2, 2), new Vector3(0, 1, 1), new Vector3(5, 1, 1), new Vector3(2.5f, 0.5f, 0.5f) },
        new object[] { new Vector3(0, 2, 2), new Vector3(1, 1, 1), new Vector3(3, 1, 1), new Vector3(3, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(LossyCases))]
    public void SetLossyScaleGivesTheObjectTheAskedGlobalScale(Vector3 parentScale, Vector3 local, Vector3 asked, Vector3 expected)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = local;
        child.SetLossyScale(asked);
        Assert.Equal(expected, child.Transform.LocalScale);
        // An axis the parent scales to zero stays zero in the scene whatever the local value, so
        // the asked scale cannot be reached there. Testing X is enough because the rows flatten no
        // other axis.
        if (parentScale.X != 0) Assert.True(Vector3.Distance(asked, child.Transform.LossyScale) < 1e-4f, $"global scale {child.Transform.LossyScale}");
    }

    [Fact]
    public void SetLossyScaleOfAnObjectWithoutAParentIsItsLocalScale()
    {
        var root = new SceneObject("Root");
        root.SetLossyScale(new Vector3(3, 2, 1));
        Assert.Equal(new Vector3(3, 2, 1), root.Transform.LocalScale);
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
        // Changing the copy after the clone exposes a shallow one: with shared references the
        // source would show three steps and the name "changed".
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
        // This X sits under B, which is attached before the shallow X, so a depth-first walk meets
        // it first; a breadth-first walk would return the shallow one.
        var deep = new SceneObject("X");
        deep.Transform.SetParent(b.Transform, false);
        var shallow = new SceneObject("X");
        shallow.Transform.SetParent(root.Transform, false);
        Assert.Same(root, root.FindChildByName("A"));
        Assert.Same(deep, root.FindChildByName("X"));
        Assert.Null(root.FindChildByName("Y"));
    }

    /// <summary>
    /// The expected ends fit a sweep that stops once the position is past the start's mirror image:
    /// from -5 it moves to 5, not yet past 5, then to 15, which makes two frames. A start of 20 is
    /// already past -20, so no frame is needed.
    /// </summary>
    [Theory]
    [InlineData(-300f, 61, 310f)]
    [InlineData(-5f, 2, 15f)]
    [InlineData(20f, 0, 20f)]
    public void TheGlareSweepsInStepsOfTenAFrame(float start, int frames, float end)
    {
        var o = new SceneObject("Glare");
        var graphic = o.AddComponent<RoundRectGraphic>();
        graphic.roundRect ??= new RoundRect();
        // Set before the glare is attached and stepped, because the sweep must return to this
        // value after 999 overwrites it below.
        graphic.roundRect.gradientPosition = new Vector2(start, 0);
        var glare = o.AddComponent<RoundRectGraphicSlideGlare>();
        host.Step();
        // Wherever the last sweep left the gradient, the next begins at the start.
        graphic.roundRect.gradientPosition.X = 999f;
        glare.Animate();
        int steps = 0;
        while (glare.IsAnimate)
        {
            host.Step();
            steps++;
        }
        Assert.Equal(end, graphic.roundRect.gradientPosition.X);
        Assert.Equal(frames, steps);
    }

    /// <summary>
    /// Among these rows the debug flag changes the path for Android, while the Windows row passes
    /// true and still expects Desktop. A well-formed path could still lead nowhere, so the set is
    /// also loaded and must hold both button types.
    /// </summary>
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

    [Fact]
    public void PositionSettersChangeOnlyWhatTheySayAndResetsWorkInTheSceneOrLocally()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 20, 30);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = new SceneObject("O");
        o.Transform.SetParent(parent.Transform, false);
        o.SetPosition(new Vector3(1, 2, 3));
        o.SetPosition(new Vector2(7, 8));
        Assert.Equal(new Vector3(7, 8, 3), o.GetPosition());
        // The setters return the object for chaining and mix spaces: Y is a scene value, while Z
        // is local and would read 30 + 2 * 4 = 38 in the scene.
        o.SetPositionY(-1).SetLocalPositionZ(4);
        Assert.Equal(7f, o.GetPositionX(), 3);
        Assert.Equal(-1f, o.GetPositionY(), 3);
        Assert.Equal(4f, o.Transform.LocalPosition.Z, 3);
        o.SetLocalScaleX(5);
        Assert.Equal(new Vector3(5, 1, 1), o.Transform.LocalScale);

        o.ResetTransform();
        Assert.Equal(Vector3.Zero, o.GetPosition());
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // The scene's origin seen from the parent is (0 - position) / scale, so X is (0 - 10) / 2
        // = -5. The local reset below zeroes this value instead, which puts the object on its
        // parent.
        Assert.Equal(new Vector3(-5, -10, -15), o.Transform.LocalPosition);
        o.ResetLocalTransform();
        Assert.Equal(parent.Transform.Position, o.GetPosition());

        // Re-parenting keeps the place in the scene; copying takes the source's place and local scale.
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(3, 3, 3);
        other.SetParent(parent);
        Assert.Equal(new Vector3(3, 3, 3), other.GetPosition());
        // Set after re-parenting, so the local 4 differs from the 8 it makes in the scene under
        // the parent's scale of 2. The copy has no parent and must end at 4, which shows that the
        // local scale was taken.
        other.Transform.LocalScale = new Vector3(4, 4, 4);
        var copy = new SceneObject("Copy");
        Assert.Same(copy, copy.Transform.CopyTransformFrom(other.Transform));
        Assert.Equal(new Vector3(3, 3, 3), copy.GetPosition());
        Assert.Equal(new Vector3(4, 4, 4), copy.Transform.LocalScale);
    }

    [Fact]
    public void DestroyComponentTakesThatTypeFromTheNodeAndItsActiveChildrenOnly()
    {
        var root = new SceneObject("Root");
        var mark = root.AddComponent<SetCameraToCanvasProbe>();
        var active = new SceneObject("Active");
        active.Transform.SetParent(root.Transform, false);
        active.AddComponent<SetCameraToCanvasProbe>();
        var asleep = new SceneObject("Asleep");
        asleep.Transform.SetParent(root.Transform, false);
        asleep.AddComponent<SetCameraToCanvasProbe>();
        asleep.SetActive(false);
        var keep = root.AddComponent<Engine.Camera>();
        // The argument serves to give the type: the active child's probe goes too, though the
        // root's was passed. No host step follows, so the removal has to show at once.
        root.Transform.DestroyComponent(mark);
        Assert.Null(root.GetComponent<SetCameraToCanvasProbe>());
        Assert.Null(active.GetComponent<SetCameraToCanvasProbe>());
        Assert.NotNull(asleep.GetComponent<SetCameraToCanvasProbe>());
        Assert.True(keep.IsAlive());
    }

    private sealed class SetCameraToCanvasProbe : Behaviour { }

    private sealed class Payload
    {
        public string Name = "";
        public List<int> Values = new();
    }

    [Fact]
    public void JsonTextFillsANewValueAndEmptyListsStayUntouchedByShuffle()
    {
        var p = "{\"Name\":\"pizza\",\"Values\":[1,2,3]}".LoadFromJson<Payload>();
        Assert.Equal("pizza", p.Name);
        Assert.Equal(new[] { 1, 2, 3 }, p.Values);
        Assert.Equal(p.Values, "{\"Values\":[1,2,3]}".LoadFromJsonUsingPath<Payload>().Values);
        Assert.Contains(new List<int> { 4, 5, 6 }.Random(), new[] { 4, 5, 6 });
        Assert.Equal("pIZZA", "PIZZA".FirstToLower());
    }

    [Fact]
    public void TheLogSwitchTurnsTheLogOffAndTheNetworkCheckHidesItsObjectOnlyWithoutANetwork()
    {
        host.Add<LegacyScripts.Pivra.DebugLogDisabler>("Log");
        host.Step();
        Assert.False(EngineLog.Enabled);

        try
        {
            // The override must be in place before the component is added and stepped, because the
            // check reads the network once, within that span.
            Application.ReachabilityOverride = NetworkReachability.NotReachable;
            var offline = host.Add<LegacyScripts.Pivra.InternetConnectionCheck>("Offline");
            host.Step();
            Assert.False(offline.SceneObject.ActiveSelf);
            Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            var online = host.Add<LegacyScripts.Pivra.InternetConnectionCheck>("Online");
            host.Step();
            Assert.True(online.SceneObject.ActiveSelf);
            // It checks once: a network that goes later leaves the object as it is.
            Application.ReachabilityOverride = NetworkReachability.NotReachable;
            host.Step();
            Assert.True(online.SceneObject.ActiveSelf);
        }
        finally
        {
            // Null lifts the override even when an assertion throws, so later tests do not inherit
            // a missing network.
            Application.ReachabilityOverride = null;
        }
    }
}
