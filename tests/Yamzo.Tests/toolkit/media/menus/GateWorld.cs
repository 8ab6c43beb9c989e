// Fixture of the gate tests: a widget world with the arithmetic gate's template written under
// a resource name (and the notice of the gate's wait under its own), and the gate's bus signals
// recorded in order.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Engine.Testing;
using Tiko.ToolKit.StandardMenus.Widgets.Tests;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Gate.Tests;

internal sealed class GateWorld : IDisposable
{
    /// <summary>The arithmetic gate as content lays it out: question, three answers, close.</summary>
    public const string ArithmeticGate = """
        name: gate
        components:
          - type: ParentalGateControllerUni
        children:
          - name: questionBanner
            components:
              - type: TextMesh
          - name: buttons
            children:
              - name: a
                components: [ { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." } } ]
                children: [ { name: label, components: [ { type: TextMesh } ] } ]
              - name: b
                components: [ { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." } } ]
                children: [ { name: label, components: [ { type: TextMesh } ] } ]
              - name: c
                components: [ { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." } } ]
                children: [ { name: label, components: [ { type: TextMesh } ] } ]
          - name: close
            components: [ { type: ParentalGateSelectAnswer, parentalGateController: { ref: "." }, isCloseButton: true } ]
        """;

    /// <summary>The notice of the wait, its text alone.</summary>
    public const string WaitNotice = """
        name: notice
        components:
          - type: ParentalGateWaitNotice
            label: { ref: "text:TextMesh" }
        children:
          - name: text
            components: [ { type: TextMesh } ]
        """;

    public readonly WidgetWorld World = new();
    public readonly List<string> Signals = new();

    public GateWorld()
    {
        World.Content.Write($"Resources/{ParentalGateWaitNotice.TemplatePath}.template.yaml", WaitNotice);
        foreach (var name in new[] { ParentalGateEvents.Success, ParentalGateEvents.Reject, ParentalGateEvents.Close })
            MessageBus.AddListener(name, () => Signals.Add(name));
        MessageBus.AddListener<bool>(ParentalGateEvents.ShowUIView, shown => Signals.Add($"{ParentalGateEvents.ShowUIView} {shown}"));
    }

    public EngineTestHost Host => World.Host;

    public VorlinAppUIViewMode Bits => World.Bits;

    /// <summary>Writes a gate template under a resource name ("UI/...").</summary>
    public GateWorld Template(string resource, string yaml = ArithmeticGate)
    {
        World.Content.Write($"Resources/{resource}.template.yaml", yaml);
        return this;
    }

    public static ParentalGateControllerUni? Shown() => EngineObject.FindObjectOfType<ParentalGateControllerUni>();

    /// <summary>The answer button that stands for the true answer, a wrong one, or the close button.</summary>
    public static ParentalGateSelectAnswer Button(ParentalGateControllerUni gate, string which)
    {
        foreach (var b in gate.SceneObject.GetComponentsInChildren<ParentalGateSelectAnswer>())
        {
            bool isTrue = b.Answer == gate.TrueAnswer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool match = which switch
            {
                "true" => isTrue,
                "wrong" => !isTrue && b.Answer != ParentalGateControllerUni.CloseAnswer,
                _ => b.Answer == ParentalGateControllerUni.CloseAnswer,
            };
            if (match) return b;
        }
        throw new InvalidOperationException($"no '{which}' button");
    }

    public static void Tap(ParentalGateSelectAnswer button)
    {
        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
    }

    public void Dispose() => World.Dispose();
}
