// Loads the map's templates while the logo shows, one a frame (the logo keeps moving): the templates named in
// `templates` (the map scene's instances, and others the start takes soon after the logo: the survey's windows, read
// when the shell's services start), then its icon templates into the same cache the map's rows take them from.
// The map's build and first frame then find them built instead of building about forty of them at once, which
// held that frame for a good part of a second.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Common.Scripts.Independent.Helpers;
using Engine;

namespace Zoriri
{
    public sealed class MapIconsPreload : Behaviour
    {
        private const string TemplateSuffix = ".template.yaml";

        /// <summary>The icon size whose templates the map shows first (its rows' small icons).</summary>
        public string size = "S";

        /// <summary>Templates of the map scene itself and others the start takes, by resource path, built first.</summary>
        public List<string> templates = new();

        private Queue<string>? paths;
        private int parts;

        /// <summary>Templates still to load; 0 once all are in the cache.</summary>
        public int Left => paths?.Count ?? 0;

        protected override void Start()
        {
            paths = new Queue<string>(templates.Concat(PathsOf(size)));
            parts = templates.Count;
        }

        /// <summary>The place template of the size first, then every icon template of that size, by resource path.</summary>
        public static IEnumerable<string> PathsOf(string size)
        {
            yield return GameIconHelper.PlacesContainerPath + size;
            var folder = Path.Combine(Resources.Root, GameIconHelper.IconsContainerPath + size);
            if (!Directory.Exists(folder)) yield break;
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemplateSuffix).Order(StringComparer.Ordinal))
                yield return GameIconHelper.IconsContainerPath + size + "/" + Path.GetFileName(file)[..^TemplateSuffix.Length];
        }

        protected override void Update()
        {
            if (paths is null) return;
            // A template that does not load is remembered as absent, as the map would; the icons' failures are said once
            // all are taken, one line a cause.
            if (paths.TryDequeue(out var next))
            {
                if (parts > 0)
                {
                    parts--;
                    // A part that does not load is left to the map's build, which reports it where the scene names it.
                    try { Resources.Load<SceneObject>(next); }
                    catch (ContentException) { }
                }
                else
                {
                    if (IsIcon(next)) icons++;
                    IconsPool.LoadTemplateWithCache(next, failures);
                }
            }
            if (paths.Count > 0) return;
            Enabled = false;
            // A map without the places its icons stand in, or none of whose icons loads, has no game to offer: the start
            // ends there, with the cause.
            var place = GameIconHelper.PlacesContainerPath + size;
            var lost = failures.FirstOrDefault(f => f.Path == place).Cause
                ?? (icons > 0 && failures.Count(f => IsIcon(f.Path)) == icons ? failures.First(f => IsIcon(f.Path)).Cause : null);
            if (lost is not null)
            {
                EngineLog.Error($"No icon of the map can be shown; the program ends: {lost}");
                Application.Quit(1);
                return;
            }
            IconsPool.ReportFailures(failures);
        }

        private static bool IsIcon(string path) => path.StartsWith(GameIconHelper.IconsContainerPath, StringComparison.Ordinal);

        // The icon templates taken, and the templates (icons and their place) that did not load.
        private int icons;
        private readonly List<(string Path, string Cause)> failures = new();
    }
}
