// Helpers on components: one enabled switch for every kind that has one, ensuring and
// enumerating components of the same object. Sequences are lazy and start afresh on each walk.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static partial class ComponentExtensions
{
    public static T EnsureComponent<T>(this Component component) where T : Component, new()
        => component.SceneObject.EnsureComponent<T>();

    public static Component EnsureComponent(this Component component, Type type)
        => component.SceneObject.EnsureComponent(type);

    public static IEnumerable<T> EnumerateComponents<T>(this Component component, bool multicomponent = true) where T : class
        => component.SceneObject.EnumerateComponents<T>(multicomponent);

    public static IEnumerable<Component> EnumerateComponents(this Component component, Type type, bool multicomponent = true)
        => component.SceneObject.EnumerateComponents(type, multicomponent);

    /// <summary>For each live input component, the live components of kind T of its object.</summary>
    public static IEnumerable<T> ToComponents<T>(this IEnumerable<Component> components, bool multicomponent = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(components);
        return Walk(components, multicomponent);

        static IEnumerable<T> Walk(IEnumerable<Component> components, bool multicomponent)
        {
            foreach (var c in components)
            {
                if (!c.IsAlive()) continue;
                foreach (var found in c.SceneObject.EnumerateComponents<T>(multicomponent)) yield return found;
            }
        }
    }

    public static IEnumerable<SceneObject> ToSceneObjects(this IEnumerable<Component> components)
    {
        ArgumentNullException.ThrowIfNull(components);
        return Walk(components);

        static IEnumerable<SceneObject> Walk(IEnumerable<Component> components)
        {
            foreach (var c in components)
                if (c.IsAlive()) yield return c.SceneObject;
        }
    }

    // The kinds with a switch, in this order: behaviour, collider, renderer, particle system.
    // Colliders (2D and 3D) and renderers derive from Behaviour here and share its flag; the
    // particle system does too, but its switch is its emission, so it is matched before the
    // behaviour kind. The engine has no level-of-detail group.
    public static bool IsEnabled(this Component? component, bool checkSceneObject = false)
    {
        if (!component.IsAlive()) return false;
        if (checkSceneObject && !component!.SceneObject.ActiveInHierarchy) return false;
        return component switch
        {
            ParticleSystem particles => particles.Emission.Enabled,
            Behaviour behaviour => behaviour.Enabled,
            _ => true,
        };
    }

    public static void SetEnabled(this Component? component, bool enabled)
    {
        if (!component.IsAlive()) return;
        switch (component)
        {
            case ParticleSystem particles: particles.Emission.Enabled = enabled; break;
            case Behaviour behaviour: behaviour.Enabled = enabled; break;
        }
    }

    /// <summary>Gives <paramref name="target"/> a renderer drawing what <paramref name="source"/> draws, with its
    /// skinning, shadow and light-probe settings and its material.</summary>
    public static void CopyTo(this Renderer? source, SceneObject target)
    {
        if (!source.IsAlive()) return;
        ArgumentNullException.ThrowIfNull(target);
        if (source is SkinnedMeshRenderer skin)
        {
            var copy = target.AddComponent<SkinnedMeshRenderer>();
            copy.RootBone = skin.RootBone;
            copy.Bones = skin.Bones;
            copy.Quality = skin.Quality;
            copy.UpdateWhenOffscreen = skin.UpdateWhenOffscreen;
            copy.SharedMesh = skin.SharedMesh;
        }
        else
        {
            var filter = source!.SceneObject.GetComponent<MeshFilter>();
            target.AddComponent<MeshFilter>().SharedMesh = filter.IsAlive() ? filter!.SharedMesh : null;
            target.AddComponent<MeshRenderer>();
        }
        var renderer = target.GetComponent<Renderer>();
        if (!renderer.IsAlive()) return;
        renderer!.ShadowCastingMode = source!.ShadowCastingMode;
        renderer.ReceiveShadows = source.ReceiveShadows;
        renderer.LightProbeUsage = source.LightProbeUsage;
        renderer.SharedMaterial = source.SharedMaterial;
    }
}
