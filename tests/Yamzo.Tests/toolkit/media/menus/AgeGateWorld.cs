// Fixture of the age-gate tests: the scene-text age gate as content lays it out (a veil that
// closes it, a close button, a ten-digit pad with backspace and marker, four answer places with
// placeholders), written as a template, created, initialised and its result recorded.
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

internal sealed class AgeGateWorld : IDisposable
{
    private const string Button = "components: [ { type: BoxCollider2D }, { type: ButtonWidget, widgetSettings: { isAudioEffect: false, isTouchEffect: false } } ]";

    public static string Template(string view, float displayTime) => $$"""
        name: ageGate
        components:
          - type: {{view}}
            NumberPad: { ref: "pad:ParentalGateNumberPad" }
            CloseButton: { ref: "close:ButtonWidget" }
            LockScreen: { ref: "veil:ButtonWidget" }
            LastAnswerDisplayTime: {{displayTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
            AnswersText:
              TextPlaces:
        {{string.Concat(Enumerable.Range(0, 4).Select(i => $"          - {{ text: {{ ref: \"places/p{i}:TextMesh\" }}, placeholderObject: {{ ref: \"places/p{i}/dash\" }} }}\n"))}}
        children:
          - name: veil
            {{Button}}
          - name: close
            {{Button}}
          - name: pad
            components:
              - type: ParentalGateNumberPad
                backspaceButton: { ref: "pad/back:ButtonWidget" }
                highlightObject: { ref: "pad/marker" }
                highlightObjectShift: [0.5, 1]
                highlightedNumberColor: [1, 1, 0, 1]
                numericButtons:
        {{string.Concat(Enumerable.Range(0, 10).Select(i => $"          - {{ buttonObject: {{ ref: \"pad/{i}\" }} }}\n"))}}
            children:
        {{string.Concat(Enumerable.Range(0, 10).Select(i => $"      - name: \"{i}\"\n        transform: {{ position: [{i}, -2, 5] }}\n        {Button}\n        children: [ {{ name: label, components: [ {{ type: TextMesh, text: \"{i}\", color: [0, 0, 1, 1] }} ] }} ]\n"))}}
              - name: back
                {{Button}}
              - name: marker
                transform: { position: [0, 0, 7] }
          - name: places
            children:
        {{string.Concat(Enumerable.Range(0, 4).Select(i => $"      - name: p{i}\n        components: [ {{ type: TextMesh }} ]\n        children: [ {{ name: dash }} ]\n"))}}
        """;

    public readonly WidgetWorld World = new();
    public readonly List<ParentalGateEventArgs> Results = new();
    public ParentalGateAgeUIView View = null!;

    /// <summary>The gate, initialised after <paramref name="before"/> has had its say.</summary>
    public AgeGateWorld(float displayTime = 0f, Action<ParentalGateAgeUIView>? before = null)
    {
        World.Content.Write("Resources/UI/ageGate.template.yaml", Template(nameof(ParentalGateAgeUIView), displayTime));
        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/ageGate")!);
        View = copy.GetComponent<ParentalGateAgeUIView>()!;
        View.Closed += e => Results.Add(Copy(e));
        before?.Invoke(View);
        View.Initialize();
    }

    private static ParentalGateEventArgs Copy(ParentalGateEventArgs e) => new()
    {
        Source = e.Source, Logic = e.Logic, Design = e.Design, CloseAction = e.CloseAction, NumberOfAttempts = e.NumberOfAttempts, Answer = e.Answer,
    };

    public SceneObject Child(string path) => View.Transform.Find(path)!.SceneObject;

    public ButtonWidget Widget(string path) => Child(path).GetComponent<ButtonWidget>()!;

    /// <summary>Taps the digits of a text ("2009") and backspace for "&lt;".</summary>
    public void Type(string keys)
    {
        foreach (var k in keys) WidgetWorld.Tap(Widget(k == '<' ? "pad/back" : "pad/" + k));
    }

    /// <summary>The four places as shown: a digit, or "_" where the placeholder shows.</summary>
    public string Shown()
    {
        var s = "";
        for (int i = 0; i < 4; i++)
        {
            var text = Child("places/p" + i).GetComponent<TextMesh>()!;
            bool dash = Child($"places/p{i}/dash").ActiveSelf;
            s += text.Enabled && !dash ? text.Text : dash && !text.Enabled ? "_" : "?";
        }
        return s;
    }

    public void Dispose() => World.Dispose();
}
