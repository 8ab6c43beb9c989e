// Swaps the object's mesh ("<rootMeshLocation>/<name>_<language>_mesh") and texture for the
// language's; an empty folder leaves that part alone. The texture is looked up from the language
// at which the mesh was found, so a mesh and its texture come as a pair.
using Engine;
using Tiko.ToolKit;

namespace Tiko.Legacy.ToolKit;

public class MeshLangSwitcher : BaseLangSwitcher
{
    public string rootTextureLocation = "UI/Textures";
    public string rootMeshLocation = "UI/Meshes";
    public string _suffixTextureUri = "";
    public string _suffixMeshUri = "";
    public Renderer? _renderer;

    protected override void DoInitAwake()
    {
        _suffixTextureUri = rootTextureLocation + "/" + SceneObject.Name + "_";
        _suffixMeshUri = rootMeshLocation + "/" + SceneObject.Name + "_";
        _renderer = GetComponent<Renderer>();
    }

    public override void OnChangeLangUI(VorlinAppUILang newLang)
    {
        string lang = LangName(newLang);
        if (!string.IsNullOrEmpty(rootMeshLocation))
        {
            var mesh = LoadWithFallbacks<Mesh>(_suffixMeshUri, lang, "_mesh", skipUniWhenUni: false, out lang);
            if (mesh != null) (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).SharedMesh = mesh;
        }
        if (string.IsNullOrEmpty(rootTextureLocation) || _renderer == null) return;
        // Set even when nothing loaded: a mesh of another language must not keep a wrong picture.
        var texture = LoadWithFallbacks<Texture>(_suffixTextureUri, lang, "", skipUniWhenUni: true, out string foundAt);
        SetTextures(_renderer.Material, texture, _suffixTextureUri, foundAt);
    }
}
