using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Localization.Tests;

public class LocalizeTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public LocalizeTests()
    {
        LocalizationManager.LoadText(("""
            languages: [ { name: English, code: en }, { name: Russian, code: ru } ]
            terms:
              Hello: { en: "Hello", ru: "Привет" }
            """, "Localization/T.yaml"));
        LocalizationManager.CurrentLanguageCode = "en";
    }

    public void Dispose() => host.Dispose();

    public sealed class Label : Behaviour, ILocalizeTarget
    {
        public readonly List<string> Shown = new();
        public int Callbacks;
        public void SetLocalizedText(string text) => Shown.Add(text);
        private void Relocalized() => Callbacks++;
    }

    [Fact]
    public void FollowsTheLanguageWhileEnabled()
    {
        var label = host.Add<Label>("label");
        var loc = label.SceneObject.AddComponent<Localize>();
        loc.CallbackTarget = label;
        loc.CallbackMethod = "Relocalized";
        int events = 0;
        loc.LocalizeEvent += () => events++;
        loc.Term = "Hello";
        Assert.Equal(new[] { "Hello" }, label.Shown);

        LocalizationManager.CurrentLanguageCode = "ru";
        Assert.Equal("Привет", loc.Translation);
        Assert.Equal(new[] { "Hello", "Привет" }, label.Shown);
        Assert.Equal(2, label.Callbacks);
        Assert.Equal(2, events);

        loc.Enabled = false;
        LocalizationManager.CurrentLanguageCode = "en";
        Assert.Equal(2, label.Shown.Count);
        loc.Enabled = true;                      // catches up when enabled again
        Assert.Equal("Hello", label.Shown[^1]);
    }

    [Fact]
    public void AMissingTermOrCallbackLeavesTheTextAndReports()
    {
        var label = host.Add<Label>("label");
        var loc = label.SceneObject.AddComponent<Localize>();
        loc.CallbackTarget = label;
        loc.CallbackMethod = "NoSuchMethod";
        loc.Term = "Nope";
        Assert.Empty(label.Shown);
        Assert.Null(loc.Translation);
        Assert.Contains(EngineLog.Errors, e => e.Contains("NoSuchMethod"));
    }
}
