// State actions that put a template, found by name, into a machine's object variable: from the
// resources or a named bundle (series 1 and 2, whose instances get their renderers' shaders
// re-bound by name, with a warning for a name no shader has), from the resources only (series 3
// and the shared one), or by its asset file name in a bundle. Each works once on enter and finishes.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    public abstract class LoadTemplateByNameAction : FsmStateAction
    {
        public FsmString templateName = "";
        public FsmBool isInstantiate = false;
        public FsmSceneObject storeResult = new();

        protected ILog Log { get; }

        protected LoadTemplateByNameAction() => Log = LogFactory.Create(GetType(), null);

        public override void Reset()
        {
            templateName = "";
            isInstantiate = false;
            storeResult = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var template = FindTemplate();
            if (template.IsAlive())
            {
                if (isInstantiate.Value)
                {
                    var instance = EngineObject.Instantiate(template!);
                    instance.Name = template!.Name;
                    storeResult.Value = instance;
                    RebindShaders(instance);
                }
                else
                {
                    storeResult.Value = template;
                }
            }
            Finish();
        }

        protected abstract SceneObject? FindTemplate();

        protected virtual void RebindShaders(SceneObject instance) { }

        /// <summary>Sets each renderer's own material to the shader of its shader's name; warns when no shader has that name.</summary>
        protected void Rebind<T>(SceneObject instance, string warning) where T : Renderer
        {
            foreach (var renderer in instance.GetComponentsInChildren<T>(includeInactive: true))
            {
                var material = renderer.Material;
                var name = material.Shader.Name;
                if (!IsKnownShader(name))
                {
                    Log.Warning(warning, renderer.SceneObject.Name, name);
                    continue;
                }
                material.Shader = Shader.Find(name);
            }
        }

        private static bool IsKnownShader(string name)
        {
            if (string.IsNullOrEmpty(name)) return false;
            if (name == Shader.SpriteDefaultName) return true;
            foreach (var declared in Shader.DeclaredNames)
                if (declared == name) return true;
            return false;
        }
    }

    /// <summary>Resources, else the bundle <c>assetName</c>; instances re-bind their mesh renderers.</summary>
    public class YZ1_QB_LoadTemplateByName : LoadTemplateByNameAction
    {
        public FsmString assetName = "";

        public override void Reset()
        {
            base.Reset();
            assetName = "";
        }

        protected override SceneObject? FindTemplate() =>
            LoadTemplateAsset.LoadTemplateFromBundle(templateName.Value, assetName.Value, instantiate: false, isTemplatePath: true);

        protected override void RebindShaders(SceneObject instance) => Rebind<MeshRenderer>(instance, "Shader missed. GO: {0} meshName: {1}");
    }

    /// <summary>As series 1; instances re-bind every renderer.</summary>
    public sealed class YZ2_QB_LoadTemplateByName : YZ1_QB_LoadTemplateByName
    {
        protected override void RebindShaders(SceneObject instance) => Rebind<Renderer>(instance, "Shader is null. {0} meshName {1}");
    }

    /// <summary>The built-in resources only.</summary>
    public class YZ3_QB_LoadTemplateByName : LoadTemplateByNameAction
    {
        protected override SceneObject? FindTemplate() =>
            LoadTemplateAsset.LoadTemplateFromResources(templateName.Value, false, out var template) ? template : null;
    }

    public sealed class QB_LoadTemplateByName : YZ3_QB_LoadTemplateByName
    {
    }

    /// <summary>A template by its asset file name (<c>translitLetterNames</c> + ".prefab") in a bundle.</summary>
    public sealed class QA_LoadTemplateFromAssetBundle : FsmStateAction
    {
        public FsmString assetBundleName = "";
        public FsmString translitLetterNames = "";
        public FsmBool instantiate = false;
        public FsmSceneObject go = new();

        public override void Reset()
        {
            assetBundleName = "";
            translitLetterNames = "";
            instantiate = false;
            go = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var path = "/" + translitLetterNames.Value + LoadTemplateAsset.TemplateExtension;
            go.Value = LoadTemplateAsset.LoadTemplateFromBundle(path, assetBundleName.Value, instantiate.Value, isTemplatePath: false);
            Finish();
        }
    }

    /// <summary>Borrows the named clips of the bundle "food1"'s green apple for this object's clip animation, then removes itself.</summary>
    public sealed class AddAnimationFromBundleFood : Behaviour
    {
        public const string SourceAsset = "apple_green.prefab";

        public List<string> NeedAnimations = new();

        private Tiko.ToolKit.Configuration.IAssetProvider? assetProvider;

        public static string BundlePath => Application.StreamingAssetsPath + LoadTemplateAsset.AssetBundles + "food1";

        public void Construct(Tiko.ToolKit.Configuration.IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        protected override void Awake()
        {
            if (NeedAnimations.Count == 0 || assetProvider is null) return;
            var source = assetProvider.LoadFormBundle<SceneObject>(BundlePath, SourceAsset);
            var target = SceneObject.GetComponent<ClipAnimation>();
            if (!target.IsAlive()) target = SceneObject.AddComponent<ClipAnimation>();
            var from = source.IsAlive() ? source!.GetComponentInChildren<ClipAnimation>(includeInactive: true) : null;
            if (from.IsAlive())
            {
                foreach (var state in from!)
                    if (NeedAnimations.Contains(state.Name)) target!.AddClip(state.Clip, state.Name);
            }
            Destroy(this);
        }
    }
}
