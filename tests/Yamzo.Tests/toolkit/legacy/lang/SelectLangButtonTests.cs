/*
 * Taps language buttons in a world that starts in English and counts the messages sent under
 * AppState.LangKey. A tap on the current language must leave the count at 0, while a tap on
 * Russian must raise it to 1 and swap the objects a switcher shows.
 */
using System;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit;
using Tiko.ToolKit.State;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class SelectLangButtonTests : IDisposable
{
    private readonly LangWorld world = new();
    private int announcements;
    private readonly Action<VorlinAppUILang> count;

    public SelectLangButtonTests()
    {
        // Held in a field so that Dispose hands RemoveListener the same delegate that was added
        // here.
        count = _ => announcements++;
        MessageBus.AddListener(AppState.LangKey, count);
    }

    public void Dispose()
    {
        MessageBus.RemoveListener(AppState.LangKey, count);
        world.Dispose();
    }

    private SelectLangButton Button(VorlinAppUILang lang)
    {
        var obj = new SceneObject("Lang " + lang);
        // The object stays inactive until lang is assigned, so the button wakes with its language
        // already set.
        obj.SetActive(false);
        var button = obj.AddComponent<SelectLangButton>();
        button.lang = lang;
        obj.SetActive(true);
        return button;
    }

    [Fact]
    public void TappingTheCurrentLanguageDoesNothingAndAnotherSwitchesEverySwitcherAtOnce()
    {
        var en = new SceneObject("En");
        var ru = new SceneObject("Ru");
        world.Switcher<ObjectLangSwitcher>(new SceneObject("Holder"), s =>
            s.langObjects = new() { [VorlinAppUILang.en] = en, [VorlinAppUILang.ru] = ru });
        var english = Button(VorlinAppUILang.en);
        var russian = Button(VorlinAppUILang.ru);
        world.Host.Step();

        english.TriggerTouch();
        world.Host.Step(60);
        Assert.Equal(0, announcements);
        Assert.False(english.isWidgetTouch);

        russian.TriggerTouch();
        world.Host.StepUntil(() => world.State.currentLang == VorlinAppUILang.ru, 120);
        Assert.Equal(VorlinAppUILang.ru, world.State.currentLang);
        Assert.Equal((false, true), (en.ActiveSelf, ru.ActiveSelf));
        Assert.Equal(1, announcements);
    }
}
