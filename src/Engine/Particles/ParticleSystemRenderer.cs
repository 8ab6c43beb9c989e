// Draw data of a particle system: one camera-facing quad per particle. The render pass asks the
// renderer for its quads each frame (GetQuads) and draws them with the sprite, or the texture
// when there is no sprite, or a plain white quad; the quad's colour tints it.
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>One particle to draw: world centre, full size, rotation in degrees about the view axis, tint.</summary>
public struct ParticleQuad
{
    public Vector3 Center;
    public float Size;
    public float Rotation;
    public Color Color;
    public Sprite? Sprite;
    public Texture2D? Texture;
}

public sealed class ParticleSystemRenderer : Behaviour
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Texture2D? texture;
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Texture2D? Texture { get => texture; set => texture = value; }

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? "Default"; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Appends the quads of the particle system on this object (none when disabled or inactive); returns how many.</summary>
    public int GetQuads(List<ParticleQuad> into)
    {
        System.ArgumentNullException.ThrowIfNull(into);
        if (!IsActiveAndEnabled) return 0;
        var system = SceneObject.GetComponent<ParticleSystem>();
        if (system is null || !system) return 0;
        int before = into.Count;
        system.AppendQuads(into, sprite, texture);
        return into.Count - before;
    }
}
