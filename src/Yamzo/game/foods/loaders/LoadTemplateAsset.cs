// Templates by resource path, wherever they live: the built-in resources first, then a bundle of
// the streaming assets ("/AssetBundles/" + its name, "pers" when none is named). A bundle already
// loaded by anyone is reused; one loaded here stays loaded. Inside a bundle a template is found
// by its asset name: a name that is the key as a whole file name ("…/melon.prefab") wins, else the
// first name that contains the key, so that a short id never takes a longer one that ends like it.
// Instances of bundle templates get their shaders re-bound by name; resource templates never do.
using System;
using System.IO;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    public static class LoadTemplateAsset
    {
        public const string AssetBundles = "/AssetBundles/";
        public const string DefaultBundle = "pers";
        public const string TemplateFolder = "Prefabs/";
        public const string TemplateExtension = ".prefab";

        private static readonly ILog Log = LogFactory.Create(typeof(LoadTemplateAsset), null);

        /// <summary>The bundle file of a bundle name.</summary>
        public static string BundlePath(string bundleName) => Application.StreamingAssetsPath + AssetBundles + bundleName;

        /// <summary>The template at <paramref name="path"/> (or an instance of it) from the resources, else from the bundle; null when neither has it.</summary>
        public static SceneObject? LoadTemplateFromBundle(string path, string assetName, bool instantiate, bool isTemplatePath)
        {
            if (LoadTemplateFromResources(path, instantiate, out var fromResources))
                return instantiate ? EngineObject.Instantiate(fromResources!) : fromResources;
            var request = CreateAssetBundleRequest(path, assetName, isTemplatePath);
            if (request is null) return null;
            var template = request.Asset as SceneObject;
            if (!template.IsAlive()) return null;
            if (!instantiate) return template;
            return FixedShader(EngineObject.Instantiate(template!));
        }

        /// <summary>True, with the template, when the built-in resource at <paramref name="path"/> is a template.</summary>
        public static bool LoadTemplateFromResources(string path, bool instantiate, out SceneObject? template)
        {
            _ = instantiate;
            template = string.IsNullOrEmpty(path) ? null : Resources.Load<SceneObject>(path);
            return template.IsAlive();
        }

        /// <summary>A finished load of the bundle asset that <paramref name="path"/> names; null (logged) when none could be made.</summary>
        public static AssetBundleRequest? CreateAssetBundleRequest(string path, string assetName, bool isTemplatePath)
        {
            var bundleName = string.IsNullOrEmpty(assetName) ? DefaultBundle : assetName;
            var bundle = FindOrLoadBundle(bundleName);
            if (bundle is null) return null;
            var key = KeyOf(path ?? "", isTemplatePath);
            var name = MatchAssetName(bundle.GetAllAssetNames(), key);
            var failure = name.Length == 0 ? "no asset name of the bundle contains '" + key + "'" : null;
            AssetBundleRequest? request = null;
            if (failure is null)
            {
                try
                {
                    request = bundle.LoadAssetAsync<SceneObject>(name);
                    failure = request.Error;
                }
                catch (Exception e) when (e is ContentException or IOException or InvalidOperationException or ArgumentException)
                {
                    failure = e.Message;
                }
            }
            if (failure is null) return request;
            Log.Error("Bundle name: " + bundle.Name + "\nPrefab path: " + name + "\n" + failure);
            return null;
        }

        /// <summary>The lookup key of a path: with the template-path option, without "Prefabs/" and with ".prefab"; lower case.</summary>
        public static string KeyOf(string path, bool isTemplatePath)
        {
            var key = isTemplatePath ? path.Replace(TemplateFolder, "", StringComparison.Ordinal) + TemplateExtension : path;
            return key.ToLowerInvariant();
        }

        /// <summary>The asset name for a key: the first that is the key or ends in "/" + key, else the first that contains it, else "".</summary>
        public static string MatchAssetName(string[] names, string key)
        {
            if (key.Length == 0) return names.Length > 0 ? names[0] : "";
            var whole = key[0] == '/' ? key : "/" + key;
            foreach (var n in names)
                if (n == key || n.EndsWith(whole, StringComparison.Ordinal)) return n;
            foreach (var n in names)
                if (n.Contains(key, StringComparison.Ordinal)) return n;
            return "";
        }

        /// <summary>Activates the object and re-binds the shader of each renderer's own material (the object and its active descendants) by name.</summary>
        public static SceneObject FixedShader(SceneObject obj)
        {
            ArgumentNullException.ThrowIfNull(obj);
            obj.SetActive(true);
            foreach (var renderer in obj.GetComponentsInChildren<Renderer>())
            {
                var material = renderer.Material;
                material.Shader = Shader.Find(material.Shader.Name);
            }
            return obj;
        }

        // The last loaded bundle of the name, else the bundle file loaded now; null (logged) when neither.
        private static AssetBundle? FindOrLoadBundle(string bundleName)
        {
            AssetBundle? found = null;
            foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
                if (b.Name == bundleName) found = b;
            if (found is not null) return found;
            var file = BundlePath(bundleName);
            try
            {
                return AssetBundle.LoadFromFile(file);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Error("Bundle name: " + bundleName + "\nBundle file: " + file + "\n" + e.Message);
                return null;
            }
        }
    }
}
