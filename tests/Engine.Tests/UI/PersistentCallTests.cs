/*
 * Exercises listeners that a content template attaches to buttons and sliders. The constructor
 * writes a Menu template whose widgets call methods on the menu's root, and each test instantiates
 * a copy, works one widget and checks what was recorded. ListenerProbe records calls in a static
 * list, and failures land in the static EngineLog.Errors. Both outlive a test, so the constructor
 * empties them before anything is loaded.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Testing;
using Engine.Tests;
using Xunit;

namespace Engine.UI.Tests;

/// <summary>Hears what content wires widgets to.</summary>
public sealed class ListenerProbe : Behaviour
{
    /// <summary>
    /// Static because the engine creates the probe from content, so a test holds no reference to
    /// the instance that was called. The Name in each entry tells the copy from the template.
    /// </summary>
    public static readonly List<string> Heard = new();
    public void Play() => Heard.Add(Name + ":play");
    public void Pick(int n) => Heard.Add(Name + ":pick " + n);
    public void Volume(float v) => Heard.Add(Name + ":volume " + v);
}

/// <summary>Listeners written in content: found by method name, given their argument or the widget's value, errors logged.</summary>
public class PersistentCallTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();

    public PersistentCallTests()
    {
        ListenerProbe.Heard.Clear();
        EngineLog.Errors.Clear();
        // Two target forms are covered: ".:ListenerProbe" names the component, while "." names
        // only the object, so the method must be found on it. The argument "3" is text that has to
        // reach Pick as an int.
        content.Write("Resources/Ui/Menu.template.yaml", """
            name: Menu
            components:
              - type: ListenerProbe
            children:
              - name: Play
                components:
                  - type: RectTransform
                  - type: Button
                    onClick:
                      - { target: { ref: ".:ListenerProbe" }, method: Play }
                      - { target: { ref: "." }, method: Pick, argument: "3" }
              - name: Broken
                components:
                  - type: Button
                    onClick: [{ target: { ref: "." }, method: Missing }]
              - name: Loud
                components:
                  - type: Slider
                    maxValue: 10
                    onValueChanged: [{ target: { ref: "." }, method: Volume }]
            """);
        content.Use();
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void ContentListenersRunBeforeCodeListenersWithTheirArguments()
    {
        var menu = EngineObject.Instantiate(Resources.Load<SceneObject>("Ui/Menu")!);
        var play = menu.Transform.Find("Play")!.SceneObject.GetComponent<Button>()!;
        play.OnClick.AddListener(() => ListenerProbe.Heard.Add("code"));
        play.Press();
        // The copy's listeners call the copy, not the template.
        Assert.Equal(new[] { "Menu(Clone):play", "Menu(Clone):pick 3", "code" }, ListenerProbe.Heard);
    }

    [Fact]
    public void AValueWidgetPassesItsValueWhenTheListenerGivesNoArgument()
    {
        var menu = EngineObject.Instantiate(Resources.Load<SceneObject>("Ui/Menu")!);
        // No argument is written for Volume, so the slider's new value is passed; maxValue 10
        // keeps 2.5 in range.
        menu.Transform.Find("Loud")!.SceneObject.GetComponent<Slider>()!.Value = 2.5f;
        Assert.Equal(new[] { "Menu(Clone):volume 2.5" }, ListenerProbe.Heard);
    }

    [Fact]
    public void AListenerThatFindsNoMethodIsLoggedAndTheOthersStillRun()
    {
        var menu = EngineObject.Instantiate(Resources.Load<SceneObject>("Ui/Menu")!);
        var broken = menu.Transform.Find("Broken")!.SceneObject.GetComponent<Button>()!;
        int code = 0;
        broken.OnClick.AddListener(() => code++);
        broken.Press();
        // Exactly 1 shows that the failed lookup neither stopped the press nor repeated it.
        Assert.Equal(1, code);
        Assert.Contains(EngineLog.Errors, e => e.Contains("Missing", StringComparison.Ordinal));
    }
}
