// The process-wide state of the map: every icon place made for it (icons go back to the pool by
// reparenting, so the list only grows), the pool object they wait under, the current category and
// game, and the template and shader caches that spare the map a load per icon.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Independent.Helpers.Extensions;
using Engine;
using Tiko.CrossPromotion;

namespace Zoriri
{
    public static class IconsPool
    {
        public static List<SceneObject> IconsList = new();
        public static Transform? PoolObject;
        public static string CurrentCategory = "";
        public static string CurrentGame = "";
        public static Dictionary<string, SceneObject?> templatesCache = new();
        public static Dictionary<string, Shader?> shadersCache = new();

        /// <summary>The partner cartoons, handed over by the map builder from its container; none means no cartoon is known.</summary>
        public static CartoonMapEntries? Cartoons { get; set; }

        static IconsPool() => EngineLoop.AddResetAction(static () =>
        {
            IconsList = new();
            PoolObject = null;
            CurrentCategory = "";
            CurrentGame = "";
            templatesCache = new();
            shadersCache = new();
            Cartoons = null;
        });

        /// <summary>The template at a resource path, loaded once; a path with nothing behind it, or a template that does
        /// not load (reported once), is remembered as absent, so the map goes on without that icon.</summary>
        public static SceneObject? LoadTemplateWithCache(string path) => LoadTemplateWithCache(path, failures: null);

        /// <summary>The same; a template that does not load is added to <paramref name="failures"/> (when given) for the
        /// caller to report, instead of reported here.</summary>
        public static SceneObject? LoadTemplateWithCache(string path, List<(string Path, string Cause)>? failures)
        {
            if (templatesCache.TryGetValue(path, out var cached)) return cached;
            SceneObject? loaded;
            try { loaded = Resources.Load<SceneObject>(path); }
            catch (ContentException e)
            {
                if (failures is null) ReportFailures(new[] { (path, e.Message) });
                else failures.Add((path, e.Message));
                loaded = null;
            }
            templatesCache[path] = loaded;
            return loaded;
        }

        /// <summary>Icon templates that did not load, said once a cause: a damaged file the icons share (their clips)
        /// is one error, not one an icon.</summary>
        public static void ReportFailures(IEnumerable<(string Path, string Cause)> failures)
        {
            foreach (var cause in System.Linq.Enumerable.GroupBy(failures, f => f.Cause))
            {
                var paths = System.Linq.Enumerable.ToList(System.Linq.Enumerable.Select(cause, f => f.Path));
                EngineLog.Error(paths.Count == 1
                    ? $"The map icon template {paths[0]} does not load; the map goes on without it: {cause.Key}"
                    : $"{paths.Count} map icon templates ({paths[0]} and others) do not load; the map goes on without them: {cause.Key}");
            }
        }

        /// <summary>The shader of that name, looked up once; a name the engine does not know is remembered as absent.</summary>
        public static Shader? LoadShaderWithCache(string name)
        {
            if (shadersCache.TryGetValue(name, out var cached)) return cached;
            Shader? shader = System.Linq.Enumerable.Contains(Shader.DeclaredNames, name) ? Shader.Find(name) : null;
            shadersCache[name] = shader;
            return shader;
        }

        public static void ClearCache()
        {
            templatesCache.Clear();
            shadersCache.Clear();
        }

        /// <summary>A ready, inactive icon place for an entry (12S) under the pool object, listed in <see cref="IconsList"/>.
        /// A missing place template is a content error; a missing icon template leaves the place empty.</summary>
        public static SceneObject CreateAdditionalIco(string entry)
        {
            ArgumentException.ThrowIfNullOrEmpty(entry);
            bool cartoon = entry.IsCartoonIcon();
            int cartoonIndex = 0;
            string? cartoonId = null;
            if (cartoon)
            {
                var digits = entry.TrimEnd(GameIconHelper.IconTypeChars);
                cartoonIndex = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
                cartoonId = Cartoons?.GetCartoonIdByIndex(cartoonIndex);
                if (string.IsNullOrEmpty(cartoonId))
                {
                    // No such cartoon: an empty object holds the entry's place in the row.
                    var empty = new SceneObject(entry);
                    IconsList.Add(empty);
                    return empty;
                }
            }

            var place = MakePlace(entry, PoolObject, maskRequired: false);
            if (cartoon && place.GetComponent<CartoonIcon>() is { } cartoonIcon)
            {
                cartoonIcon.cartoonId = cartoonId!;
                cartoonIcon.cartoonIndex = cartoonIndex;
            }
            IconsList.Add(place);
            return place;
        }

        /// <summary>An inactive place named as the entry under <paramref name="parent"/>, with the entry's icon on its anchor
        /// when the icon template exists. A missing place template is a content error; so is an icon without its mask tool
        /// when <paramref name="maskRequired"/>.</summary>
        internal static SceneObject MakePlace(string entry, Transform? parent, bool maskRequired)
        {
            string type = GameIconHelper.GetIconType(entry);
            string index = entry.TrimEnd(GameIconHelper.IconTypeChars);
            var iconTemplate = LoadTemplateWithCache(GameIconHelper.IconsContainerPath + type + "/" + index);
            var placeTemplate = LoadTemplateWithCache(GameIconHelper.PlacesContainerPath + type)
                ?? throw new InvalidOperationException($"No place template \"{GameIconHelper.PlacesContainerPath + type}\" for the map icon \"{entry}\".");

            var place = EngineObject.Instantiate(placeTemplate, parent);
            place.SetActive(false);
            place.Name = entry;
            if (iconTemplate is null) return place;
            if (place.Transform.ChildCount == 0)
                throw new InvalidOperationException($"The place template \"{GameIconHelper.PlacesContainerPath + type}\" has no anchor child for its icon.");
            var icon = EngineObject.Instantiate(iconTemplate, place.Transform.GetChild(0));
            icon.Name = iconTemplate.Name;
            icon.Transform.LocalPosition = new Vector3(0, 0, -1);
            var mask = icon.GetComponentInChildren<Total_MaskSettingsTool>(true);
            if (mask is null && maskRequired)
                throw new InvalidOperationException($"The icon template \"{GameIconHelper.IconsContainerPath + type + "/" + index}\" has no mask settings tool.");
            mask?.CreateMask();
            return place;
        }

        /// <summary>The reuse rule of the rows: the last listed, still living object named as the entry that waits under the pool.</summary>
        public static SceneObject? TakeFromPool(string entry)
        {
            for (int i = IconsList.Count - 1; i >= 0; i--)
            {
                var icon = IconsList[i];
                if (icon.IsAlive() && icon.Name == entry && PoolObject.IsAlive() && icon.Transform.Parent == PoolObject) return icon;
            }
            return null;
        }
    }
}
