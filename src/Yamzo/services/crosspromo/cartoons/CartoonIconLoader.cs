// The pictures of the partner cartoons' map icons: the shipped icon bundle ("bobunicons_all_1" among the
// streaming assets) serves at once, and the bundle the remote document names is fetched from the partner
// storage's icon folder; once it is there its textures take the place of those of the same names and the
// icons are made again. An icon is the template "Prefabs/MAP/Cartoon Icon" with the texture the versions
// asset ("CartoonIconVersions") names for its size and cartoon ("S_" + the id). Icon bundles are plain
// content (pictures), never scenes or templates that would replace built-in ones.
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.External;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion.Cartoons;

/// <summary>Which picture of a cartoon an icon takes, by the member's name.</summary>
public enum CartoonIconSize
{
    S = 0,
    L = 1,
    H = 2,
}

/// <summary>The texture name of each icon key ("{size}_{cartoon id}"), written in content as two lists of the same
/// length (a key and its texture at the same place).</summary>
public sealed class CartoonIconVersions : SettingsAsset
{
    public const string ResourcePath = "CartoonIconVersions";

    public List<string> keys = new();
    public List<string> textures = new();
    private Dictionary<string, string>? mapping;

    public IReadOnlyDictionary<string, string> IconNamesMapping
    {
        get
        {
            if (mapping is not null) return mapping;
            mapping = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < Math.Min(keys.Count, textures.Count); i++) mapping[keys[i]] = textures[i];
            return mapping;
        }
    }
}

public sealed class CartoonIconLoader
{
    public const string IconTemplatePath = "Prefabs/MAP/Cartoon Icon";
    public const string MainTexProperty = "_MainTex";
    public static readonly CartoonIconData Shipped = new("all", 1);

    /// <summary>The version every icon bundle is cached under: a newer one comes under a new name.</summary>
    public static readonly Hash128 CacheVersion = new(1, 1, 1, 1);

    private static readonly ILog Log = LogFactory.CreateFor<CartoonIconLoader>();

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Action loaded;
    private readonly CartoonIconVersions? versions;
    private SceneObject? template;
    private AssetBundle? current;

    public CartoonIconLoader(string? iconsBundleVersion, Action loaded, Action<string, Action<bool, AssetBundle?>>? download = null)
    {
        this.loaded = loaded ?? throw new ArgumentNullException(nameof(loaded));
        Target = Parse(iconsBundleVersion);
        versions = Resources.Load<CartoonIconVersions>(CartoonIconVersions.ResourcePath);
        current = AssetBundle.GetLoaded(Target.GetFullName()) ?? AssetBundle.GetLoaded(Shipped.GetFullName()) ?? LoadShipped();
        Take(current);
        if (current is not null && current.Name == Target.GetFullName()) return;
        (download ?? CartoonOvhClient.DownloadAssetBundle)(CartoonOvhClient.GetDownloadUrlForIconsBundle(Target), Downloaded);
    }

    /// <summary>The bundle the remote document names: its type and version from "type_version" (version 0 when it is not a number).</summary>
    public CartoonIconData Target { get; }

    /// <summary>The bundle whose textures are in use.</summary>
    public AssetBundle? Current => current;

    public IReadOnlyDictionary<string, Texture2D> Textures => textures;

    public static CartoonIconData Parse(string? iconsBundleVersion)
    {
        var text = iconsBundleVersion ?? "";
        int cut = text.IndexOf('_', StringComparison.Ordinal);
        var type = cut < 0 ? text : text[..cut];
        int version = cut >= 0 && int.TryParse(text.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new CartoonIconData(type, version);
    }

    /// <summary>A new icon for the cartoon in that size: the template with its texture when the versions asset and the
    /// bundles have one, else with the template's own picture.</summary>
    public SceneObject? CreateNewIcon(string cartoonId, CartoonIconSize size)
    {
        template ??= Resources.Load<SceneObject>(IconTemplatePath);
        if (template is null)
        {
            Log.Warning("The cartoon icon template \"{0}\" is missing.", IconTemplatePath);
            return null;
        }
        var icon = EngineObject.Instantiate(template);
        icon.Name = template.Name;
        var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", size, cartoonId);
        if (versions is not null && versions.IconNamesMapping.TryGetValue(key, out var name) && textures.TryGetValue(name, out var texture)
            && icon.GetComponentInChildren<Renderer>() is { } renderer)
        {
            renderer.Material.SetTexture(MainTexProperty, texture);
            // A sprite draws its own texture: it takes the picture too.
            if (renderer is SpriteRenderer sprite && sprite.Sprite is { } shown)
                sprite.Sprite = Sprite.Create(texture, new System.Numerics.Vector2(0.5f, 0.5f), texture.Width / (shown.Rect.Width / shown.PixelsPerUnit));
        }
        return icon;
    }

    private static AssetBundle? LoadShipped()
    {
        var path = Application.StreamingAssetsPath + "/AssetBundles/" + Shipped.GetFullName();
        try { return AssetBundle.LoadFromFile(path); }
        catch (ContentException e)
        {
            Log.Warning("The shipped cartoon icons {0} could not be loaded: {1}", path, e.Message);
            return null;
        }
    }

    private void Take(AssetBundle? bundle)
    {
        if (bundle is null) return;
        foreach (var texture in bundle.LoadAllAssets<Texture2D>()) textures[texture.Name] = texture;
    }

    private void Downloaded(bool ok, AssetBundle? bundle)
    {
        if (!ok || bundle is null)
        {
            Log.Info("The cartoon icons {0} could not be fetched; the icons keep their pictures.", Target.GetFullName());
            return;
        }
        if (!ReferenceEquals(bundle, current))
        {
            // The textures already taken stay; the bundle that held them goes.
            current?.Unload(false);
            current = bundle;
        }
        Take(bundle);
        loaded();
    }
}
