/*
 * Checks that a component shows the objects listed for the running platform and hides the others.
 * The platform is set first, and the component is filled while its holder is inactive, so
 * activating the holder makes the choice.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.HelperScripts.Scripts.Tests;

/// <summary>The component that shows the objects of the platform the application runs on when it is created.</summary>
public sealed class EnableSceneObjectByPlatformTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RuntimePlatform previous = Application.Platform;

    public void Dispose()
    {
        Application.Platform = previous;
        host.Dispose();
    }

    /// <summary>
    /// Linux has no entry, so everything is hidden. The shared object is in both lists and must
    /// stay visible even though the other platform's list is hidden.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, true, false)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, false, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false, false)]
    public void TheRunningPlatformsObjectsAreShownAndTheOthersHidden(RuntimePlatform running, bool shared, bool android, bool ios)
    {
        Application.Platform = running;
        var both = new SceneObject("shared");
        var androidOnly = new SceneObject("android");
        var iosOnly = new SceneObject("ios");
        // Starting with a mix of active and inactive objects makes the cases need both showing and
        // hiding.
        both.SetActive(false);
        iosOnly.SetActive(false);
        var holder = new SceneObject("switch");
        holder.SetActive(false);
        holder.AddComponent<EnableSceneObjectByPlatform>().SceneObjectsByPlatformsArray = new List<SceneObjectsByPlatform>
        {
            new() { Platform = RuntimePlatform.Android, SceneObjectList = new[] { both, androidOnly } },
            new() { Platform = RuntimePlatform.IPhonePlayer, SceneObjectList = new[] { both, iosOnly } },
        };

        holder.SetActive(true);

        Assert.Equal((shared, android, ios), (both.ActiveSelf, androidOnly.ActiveSelf, iosOnly.ActiveSelf));
    }
}
