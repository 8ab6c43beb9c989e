// The overlay over a game icon whose content is still downloading: two wave pictures that roll
// sideways and rise with the download's progress, by 1.25 mask heights in all, and a connection
// mark while the download cannot go on; it goes once the content is there.
using System;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Tiko.ToolKit.Configuration;
using Zoriri;

namespace Tiko.CrossPromotion;

public interface IGameLoadingProgressFactory
{
    SceneObject? Create(string gameName, Total_MaskSettingsTool mask, bool addButton);
}

public sealed class GameLoadingProgressFactory : IGameLoadingProgressFactory
{
    public const string ShadowWave = "Prefabs/ShadowWave";

    private IAdditionalContentDownload? download;
    private DiContainer? container;

    [Inject]
    public void Construct(IAdditionalContentDownload download, DiContainer container)
    {
        this.download = download;
        this.container = container;
    }

    /// <summary>The overlay for a game that is not ready yet; nothing for one that is.</summary>
    public SceneObject? Create(string gameName, Total_MaskSettingsTool mask, bool addButton)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (download is null || container is null || download.IsGameReadyToLoad(gameName)) return null;
        var overlay = container.InstantiatePrefabResource(ShadowWave, mask.Transform);
        if (addButton)
        {
            container.InstantiateComponent<AdditionalDownloadingContentButton>(overlay);
            overlay.AddComponent<BoxCollider2D>().Size = new Vector2(mask.PositionSize.Z, mask.PositionSize.W);
        }
        return overlay;
    }
}

public sealed class AdditionalContentProgressDisplay : Behaviour
{
    public Transform? WaveParent;
    public SceneObject? ConnectionErrorIcon;
    private Total_MaskSettingsTool? mask;
    private IAdditionalContentDownload? download;

    [Inject]
    public void Construct(IAdditionalContentDownload download) => this.download = download;

    protected override void Start()
    {
        mask = SceneObject.GetComponentInParent<Total_MaskSettingsTool>() ?? SceneObject.GetComponentInChildren<Total_MaskSettingsTool>();
        if (mask is null) return;
        MaskedPictures.Prepare(SceneObject);
        mask.ListCreate();
        if (WaveParent is not null)
        {
            var size = MaskSize(mask);
            WaveParent.LocalScale = new Vector3(2f * MathF.Max(size.X, size.Y), size.Y, 1f);
        }
    }

    /// <summary>The mask's rectangle in the units of its own object, where the overlay hangs: the rectangle is kept in
    /// the scene's units, and an icon drawn smaller than its template (the second edition's map) scales it.</summary>
    public static Vector2 MaskSize(Total_MaskSettingsTool mask)
    {
        var scale = mask.Transform.LossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        return new Vector2(sx > 0f ? mask.PositionSize.Z / sx : mask.PositionSize.Z, sy > 0f ? mask.PositionSize.W / sy : mask.PositionSize.W);
    }

    protected override void Update()
    {
        if (download is null) return;
        float height = mask is null ? 0f : MaskSize(mask).Y;
        if (WaveParent is not null) WaveParent.LocalPosition = new Vector3(0f, WaveHeight(height, download.PercentComplete), 0f);
        bool fine = string.IsNullOrEmpty(download.ErrorText)
            && (download.RemoteDataLoaded || Application.InternetReachability != NetworkReachability.NotReachable);
        ConnectionErrorIcon?.SetActive(!fine);
        if (download.RemoteDataLoaded) Destroy(SceneObject);
    }

    /// <summary>The waves' height: linear in the progress, 1.25 mask heights at 100.</summary>
    public static float WaveHeight(float maskHeight, float percent) => 1.25f * maskHeight * percent / 100f;
}

public sealed class WaveAnimate : Behaviour
{
    public Transform? WavesParent;
    public Transform? Wave1;
    public Transform? Wave2;
    public float duration;

    protected override void Start()
    {
        duration = Engine.Random.Range(0.75f, 1.25f);
        if (Wave1 is not null && Wave2 is not null) Move(Wave1, Wave2);
    }

    private void Move(Transform lead, Transform follower)
    {
        if (!SceneObject.IsAlive() || WavesParent is null) return;
        lead.SetParent(WavesParent, true);
        follower.SetParent(lead, true);
        follower.LocalPosition = new Vector3(863.4f, 0f, 0f);
        lead.MoveLocalXTo(-1.2951f, duration).SetEase(Ease.Linear).OnComplete(() => Move(follower, lead));
    }
}

/// <summary>Lets a mask tool clip plain sprites: it masks only vector-picture materials, and a sprite without
/// a material of its own draws with the default one, so each such sprite under the root gets a vector-picture
/// material that keeps its tint's alpha.</summary>
public static class MaskedPictures
{
    public const string ShaderName = "SVG/Complex/Alpha";

    public static void Prepare(SceneObject root)
    {
        Material? shared = null;
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (sprite.SharedMaterial.IsAlive() && sprite.SharedMaterial!.Shader.Name.StartsWith("SVG/", StringComparison.Ordinal)) continue;
            if (shared is null)
            {
                if (Shader.Find(ShaderName) is not { } shader) return;
                shared = new Material(shader) { Name = "MaskedPicture" };
            }
            sprite.SharedMaterial = shared;
        }
    }
}

/// <summary>The wait pop-up's jar: its water stands between two heights as the slider's value runs from 0 to 100,
/// and the mask tool on the jar's inside keeps the rolling waves in the glass; the glass's size is in its own
/// units, so the mask's scene rectangle follows however the pop-up is scaled.</summary>
public sealed class WaitWaterLevel : Behaviour
{
    public Engine.UI.Slider? Slider;
    public Transform? Water;
    public Total_MaskSettingsTool? Glass;
    public Vector2 GlassSize = Vector2.One;
    public float Empty;
    public float Full = 1f;

    protected override void Start()
    {
        if (Glass is null) return;
        MaskedPictures.Prepare(Glass.SceneObject);
        Glass.ListCreate();
    }

    protected override void Update()
    {
        if (Glass is not null)
        {
            var scale = Glass.Transform.LossyScale;
            Glass.PositionSize.Z = GlassSize.X * MathF.Abs(scale.X);
            Glass.PositionSize.W = GlassSize.Y * MathF.Abs(scale.Y);
        }
        if (Water is null || Slider is null) return;
        var p = Water.LocalPosition;
        Water.LocalPosition = new Vector3(p.X, Level(Empty, Full, Slider.Value), p.Z);
    }

    /// <summary>The water's height at a progress in percent (held within 0 to 100).</summary>
    public static float Level(float empty, float full, float percent) => empty + (full - empty) * Math.Clamp(percent, 0f, 100f) / 100f;
}
