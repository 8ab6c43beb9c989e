/*
 * Checks what ObjectsEnabler leaves active when its holder is switched on: here objects listed
 * only for iOS end hidden and those listed for Android end shown. The object in both lists ends
 * active, which pins the outcome of the overlap.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.Template.Tests;

public sealed class ObjectsEnablerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static SceneObject Shown(string name, bool active)
    {
        var so = new SceneObject(name);
        so.SetActive(active);
        return so;
    }

    [Fact]
    public void WhenItIsMadeTheOtherPlatformsObjectsHideAndThisOnesShowAndOneInBothEndsShown()
    {
        var appStore = Shown("App Store badge", true);
        var playStore = Shown("Play Store badge", false);
        var both = Shown("Store text", true);
        // Starts inactive so both lists are filled before the holder is activated.
        var holder = Shown("Platform", false);
        var enabler = holder.AddComponent<ObjectsEnabler>();
        enabler.iosObjects.AddRange(new[] { appStore, both });
        enabler.androidObjects.AddRange(new[] { playStore, both });
        var gone = Shown("Removed", true);
        enabler.iosObjects.Add(gone);
        // The destroyed entry stays in the list, so the enabler has to get past it.
        EngineObject.DestroyImmediate(gone);

        holder.SetActive(true);

        Assert.Equal((false, true, true), (appStore.ActiveSelf, playStore.ActiveSelf, both.ActiveSelf));
    }
}
