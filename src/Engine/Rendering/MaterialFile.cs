// Materials as content: `Resources/**/NAME.mat.yaml`, loaded with Resources.Load<Material>.
//     shader: Unlit/TintedTextureShader     the shader's name (Shader.Find)
//     renderQueue: 3100                     optional; leave out for the shader's
//     keywords: [FLASH]                     optional
//     floats:   { _FadeAmount: 0.5 }        optional maps of property name to value, in the
//     ints:     { _Mode: 2 }                value grammar of every content file
//     colors:   { _Color: "#FF8800" }
//     vectors:  { _MainTex_ST: [2, 2, 0, 0] }
//     textures: { _MainTex: { asset: Sprites/Splash/Apple } }
using System;
using System.IO;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>
/// Turns YAML material files into Material objects for the asset system. EnsureRegistered hands
/// Load to AssetLoaders under the file suffix; from then on Load answers requests by parsing the
/// file, and Read builds the material from the parsed tree. Read needs the shader first, then
/// applies the other keys one at a time through the material's own setters. Content it rejects
/// itself is reported as an error tied to the file and, inside Read, to the YAML node.
/// </summary>
internal static class MaterialFile
{
    private static readonly Func<AssetRequest, object?> loader = Load;
    private static bool registered;

    /// <summary>
    /// The flag is set before Register runs, so repeated or nested calls return without registering
    /// again.
    /// </summary>
    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        AssetLoaders.Register(".mat.yaml", loader);
    }

    private static object? Load(AssetRequest request)
    {
        // Null for a request whose type cannot hold a Material: asking for a Texture stops here,
        // asking for EngineObject goes on.
        if (!request.RequestedType.IsAssignableFrom(typeof(Material))) return null;
        var file = Path.GetRelativePath(Resources.ContentRoot, request.FilePath);
        var doc = ContentYaml.ParseFile(request.FilePath, file) ?? throw new ContentException(file, "the material file is empty");
        return Read(file, doc, Path.GetFileName(request.ResourcePath));
    }

    internal static Material Read(string file, YamlNode doc, string name)
    {
        var map = ContentYaml.ExpectMap(file, doc, "A material file");
        // Looked up ahead of the loop because the constructor needs a shader, so the key may stand
        // anywhere in the file.
        var shaderNode = ContentYaml.Get(map, "shader") ?? throw ContentYaml.Error(file, map, "a material needs a 'shader:' line");
        var material = new Material(Shader.Find(ContentYaml.ExpectText(file, shaderNode, "The shader name"))) { Name = name };
        var ctx = new ContentReadContext(file, Resources.Store);
        foreach (var (key, keyNode, value) in ContentYaml.Entries(file, map))
        {
            switch (key)
            {
                case "shader": break;
                case "renderQueue":
                    int q = ctx.ReadValue<int>(value);
                    // Same range as the RenderQueue setter, checked here so the error points at
                    // the YAML value.
                    if (q < -1 || q > 5000) throw ContentYaml.Error(file, value, $"render queue {q} is not -1 or 0..5000");
                    material.RenderQueue = q;
                    break;
                case "keywords":
                    foreach (var k in ContentYaml.ExpectList(file, value, "The keywords").Children)
                    {
                        // EnableKeyword throws on a malformed keyword such as "A B"; the catch
                        // restates that with the list item's place.
                        try { material.EnableKeyword(ContentYaml.ExpectText(file, k, "A keyword")); }
                        catch (ArgumentException e) { throw ContentYaml.Error(file, k, e.Message); }
                    }
                    break;
                // All five maps write one table keyed by property, so a name under both floats and
                // ints keeps whichever is read last.
                case "floats": Each(file, value, (n, v) => material.SetFloat(n, ctx.ReadValue<float>(v))); break;
                case "ints": Each(file, value, (n, v) => material.SetInt(n, ctx.ReadValue<int>(v))); break;
                case "colors": Each(file, value, (n, v) => material.SetColor(n, ctx.ReadValue<Color>(v))); break;
                case "vectors": Each(file, value, (n, v) => material.SetVector(n, ctx.ReadValue<Vector4>(v))); break;
                case "textures": Each(file, value, (n, v) => material.SetTexture(n, ctx.ReadValue<Texture>(v))); break;
                default:
                    throw ContentYaml.Error(file, keyNode, $"unknown material key '{key}' (shader, renderQueue, keywords, floats, ints, colors, vectors, textures)");
            }
        }
        ctx.RunDeferred();
        return material;
    }

    /// <summary>
    /// Passes the value node on unread, so each caller's lambda picks the type.
    /// </summary>
    private static void Each(string file, YamlNode node, Action<string, YamlNode> set)
    {
        foreach (var (name, _, value) in ContentYaml.Entries(file, ContentYaml.ExpectMap(file, node, "The values")))
            set(name, value);
    }
}
