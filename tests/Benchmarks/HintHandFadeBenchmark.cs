/*
 * Times a fade call over a small hierarchy of renderers built without any shipped content. Setup
 * writes a one-state machine template to a temporary folder, makes that folder the content root,
 * builds the objects and runs a few frames. It then keeps the state's action, and each measured
 * call hands that action a new alpha.
 */
using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Zoriri.Hints;

namespace Benchmarks;

/// <summary>One frame of the hint hand's fade-out: every renderer under the hand's parent (the hand,
/// a carried food of a dozen parts, the tap wave and a label) takes the fading alpha.
/// Target: under 0.1 ms per frame, no allocation per frame.</summary>
[MemoryDiagnoser]
public class HintHandFadeBenchmark
{
    private EngineTestHost host = null!;
    private string dir = "";
    private QC_HelpHandControl hand = null!;
    /// <summary>
    /// Carries over between measured calls, so the fade continues where the last call left it.
    /// </summary>
    private float alpha = 1f;

    [Params(12)]
    public int FoodParts;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        // The fresh GUID gives each run its own folder, so runs cannot meet in one another's
        // files.
        dir = Path.Combine(Path.GetTempPath(), "yamzo-hand-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Fsm"));
        File.WriteAllText(Path.Combine(dir, "Resources", "Fsm", "Hand.fsm.yaml"), """
            states:
              - name: Hint
                actions:
                  - { type: QC_HelpHandControl }
            """);
        Resources.SetContentRoot(dir);
        var parent = new SceneObject("HelpHand");
        var handObject = new SceneObject("HAND", typeof(MeshRenderer));
        handObject.Transform.SetParent(parent.Transform, false);
        var food = new SceneObject("FOOD");
        food.Transform.SetParent(handObject.Transform, false);
        for (int i = 0; i < FoodParts; i++) new SceneObject("part" + i, typeof(MeshRenderer)).Transform.SetParent(food.Transform, false);
        var wave = new SceneObject("PS_Wave", typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        wave.Transform.SetParent(handObject.Transform, false);
        var label = new SceneObject("Label", typeof(TextMesh));
        label.Transform.SetParent(parent.Transform, false);
        handObject.AddComponent<FsmComponent>().SetTemplate(Resources.Load<FsmTemplate>("Fsm/Hand")!);
        host.Step(3);
        // The cast relies on the template above: the state is named Hint and the hand control is
        // its first action. Change both places together.
        hand = (QC_HelpHandControl)handObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];
        hand.FadeAll(1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Resources.SetContentRoot(null);
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void FadeFrame()
    {
        // Goes 0.99, 0.98 and so on, then back to 1 once the last value is no more than 0.01.
        // Consecutive calls therefore never pass the same alpha.
        alpha = alpha > 0.01f ? alpha - 0.01f : 1f;
        hand.FadeAll(alpha);
    }
}
