// Building the scenario cartoon from its template, the camera that renders the scene's canvas, and the two
// states the toggle moves between. Materials that come with a bundle name their shaders but may carry none of
// ours, so every material of the copy is given the application's shader of the same name before it shows.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Audio;

namespace Tiko.CrossPromotion.Cartoons;

/// <summary>Makes an inactive copy of the provider's cartoon template with its materials on the application's shaders.</summary>
public sealed class CartoonFactory
{
    private readonly ICartoonProvider provider;

    public CartoonFactory(ICartoonProvider provider) => this.provider = provider ?? throw new ArgumentNullException(nameof(provider));

    /// <summary>The copy, inactive; null when the provider has no template.</summary>
    public SceneObject? Create()
    {
        if (!provider.TryLoadCartoon(out var template) || !template.IsAlive()) return null;
        var instance = InstantiateInactive(template!);
        RepairMaterials(instance);
        return instance;
    }

    // The copy must not wake before it is repaired and given its canvas: the template is made inactive for the copy.
    private static SceneObject InstantiateInactive(SceneObject template)
    {
        bool active = template.ActiveSelf;
        template.SetActive(false);
        try { return EngineObject.Instantiate(template); }
        finally { template.SetActive(active); }
    }

    /// <summary>A renderer without a shared material gets a new one on the shader its own material names; every other
    /// shared material, once, gets the shader found by its shader's name. Inactive renderers included.</summary>
    public static void RepairMaterials(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var seen = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (!renderer.SharedMaterial.IsAlive())
            {
                renderer.SharedMaterial = new Material(Shader.Find(renderer.Material.Shader.Name));
                seen.Add(renderer.SharedMaterial!);
                continue;
            }
            foreach (var material in renderer.SharedMaterials)
            {
                if (!material.IsAlive() || !seen.Add(material!)) continue;
                material!.Shader = Shader.Find(material.Shader.Name);
            }
        }
    }
}

/// <summary>On a camera of the cartoon's template: once the cartoon is active, this camera renders the scene's canvas.</summary>
public sealed class CartoonCameras : Behaviour
{
    public CartoonView? cartoonView;

    protected override void OnEnable()
    {
        if (cartoonView.IsAlive() && cartoonView!.Canvas.IsAlive() && GetComponent<Camera>() is { } camera)
            cartoonView.Canvas!.WorldCamera = camera;
    }
}

/// <summary>A position of the cartoon: entering it does its work and gives the state the next toggle enters.</summary>
public interface ICartoonState
{
    ICartoonState Enter();
}

/// <summary>What both positions hold: the cartoon's view and the game's audio controller, whose sounds go with it.</summary>
public abstract class CartoonState : ICartoonState
{
    protected CartoonState(CartoonView view, AudioController? audio)
    {
        View = view ?? throw new ArgumentNullException(nameof(view));
        Audio = audio;
    }

    protected CartoonView View { get; }
    protected AudioController? Audio { get; }

    public abstract ICartoonState Enter();

    /// <summary>The view's sound track and every source on the audio controller's object (the alive ones).</summary>
    protected IEnumerable<AudioSource> Sounds()
    {
        if (View.IsAlive() && View.SoundTrack.IsAlive()) yield return View.SoundTrack!;
        if (Audio.IsAlive() && Audio!.SceneObject.IsAlive())
            foreach (var s in Audio.SceneObject.GetComponents<AudioSource>()) yield return s;
    }
}

/// <summary>Plays on: the sound track and the game's sounds run again and so does time.</summary>
public sealed class Play : CartoonState
{
    public Play(CartoonView view, AudioController? audio) : base(view, audio) { }

    public override ICartoonState Enter()
    {
        foreach (var source in Sounds()) source.UnPause();
        Time.TimeScale = 1f;
        return new Pause(View, Audio);
    }
}

/// <summary>Holds the cartoon: the sound track and the game's sounds pause and time stands still.</summary>
public sealed class Pause : CartoonState
{
    public Pause(CartoonView view, AudioController? audio) : base(view, audio) { }

    public override ICartoonState Enter()
    {
        foreach (var source in Sounds()) source.Pause();
        Time.TimeScale = 0f;
        return new Play(View, Audio);
    }
}

/// <summary>The state the next toggle enters.</summary>
public sealed class CartoonContext
{
    public CartoonContext(ICartoonState first) => Current = first ?? throw new ArgumentNullException(nameof(first));

    public ICartoonState Current { get; private set; }

    /// <summary>Enters the current state; the one it gives waits for the next toggle.</summary>
    public void Next() => Current = Current.Enter();
}
