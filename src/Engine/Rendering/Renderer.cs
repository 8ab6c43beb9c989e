// The base of everything a camera draws. A renderer is in the draw list while it is enabled
// on an active object of a live scene, and leaves it when disabled, deactivated or removed.
// Draw order within a camera: sorting layer (list order), then SortingOrder, then the
// material's render queue, then distance along the camera's view (farthest first), then
// creation order. Each sub-mesh draws with the material of the same index (the last one
// repeats). SharedMaterial is the material as given (changes show on every renderer holding
// it); Material hands this renderer its own copy on first use. A property block overrides
// values for this renderer alone.
// Shadow and probe settings are kept for code that reads and copies them; nothing here casts
// shadows or samples probes, but a renderer set to cast shadows only is left out of the draw.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}

public enum ReflectionProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    BlendProbesAndSkybox = 2,
    Simple = 3,
}

public abstract class Renderer : Behaviour, ISlotListMember
{
    private static readonly SlotList<Renderer> active = new();

    [SerializeField] private string sortingLayerName = SortingLayers.DefaultName;
    [SerializeField] private int sortingOrder;

    [SerializeField] private Material?[] sharedMaterials = Array.Empty<Material?>();

    [SerializeField] private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] private bool receiveShadows = true;
    [SerializeField] private LightProbeUsage lightProbeUsage = LightProbeUsage.BlendProbes;
    [SerializeField] private ReflectionProbeUsage reflectionProbeUsage = ReflectionProbeUsage.BlendProbes;

    private int slot = -1;

    int ISlotListMember.ListSlot { get => slot; set => slot = value; }
    private bool ownsMaterial;
    private MaterialPropertyBlock? block;
    internal int VisibleFrame = -1;

    /// <summary>Renderers in the draw list, in no particular order.</summary>
    internal static IReadOnlyList<Renderer> Active => active;

    /// <summary>The highest sorting order in the draw list, leaving out the renderers under
    /// <paramref name="except"/>; int.MinValue when there is none.</summary>
    public static int HighestSortingOrder(Transform? except = null)
    {
        int top = int.MinValue;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.sortingOrder <= top) continue;
            if (except is not null && r.Transform.IsChildOf(except)) continue;
            top = r.sortingOrder;
        }
        return top;
    }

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

    // The layer's position as last read, for the name and the list version it was read under: the pass reads it
    // for every renderer and camera.
    private string? layerValueName;
    private int layerValue, layerValueVersion = -1;

    /// <summary>The sorting layer's position in the drawing order (SortingLayers.ValueOf of its name).</summary>
    internal int SortingLayerValue
    {
        get
        {
            if (!ReferenceEquals(layerValueName, sortingLayerName) || layerValueVersion != SortingLayers.Version)
            {
                layerValue = SortingLayers.ValueOf(sortingLayerName);
                layerValueName = sortingLayerName;
                layerValueVersion = SortingLayers.Version;
            }
            return layerValue;
        }
    }

    /// <summary>How a sprite mask clips what it draws (only sprites are clipped).</summary>
    internal virtual SpriteMaskInteraction MaskClipping => SpriteMaskInteraction.None;

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Whether it casts shadows; ShadowsOnly keeps it out of every camera's draw.</summary>
    public ShadowCastingMode ShadowCastingMode
    {
        get => shadowCastingMode;
        set => shadowCastingMode = Enum.IsDefined(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a ShadowCastingMode: Off, On, TwoSided or ShadowsOnly.");
    }

    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    public LightProbeUsage LightProbeUsage
    {
        get => lightProbeUsage;
        set => lightProbeUsage = Enum.IsDefined(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a LightProbeUsage.");
    }

    public ReflectionProbeUsage ReflectionProbeUsage
    {
        get => reflectionProbeUsage;
        set => reflectionProbeUsage = Enum.IsDefined(value) ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a ReflectionProbeUsage.");
    }

    /// <summary>Cameras draw it: not a shadow-only renderer.</summary>
    internal bool DrawsColour => shadowCastingMode != ShadowCastingMode.ShadowsOnly;

    /// <summary>Drawn by some camera in the last render pass.</summary>
    public bool IsVisible => VisibleFrame >= 0 && VisibleFrame == Graphics.LastRenderedFrame;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material of the first sub-mesh as given (null: the renderer's default).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            ownsMaterial = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = (Material?[])value.Clone();
            ownsMaterial = false;
            ownedExtra = Array.Empty<bool>();
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                var source = SharedMaterial.IsAlive() ? SharedMaterial! : DefaultMaterial;
                var copy = new Material(source) { Name = source.Name + " (Instance)" };
                if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
                sharedMaterials[0] = copy;
                ownsMaterial = true;
            }
            return sharedMaterials[0]!;
        }
        set
        {
            SharedMaterial = value;
        }
    }

    /// <summary>Own copies of every material (see Material).</summary>
    public Material[] Materials
    {
        get
        {
            var first = Material;
            var result = new Material[Math.Max(1, sharedMaterials.Length)];
            result[0] = first;
            if (ownedExtra.Length != result.Length) Array.Resize(ref ownedExtra, result.Length);
            for (int i = 1; i < result.Length; i++)
            {
                if (!ownedExtra[i])
                {
                    var source = sharedMaterials[i].IsAlive() ? sharedMaterials[i]! : DefaultMaterial;
                    sharedMaterials[i] = new Material(source) { Name = source.Name + " (Instance)" };
                    ownedExtra[i] = true;
                }
                result[i] = sharedMaterials[i]!;
            }
            return result;
        }
    }

    // Which materials past the first are this renderer's own copies.
    private bool[] ownedExtra = Array.Empty<bool>();

    /// <summary>The material used where none is given.</summary>
    internal virtual Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>The material sub-mesh <paramref name="index"/> draws with.</summary>
    internal Material MaterialFor(int index)
    {
        if (sharedMaterials.Length == 0) return DefaultMaterial;
        var m = sharedMaterials[Math.Min(index, sharedMaterials.Length - 1)];
        return m.IsAlive() ? m! : DefaultMaterial;
    }

    /// <summary>Values that override the material's for this renderer only; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="properties"/> (emptied first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        properties.Clear();
        if (block is not null) properties.CopyFrom(block);
    }

    public bool HasPropertyBlock => block is not null;

    internal MaterialPropertyBlock? PropertyBlock => block;

    /// <summary>How many parts draw separately (sub-meshes); 0 when there is nothing to draw.</summary>
    internal abstract int DrawCount { get; }

    /// <summary>The texture a part draws with in place of the material's _MainTex (a sprite's), or null.</summary>
    internal virtual Texture? MainTextureOverride(int index) => null;

    /// <summary>Writes part <paramref name="index"/> as world-space triangles.</summary>
    internal abstract void WriteGeometry(int index, GeometrySink sink);

    internal override void EngineEnable() => active.Add(this);

    internal override void EngineDisable() => active.Remove(this);

    internal override void EngineRemove() => active.Remove(this);

    internal static void ResetAll() => active.Clear();
}
