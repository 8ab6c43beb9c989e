/*
 * Loads the hand and the spotlight from the shipped content and uses them the way a game scene
 * does, in place of the small YAML scenes of the other tests. The hand is driven only through
 * global variables, while the spotlight gets its positions and mode directly on the component.
 * This ties the prefabs to the code: their child order, state name, sprites and sizes must stay as
 * the tests expect.
 */
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;
using Yamzo.Tests;

namespace Zoriri.Hints.Tests;

/// <summary>The hand, tap wave and spotlight the program ships, as a game puts them in its scene.</summary>
public sealed class ShippedHintHandTests : System.IDisposable
{
    /// <summary>
    /// Fields are set up in this order, host first and content second; Dispose releases them in
    /// reverse.
    /// </summary>
    private readonly EngineTestHost host = new(0.05f);
    private readonly ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Fact]
    public void TheShippedHandShowsAGamesObjectWithItsTapWaveAndCarriesItToTheTarget()
    {
        var apple = new SceneObject("Apple", typeof(MeshRenderer));
        apple.Transform.Position = new Vector3(-2, 0, 0);
        var basket = new SceneObject("Basket");
        basket.Transform.Position = new Vector3(2, 1, 0);
        var hint = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/HAND/HelpHand")!);
        // The hand is already running when the globals are written, so it has to pick up new
        // objects while waiting.
        host.Step();
        FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value = apple;
        FsmVariables.Global.GetFsmSceneObject("Roror/Hand/TargetObject").Value = basket;
        // Source and target are set before the force, which lets the show start with both in
        // place.
        FsmVariables.Global.GetFsmBool("Roror/Hand/ForceHand").Value = true;
        var handObject = hint.Transform.GetChild(0).SceneObject;
        var hand = (QC_HelpHandControl)handObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];
        host.StepUntil(() => hand._tapEffectObject.IsAlive(), 100);
        var particles = hand._tapEffectObject!.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(particles);
        // Unscaled time keeps the tap wave at normal speed when a show slows the game down.
        Assert.All(particles, p => Assert.True(p.Main.UseUnscaledTime));
        Assert.Equal(1f, handObject.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
        host.StepUntil(() => !hand._moveInProcess, 400);
        // The hand must end over the basket at (2, 1), which it knows only from the global
        // variable.
        Assert.Equal(new Vector2(2, 1), new Vector2(handObject.Transform.Position.X, handObject.Transform.Position.Y));
        Assert.Equal(0f, handObject.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
    }

    [Fact]
    public void TheShippedSpotlightCutsItsHolesWithItsOwnShapes()
    {
        var spot = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/HAND/SpotlightMask")!);
        var mask = spot.GetComponent<MaskCreator>()!;
        mask.positions = new[] { new Vector2(0, 0), new Vector2(3, 0) };
        mask.mode = MaskCreator.Mode.capsul;
        mask.Create();
        // Two positions in capsul mode give two holes and the band between them, three children in
        // all.
        Assert.Equal(3, spot.Transform.ChildCount);
        Assert.NotNull(spot.Transform.GetChild(0).SceneObject.GetComponent<SpriteMask>()!.Sprite);
        // The band at index 2 uses the mask's square sprite; a hole only has to have some sprite
        // of its own.
        Assert.Same(mask.square, spot.Transform.GetChild(2).SceneObject.GetComponent<SpriteMask>()!.Sprite);
        Assert.True(mask.sr!.Enabled);
        // The shade is drawn outside the masks, so the holes stay clear and the rest is covered.
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, mask.sr.MaskInteraction);
        host.StepSeconds(1f);
        // LossyScale is the size in the world, so the prefab's own scale is already included in
        // the 2.2.
        Assert.Equal(2.2f, spot.Transform.GetChild(0).LossyScale.X, 2);
    }
}
