// Single map icons and empty icon places made from their templates ("Prefabs/MAP/ICONS_CONTAINER/
// <size>/<index>", "Prefabs/MAP/PLACES_CONTAINER/<size>"), for the legacy rows, the transfer menu
// and the parents' favourites list. Found templates are kept; a missing one is reported each
// time it is asked for, so content added later is picked up.
using System.Collections.Generic;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Scripts.Legacy.MapGeneration.Icons
{
    /// <summary>The kinds of icon place; a value's name is the text of template paths and object names.</summary>
    public enum IconSize
    {
        S = 0,
        H = 1,
        L = 2,
        C = 3,
        VS = 4,
        VH = 5,
        VL = 6,
    }

    public interface IIconsFactory
    {
        SceneObject? CreateIcon(string gameName);
        SceneObject? CreateIcon(string gameName, IconSize size);
        SceneObject? CreateIcon(int gameIndex, IconSize size);
    }

    public interface IPlaceFactory
    {
        SceneObject? CreatePlace();
        SceneObject? CreatePlace(IconSize size);
    }

    /// <summary>Templates by resource path, kept only once found; a missing one gives none and a warning every time.</summary>
    internal sealed class FoundTemplates
    {
        private static readonly ILog Log = LogFactory.CreateFor<IconsFactory>();
        private readonly IAssetProvider assetProvider;
        private readonly Dictionary<string, SceneObject> cache = new();

        public FoundTemplates(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        public IReadOnlyDictionary<string, SceneObject> Cached => cache;

        public SceneObject? Get(string path)
        {
            if (cache.TryGetValue(path, out var kept) && kept.IsAlive()) return kept;
            var loaded = assetProvider.Load<SceneObject>(path);
            if (!loaded.IsAlive())
            {
                Log.Warning("No template at \"{0}\".", path);
                return null;
            }
            cache[path] = loaded!;
            return loaded;
        }
    }

    public sealed class IconsFactory : IIconsFactory
    {
        private readonly FoundTemplates cachedIcons;

        public IconsFactory(IAssetProvider assetProvider) => cachedIcons = new FoundTemplates(assetProvider);

        internal IReadOnlyDictionary<string, SceneObject> CachedIcons => cachedIcons.Cached;

        public SceneObject? CreateIcon(string gameName) => CreateIcon(gameName, IconSize.S);

        public SceneObject? CreateIcon(string gameName, IconSize size) => CreateIcon(GameIconHelper.GamesOrder.IndexOf(gameName), size);

        public SceneObject? CreateIcon(int gameIndex, IconSize size)
        {
            var template = cachedIcons.Get(GameIconHelper.IconsContainerPath + size + "/" + gameIndex.ToString(CultureInfo.InvariantCulture));
            if (template is null) return null;
            var icon = EngineObject.Instantiate(template);
            icon.Name = template.Name + size;
            return icon;
        }
    }

    public sealed class PlaceFactory : IPlaceFactory
    {
        private readonly FoundTemplates cachedPlaces;

        public PlaceFactory(IAssetProvider assetProvider) => cachedPlaces = new FoundTemplates(assetProvider);

        public SceneObject? CreatePlace() => CreatePlace(IconSize.S);

        public SceneObject? CreatePlace(IconSize size)
        {
            var template = cachedPlaces.Get(GameIconHelper.PlacesContainerPath + size);
            return template is null ? null : EngineObject.Instantiate(template);
        }
    }

    public static class MapFactoriesInject
    {
        /// <summary>The main scene installer's bindings of the two factories, each one instance.</summary>
        public static DiContainer BindMapIconFactories(this DiContainer container)
        {
            container.Bind<IIconsFactory>().To<IconsFactory>().AsSingle();
            container.Bind<IPlaceFactory>().To<PlaceFactory>().AsSingle();
            return container;
        }
    }
}
