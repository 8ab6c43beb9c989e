// The record a colouring zone keeps beside its picture: the metadata asset (read once, on first
// use, and cached), the zone's materials and frames, the key of its saved painting and the
// parameters it was generated with. Source references are GUID records only: nothing resolves
// them at run time, so their getters give none and their setters keep nothing.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

// Serialisable: a zone's record is written in the scene as content.
[Serializable]
public class ContourDerivativeInfo
{
    public const string CURRENT_VERSION = "2014-02-28";

    public string? Version;
    public Mesh? DstMesh;
    public Bounds DstBounds;
    public Vector2 DstPivot;
    public Material? DstMat;
    public List<Material> DstFrames = new();
    public Vector2 DstPivotOffset;
    public Rect DstRect;
    public Vector2 MaskDFSize;
    public Color32 MostCommonColor;
    private ContourMetadata? metadata;
    private bool metadataDamaged;
    public TextAsset? MetadataFile;
    public string SrcPath = "";
    /// <summary>The zone's drawable.</summary>
    public IContourDrawable? drawable;
    public float DilationRadius;
    public float DashMinSize;
    public float DashScale;
    public float DashFactor;
    public int SkeletonMaxResolution;
    public float SkeletonCapResolutionFactor;
    public bool GenerateDistanceFields;
    public float DistanceFieldDownsample;
    public Bounds SrcBounds;
    public Vector2 SrcPivot;
    private AssetWeakref? _SrcMesh;
    private AssetWeakref? _SrcMat;
    public TextureAssetInfo? SrcTexInfo;
    public List<TextureAssetInfo> SrcFrameInfos = new();
    private AssetWeakref? _SrcSpriteMesh;
    public float DilationRadiusTweak = 1f;
    public float DashMinSizeTweak = 1f;
    public float DashScaleTweak = 1f;
    public float DashFactorTweak = 1f;
    public int SkeletonMaxResolutionOverride = -1;
    public float DistanceFieldDownsampleTweak = 1f;
    public float PixelsPerCmOverride = -1f;
    public bool GeneratePoints;
    public bool ForceRebuild;
    public bool UseSource;
    public bool UsedSource = true;
    public bool ReproductionMode;
    // Generation state, filled by the content loader from the zone's stored record.
#pragma warning disable CS0649
    [SerializeField] private bool PrevReproductionMode;
    [SerializeField] private bool initialized;
#pragma warning restore CS0649

    /// <summary>The cached metadata, read from <see cref="MetadataFile"/> on first use; none when the
    /// asset is damaged (reported once: the zone then paints without its outline data). Assigning
    /// none drops the cache and the asset; assigning anything else changes nothing.</summary>
    public ContourMetadata? Metadata
    {
        get
        {
            if (metadata == null && !metadataDamaged && MetadataFile.IsAlive())
            {
                try { metadata = ContourMetadata.FromBytes(MetadataFile!.Bytes); }
                catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentOutOfRangeException)
                {
                    metadataDamaged = true;
                    Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<ContourDerivativeInfo>()
                        .Error($"The zone data {MetadataFile!.Name} is damaged ({e.Message}); the zone paints without it.");
                }
            }
            return metadata;
        }
        set
        {
            if (value != null) return;
            metadata = null;
            metadataDamaged = false;
            MetadataFile = null;
        }
    }

    /// <summary>Takes metadata that was read elsewhere (tests, tools) as the cache.</summary>
    public void UseMetadata(ContourMetadata value) => metadata = value;

    public bool DashDependsOnRadius => DashScale / DashScaleTweak >= 1f;

    public int SkeletonMaxResolution_New(ContourAnalyzisSettings cas) =>
        SkeletonMaxResolutionOverride > 0 ? SkeletonMaxResolutionOverride : cas.SkeletonMaxResolution;

    public bool IsInitialized => initialized;

    internal bool WasReproductionMode => PrevReproductionMode;

    public void SetVectorKeyword(Material mat) => SetVectorKeyword(mat, GenerateDistanceFields);

    public static void SetVectorKeyword(Material mat, bool enable)
    {
        if (enable)
        {
            mat.EnableKeyword("VECTOR_ON");
            mat.DisableKeyword("VECTOR_OFF");
        }
        else
        {
            mat.DisableKeyword("VECTOR_ON");
            mat.EnableKeyword("VECTOR_OFF");
        }
    }

    public Mesh? SrcMesh
    {
        get { _SrcMesh ??= new AssetWeakref(); return null; }
        set { _SrcMesh ??= new AssetWeakref(); }
    }

    public Material? SrcMat
    {
        get { _SrcMat ??= new AssetWeakref(); return null; }
        set { _SrcMat ??= new AssetWeakref(); }
    }

    public Mesh? SrcSpriteMesh
    {
        get { _SrcSpriteMesh ??= new AssetWeakref(); return null; }
        set { _SrcSpriteMesh ??= new AssetWeakref(); }
    }
}

[Serializable]
public class AssetWeakref
{
    // Filled by the content loader from the stored record.
#pragma warning disable CS0649
    [SerializeField] private string? guid;
#pragma warning restore CS0649

    public string? GUID
    {
        get => guid;
        set { }
    }

    public EngineObject? Asset
    {
        get => null;
        set { }
    }
}

[Serializable]
public class TextureAssetInfo : IEquatable<TextureAssetInfo>
{
    private AssetWeakref? _tex;
    private string? _texID;
    private Vector2 _size;
#pragma warning disable CS0649
    [SerializeField] private string? _last_modified;
#pragma warning restore CS0649

    public TextureAssetInfo(Texture? tex = null)
    {
        if (tex == null) return;
        _tex = new AssetWeakref();
        _texID = _tex.GUID;
        _size = size;
    }

    public Texture? tex
    {
        get { _tex ??= new AssetWeakref(); return null; }
        set { _tex ??= new AssetWeakref(); }
    }

    public string? texID => _tex?.GUID;

    /// <summary>The texture's size; (0, 0) while the reference is not resolved.</summary>
    public Vector2 size
    {
        get
        {
            var t = tex;
            return t.IsAlive() ? new Vector2(t!.Width, t.Height) : Vector2.Zero;
        }
    }

    public string? LastModified => _last_modified;

    public bool HasChanged => this != new TextureAssetInfo(tex);

    public static implicit operator TextureAssetInfo(Texture? tex) => new(tex);

    public static bool operator ==(TextureAssetInfo? a, TextureAssetInfo? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a._tex?.GUID == b._tex?.GUID && a._texID == b._texID
            && Vector2.DistanceSquared(a._size, b._size) < 9.9999994e-11f;
    }

    public static bool operator !=(TextureAssetInfo? a, TextureAssetInfo? b) => !(a == b);

    public bool Equals(TextureAssetInfo? other) => this == other;

    public override bool Equals(object? obj) => obj is TextureAssetInfo other && this == other;

    public override int GetHashCode()
    {
        unchecked
        {
            int hGuid = _tex?.GUID?.GetHashCode() ?? 0;
            int hId = _texID?.GetHashCode() ?? 0;
            return ((hGuid * 33) ^ hId) * 33 ^ _size.X.GetHashCode() ^ (_size.Y.GetHashCode() << 2);
        }
    }

    /// <summary>A record with the given id and size, as stored content carries (tests and loaders).</summary>
    internal static TextureAssetInfo Stored(string? texID, Vector2 size) => new() { _texID = texID, _size = size };
}
