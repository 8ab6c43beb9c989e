// The base of everything a camera draws. A renderer is in the draw list while it is enabled
// on an active object of a live scene, and leaves it when disabled, deactivated or removed.
// Draw order within a camera: sorting layer (list order), then SortingOrder, then distance
// along the camera's view (farthest first), then creation order.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>A textured quad in world space, its corners matching the source rectangle's.</summary>
internal struct WorldQuad
{
    public Texture2D Texture;
    public Rect Source;
    public Vector3 BottomLeft, TopLeft, TopRight, BottomRight;
    public Color Tint;
}

public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> active = new();

    [SerializeField] private string sortingLayerName = SortingLayers.DefaultName;
    [SerializeField] private int sortingOrder;

    private int slot = -1;
    internal int VisibleFrame = -1;

    /// <summary>Renderers in the draw list, in no particular order.</summary>
    internal static IReadOnlyList<Renderer> Active => active;

    /// <summary>The sorting layer by name; it must be one of SortingLayers.Names.</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            if (!SortingLayers.Exists(value))
                throw new ArgumentException($"No sorting layer '{value}' (layers: {string.Join(", ", SortingLayers.Names)}).", nameof(value));
            sortingLayerName = value;
        }
    }

    /// <summary>The sorting layer by id (an unknown stored name reads as Default's id).</summary>
    public int SortingLayerID
    {
        get => Math.Max(0, SortingLayers.NameToId(sortingLayerName));
        set => sortingLayerName = SortingLayers.IdToName(value)
            ?? throw new ArgumentException($"No sorting layer has id {value}.", nameof(value));
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Drawn by some camera in the last render pass.</summary>
    public bool IsVisible => VisibleFrame >= 0 && VisibleFrame == Graphics.LastRenderedFrame;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The quad to draw this frame; false when there is nothing to draw.</summary>
    internal abstract bool TryGetQuad(out WorldQuad quad);

    internal override void EngineEnable()
    {
        if (slot >= 0) return;
        slot = active.Count;
        active.Add(this);
    }

    internal override void EngineDisable() => Leave();

    internal override void EngineRemove() => Leave();

    // Swap-remove: the list is sorted per camera anyway, so its order carries nothing.
    private void Leave()
    {
        if (slot < 0) return;
        int last = active.Count - 1;
        if (slot < active.Count && active[slot] == this)
        {
            var moved = active[last];
            active[slot] = moved;
            moved.slot = slot;
            active.RemoveAt(last);
        }
        slot = -1;
    }

    internal static void ResetAll()
    {
        foreach (var r in active) r.slot = -1;
        active.Clear();
    }
}
