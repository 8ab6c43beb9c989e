/*
 * Instantiates the UICamera asset on a fresh engine host and checks two things that overlays
 * depend on. A child added under the canvas must raise ChildrenChanged, and UIBlockerService must
 * put a single blocker there whose lock is a plain on/off state.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Zoriri.UI.Tests;

/// <summary>The shipped UI camera: its canvas reports new overlays, and the touch blocker under it switches without nesting.</summary>
public sealed class UICameraTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly UICamera camera;

    public UICameraTests()
    {
        camera = EngineObject.Instantiate(new AssetProvider().Load<SceneObject>("UICamera")!).GetComponent<UICamera>()!;
        // One step lets the new camera go through its first frame before a test subscribes or
        // counts children.
        host.Step();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void APopUpUnderTheCanvasIsReportedOnce()
    {
        int changes = 0;
        camera.ChildrenChanged += () => changes++;
        new SceneObject("popUp").Transform.SetParent(camera.canvas!.Transform, false);
        host.Step();
        // Fails on a missed report as well as on a doubled one.
        Assert.Equal(1, changes);
        Assert.NotNull(camera.Camera);
    }

    [Fact]
    public void TheBlockerStartsUnlockedUnderTheCanvasAndLocksDoNotNest()
    {
        var blocker = new UIBlockerService(new AssetProvider(), camera);
        Assert.Equal(1, camera.canvas!.Transform.ChildCount);
        Assert.False(blocker.IsLocked);
        blocker.Lock();
        blocker.Lock();
        Assert.True(blocker.IsLocked);
        // One Unlock answers two Locks, so callers can't rely on the lock being counted: the first
        // to unlock releases it for all.
        blocker.Unlock();
        Assert.False(blocker.IsLocked);
    }
}
