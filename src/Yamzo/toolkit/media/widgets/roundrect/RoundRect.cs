// The rounded rectangle's values and the routines its two drawers share: filling the material of
// the shader "TikoUI/RoundRect" (each value from the component where its override bit is set,
// else from the source material), copying a shape's material for its separate shadow, the
// rectangle the quad must cover (the shape, grown for a displaced edge, and its shadow), and the
// one quad itself. Property identifiers and the shader are looked up once.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Utilities.Gui.UI;

/// <summary>
/// Turns the stored shape values into a material, a covering rectangle and a mesh. UpdateMaterial
/// resolves each value, writes it and enlarges the caller's size; UpdateRect then takes that size,
/// adjusts the shadow colour in the same material and reports whether geometry must be rebuilt;
/// PopulateMesh writes the quad. UpdateRect scales the shadow colour in place, so UpdateMaterial
/// has to refresh the material before each call. For a separate shadow, UpdateShadowMaterial copies
/// the material and UpdateShadowMatrix aligns its node. Prepare fills the static property
/// identifiers that these routines share.
/// </summary>
[Serializable]
public sealed class RoundRect
{
    /// <summary>
    /// The bits matter only when the source material uses this shader; otherwise UpdateMaterial
    /// takes the component's values whatever is set here.
    /// </summary>
    [Flags]
    public enum Overrides
    {
        none = 0,
        all = -1,
        texture = 1,
        texturePosition = 2,
        textureSize = 4,
        gradientType = 8,
        gradientRelative = 16,
        gradientColor0 = 32,
        gradientColor1 = 64,
        gradientPosition = 128,
        gradientSize = 256,
        gradientAngle = 512,
        borderColor = 1024,
        borderRadius = 2048,
        borderSize = 4096,
        borderBlur = 8192,
        displaceTexture = 16384,
        displaceUV = 32768,
        displaceConst = 65536,
        displaceFactor = 131072,
        shadowColor = 262144,
        shadowPosition = 524288,
        shadowDeltaSize = 1048576,
        shadowDeltaBlur = 2097152,
    }

    public enum GradientType { None = 0, Linear = 1, Radial = 2 }

    public const string ShaderName = "TikoUI/RoundRect";
    public const string InstanceName = "RoundRect (Instance)";
    /// <summary>
    /// Dependent recognises generated objects by exactly this value, so a generated material or
    /// mesh must keep its flags unchanged.
    /// </summary>
    public const HideFlags InstanceFlags = (HideFlags)62;
    /// <summary>
    /// These masks group the fields that share one shader vector; Packed uses them to decide
    /// whether that vector can be taken whole from the source.
    /// </summary>
    private const Overrides GradientBox = Overrides.gradientPosition | Overrides.gradientSize;
    private const Overrides DisplaceBox = Overrides.displaceUV | Overrides.displaceConst | Overrides.displaceFactor;
    private const Overrides ShadowBox = Overrides.shadowPosition | Overrides.shadowDeltaSize | Overrides.shadowDeltaBlur;

    public bool fitToChildren;
    public Vector2 fitMargin;
    public Overrides overrides = Overrides.none;
    public Texture? texture;
    public Vector2 texturePosition;
    public Vector2 textureSize = Vector2.One;
    public GradientType gradientType = GradientType.None;
    public bool gradientRelative;
    public Color gradientColor0 = Color.White;
    public Color gradientColor1 = Color.White;
    public Vector2 gradientPosition;
    public Vector2 gradientSize = Vector2.One;
    public float gradientAngle;
    public Color borderColor = new(0f, 0f, 0f, 1f);
    public float borderRadius;
    public float borderSize;
    public float borderBlur;
    public Texture? displaceTexture;
    public Vector2 displaceUV;
    public float displaceConst;
    public float displaceFactor;
    public Color shadowColor = new(0f, 0f, 0f, 1f);
    public Vector2 shadowPosition;
    /// <summary>
    /// A fraction of the shape's size, not a length: 0.2 makes the shadow 1.2 times as wide and
    /// high as the shape.
    /// </summary>
    public float shadowDeltaSize;
    public float shadowDeltaBlur;

    // The shader and its property identifiers, found on first use.
    private static Shader? shader;
    private static int quadId, mainTexId, mainTexStId, relativeId, color0Id, color1Id, gradientBoxId, angleId,
        borderColorId, radiusId, borderSizeId, blurId, displaceTexId, displaceBoxId, shadowColorId, shadowBoxId;
    /// <summary>
    /// UpdateShadowMaterial copies the properties in these groups by loop. A new shader property
    /// must be added to one of them, or copied there by hand like the textures, or the separate
    /// shadow will not receive it.
    /// </summary>
    private static int[] floatIds = Array.Empty<int>(), colorIds = Array.Empty<int>(), vectorIds = Array.Empty<int>();

    static RoundRect()
    {
        // Clearing the shader makes the next Prepare look up the shader and all identifiers again.
        EngineLoop.AddResetAction(static () => shader = null);
    }

    public const string GradientLinear = "_GRADIENT_LINEAR";
    public const string GradientRadial = "_GRADIENT_RADIAL";
    public const string UseDisplace = "USE_DISPLACE";

    /// <summary>
    /// These getters go through Prepare because the identifier fields are still 0 before the first
    /// lookup.
    /// </summary>
    internal static int BorderBlurId { get { Prepare(); return blurId; } }
    internal static int BorderRadiusId { get { Prepare(); return radiusId; } }
    internal static int ShadowColorId { get { Prepare(); return shadowColorId; } }
    internal static int ShadowBoxId { get { Prepare(); return shadowBoxId; } }

    private static Shader Prepare()
    {
        if (shader is not null) return shader;
        quadId = Shader.PropertyToID("_QuadXYWH");
        mainTexId = Shader.PropertyToID("_MainTex");
        mainTexStId = Shader.PropertyToID("_MainTex_ST");
        relativeId = Shader.PropertyToID("_GradientRelative");
        color0Id = Shader.PropertyToID("_GradientColor0");
        color1Id = Shader.PropertyToID("_GradientColor1");
        gradientBoxId = Shader.PropertyToID("_GradientXYWH");
        angleId = Shader.PropertyToID("_GradientAngle");
        borderColorId = Shader.PropertyToID("_BorderColor");
        radiusId = Shader.PropertyToID("_BorderRadius");
        borderSizeId = Shader.PropertyToID("_BorderSize");
        blurId = Shader.PropertyToID("_BorderBlur");
        displaceTexId = Shader.PropertyToID("_DisplaceTex");
        displaceBoxId = Shader.PropertyToID("_DisplaceUVCF");
        shadowColorId = Shader.PropertyToID("_ShadowColor");
        shadowBoxId = Shader.PropertyToID("_ShadowXYSB");
        floatIds = new[] { relativeId, angleId, radiusId, borderSizeId, blurId };
        colorIds = new[] { color0Id, color1Id, borderColorId, shadowColorId };
        vectorIds = new[] { gradientBoxId, displaceBoxId, shadowBoxId };
        // The shader is assigned last, because it is the mark that tells later calls the
        // identifiers and groups are filled.
        return shader = Shader.Find(ShaderName);
    }

    /// <summary>True when any bit of the mask is overridden.</summary>
    public bool Overridden(Overrides mask) => (overrides & mask) != 0;

    /// <summary>An object the rounded rectangle generated (a material or mesh of a shadow's owner).</summary>
    public static bool Dependent(EngineObject? obj) => obj.IsAlive() && obj!.HideFlags == InstanceFlags;

    private static Material NewInstance(Material? src)
    {
        var s = Prepare();
        var mat = src.IsAlive() ? new Material(src!) : new Material(s);
        // Set after construction so that a copy of src also ends up with the generated name, flags
        // and this shader, whatever src uses.
        mat.Name = InstanceName;
        mat.HideFlags = InstanceFlags;
        mat.Shader = s;
        return mat;
    }

    /// <summary>Fills <paramref name="mat"/> (made when missing); <paramref name="size"/> grows by the room a displaced edge needs.</summary>
    public void UpdateMaterial(ref Material? mat, Material? src, ref Vector2 size)
    {
        var s = Prepare();
        // src seeds the material only when it is created; on later calls just the properties
        // written below are refreshed.
        if (!mat.IsAlive()) mat = NewInstance(src);
        bool fromSrc = src.IsAlive() && ReferenceEquals(src!.Shader, s);
        // True for each value when the source is missing or has another shader. That is why src is
        // read only where Own is false: there it is known to be alive.
        bool Own(Overrides bit) => !fromSrc || Overridden(bit);

        var tex = Own(Overrides.texture) ? texture : src!.GetTexture(mainTexId);
        // Scale in xy, offset in zw: the texture's placement, read and written by identifier (no names built per frame).
        var texPlacement = Own(Overrides.texture)
            ? new Vector4(textureSize.X, textureSize.Y, texturePosition.X, texturePosition.Y)
            : src!.Properties.GetVector(mainTexStId);
        bool linear, radial;
        if (Own(Overrides.gradientType)) { linear = gradientType == GradientType.Linear; radial = gradientType == GradientType.Radial; }
        else { linear = src!.IsKeywordEnabled(GradientLinear); radial = src.IsKeywordEnabled(GradientRadial); }
        float relative = Own(Overrides.gradientRelative) ? (gradientRelative ? 1f : 0f) : src!.GetFloat(relativeId);
        var c0 = Own(Overrides.gradientColor0) ? gradientColor0 : src!.GetColor(color0Id);
        var c1 = Own(Overrides.gradientColor1) ? gradientColor1 : src!.GetColor(color1Id);
        // Once any part of a packed vector is overridden, the other parts start from the defaults
        // given here, not from the source. With only gradientSize overridden to (2, 3), the box is
        // (0, 0, 2, 3) even if the source holds another position.
        var gBox = Packed(fromSrc, src, gradientBoxId, GradientBox, new Vector4(0f, 0f, 1f, 1f));
        if (Own(Overrides.gradientPosition)) { gBox.X = gradientPosition.X; gBox.Y = gradientPosition.Y; }
        if (Own(Overrides.gradientSize)) { gBox.Z = gradientSize.X; gBox.W = gradientSize.Y; }
        float angle = Own(Overrides.gradientAngle) ? gradientAngle : src!.GetFloat(angleId);
        var bColor = Own(Overrides.borderColor) ? borderColor : src!.GetColor(borderColorId);
        float radius = Own(Overrides.borderRadius) ? borderRadius : src!.GetFloat(radiusId);
        float bSize = Own(Overrides.borderSize) ? borderSize : src!.GetFloat(borderSizeId);
        float blur = Own(Overrides.borderBlur) ? borderBlur : src!.GetFloat(blurId);
        var dTex = Own(Overrides.displaceTexture) ? displaceTexture : src!.GetTexture(displaceTexId);
        var dBox = Packed(fromSrc, src, displaceBoxId, DisplaceBox, Vector4.Zero);
        if (Own(Overrides.displaceUV)) { dBox.X = displaceUV.X; dBox.Y = displaceUV.Y; }
        if (Own(Overrides.displaceConst)) dBox.Z = displaceConst;
        if (Own(Overrides.displaceFactor)) dBox.W = displaceFactor;
        var sColor = Own(Overrides.shadowColor) ? shadowColor : src!.GetColor(shadowColorId);
        var sBox = Packed(fromSrc, src, shadowBoxId, ShadowBox, Vector4.Zero);
        if (Own(Overrides.shadowPosition)) { sBox.X = shadowPosition.X; sBox.Y = shadowPosition.Y; }
        if (Own(Overrides.shadowDeltaSize)) sBox.Z = shadowDeltaSize;
        if (Own(Overrides.shadowDeltaBlur)) sBox.W = shadowDeltaBlur;

        var m = mat!;
        // The shader gets the shape's own size, before the growth added at the end of this method.
        m.SetVector(quadId, new Vector4(0f, 0f, size.X, size.Y));
        m.SetTexture(mainTexId, tex);
        m.SetVector(mainTexStId, texPlacement);
        // Two equal colours make a gradient pointless, so both gradient keywords are switched off.
        // If a source has both keywords on, linear wins.
        bool differ = !c0.Equals(c1);
        SetKeyword(m, GradientLinear, linear && differ);
        SetKeyword(m, GradientRadial, radial && !linear && differ);
        m.SetFloat(relativeId, relative);
        m.SetColor(color0Id, c0);
        m.SetColor(color1Id, c1);
        m.SetVector(gradientBoxId, gBox);
        m.SetFloat(angleId, angle);
        m.SetColor(borderColorId, bColor);
        m.SetFloat(radiusId, radius);
        m.SetFloat(borderSizeId, bSize);
        m.SetFloat(blurId, blur);
        SetKeyword(m, UseDisplace, dBox.W != 0f);
        m.SetTexture(displaceTexId, dTex);
        m.SetVector(displaceBoxId, dBox);
        m.SetColor(shadowColorId, sColor);
        m.SetVector(shadowBoxId, sBox);

        float f = dBox.W, c = dBox.Z;
        if (f != 0f)
        {
            // The two terms are the ends of (t - c) * f for t from 0 to 1, and the larger is the
            // outward room for one side, doubled for both. With f = 10 and c = 0.5 it is 5, so a
            // 100 x 40 size becomes 110 x 50. The growth is added to the caller's variable, which
            // must therefore hold the plain size again at each call.
            float g = 2f * MathF.Max(-c * f, (1f - c) * f);
            size += new Vector2(g, g);
        }
    }

    // A packed vector comes whole from the source only when none of its parts is overridden.
    private Vector4 Packed(bool fromSrc, Material? src, int id, Overrides group, Vector4 start) =>
        fromSrc && !Overridden(group) ? src!.Properties.GetVector(id) : start;

    private static void SetKeyword(Material m, string keyword, bool on)
    {
        if (on) m.EnableKeyword(keyword);
        else m.DisableKeyword(keyword);
    }

    /// <summary>The shadow's material: every value of the shape's material, unchanged.</summary>
    public static void UpdateShadowMaterial(ref Material? mat, Material src)
    {
        ArgumentNullException.ThrowIfNull(src);
        // Needed even when mat already exists, since NewInstance is then skipped and the
        // identifiers below must be valid.
        Prepare();
        if (!mat.IsAlive()) mat = NewInstance(src);
        var m = mat!;
        m.SetVector(quadId, src.Properties.GetVector(quadId));
        m.SetTexture(mainTexId, src.GetTexture(mainTexId));
        m.SetVector(mainTexStId, src.Properties.GetVector(mainTexStId));
        SetKeyword(m, GradientLinear, src.IsKeywordEnabled(GradientLinear));
        SetKeyword(m, GradientRadial, src.IsKeywordEnabled(GradientRadial));
        foreach (int id in floatIds) m.SetFloat(id, src.GetFloat(id));
        foreach (int id in colorIds) m.SetColor(id, src.GetColor(id));
        foreach (int id in vectorIds) m.SetVector(id, src.Properties.GetVector(id));
        m.SetTexture(displaceTexId, src.GetTexture(displaceTexId));
        var d = src.Properties.GetVector(displaceBoxId);
        SetKeyword(m, UseDisplace, d.W != 0f || d.Z != 0f);
    }

    /// <summary>The rectangle the quad covers; true when it (or the expanded size) changed and the geometry must be rebuilt.</summary>
    public static bool UpdateRect(Vector2 center, Vector2 size, Material mat, Color color, ref Vector2 expandSize, ref Rect totalRect, bool externalShadow)
    {
        ArgumentNullException.ThrowIfNull(mat);
        Prepare();
        var shape = new Rect(center - size * 0.5f, size);
        Rect total;
        if (externalShadow)
        {
            // A separate object draws the shadow, so the shape's own material must not draw it as
            // well. UpdateShadowMaterial has to copy the material before this point, or it would
            // copy the transparent colour.
            mat.SetColor(shadowColorId, new Color(0f, 0f, 0f, 0f));
            total = shape;
        }
        else
        {
            var shadow = mat.GetColor(shadowColorId);
            // The shadow fades with the shape. The product goes back into the material, so
            // repeating this without UpdateMaterial in between would compound it: 0.8 at colour
            // alpha 0.5 gives 0.4, then 0.2.
            shadow = new Color(shadow.R, shadow.G, shadow.B, shadow.A * color.A);
            mat.SetColor(shadowColorId, shadow);
            if (shadow.A > 0f)
            {
                var box = mat.Properties.GetVector(shadowBoxId);
                var shadowSize = size * (1f + box.Z);
                // A 100 x 50 shape centred on the origin, with offset (5, -5) and size delta 0.2,
                // has a 120 x 60 shadow from (-55, -35) to (65, 25). Here that also encloses the
                // shape, so it is the total.
                var shadowRect = new Rect(center + new Vector2(box.X, box.Y) - shadowSize * 0.5f, shadowSize);
                total = shape.Encapsulate(shadowRect);
            }
            else total = shape;
        }
        // The size may differ by up to 0.00001 without a rebuild, while the total rectangle must
        // be equal. On false both ref values stay as they were, though the shadow colour has
        // already been written.
        if (Vector2.DistanceSquared(expandSize, size) <= 1e-10f && total == totalRect) return false;
        expandSize = size;
        totalRect = total;
        return true;
    }

    /// <summary>The quad's corners for a shape of <paramref name="size"/> drawn on an expanded quad.</summary>
    private static void Corners(Vector2 pivot, Vector2 size, Vector2 expandSize, out Vector2 min, out Vector2 max, out Vector2 uv)
    {
        // An expanded size of practically zero, as before the first UpdateRect, falls back to the
        // plain size.
        var e = expandSize.Length() <= 1e-45f ? size : expandSize;
        min = new Vector2(-pivot.X * e.X, -pivot.Y * e.Y);
        max = new Vector2((1f - pivot.X) * e.X, (1f - pivot.Y) * e.Y);
        // A value of 0.5 marks the shape's edge, so a larger quad reaches past it: size 100 on a
        // quad of 110 gives 0.55. A zero side uses 0.5 and avoids dividing by zero.
        uv = new Vector2(size.X != 0f ? 0.5f * e.X / size.X : 0.5f, size.Y != 0f ? 0.5f * e.Y / size.Y : 0.5f);
    }

    /// <summary>The quad into a canvas mesh; all six vertices take the colour.</summary>
    public static void PopulateMesh(UIMesh mesh, Vector2 pivot, Vector2 size, Vector2 expandSize, Rect totalRect, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Corners(pivot, size, expandSize, out var min, out var max, out var uv);
        int v0 = mesh.AddVertex(new Vector2(min.X, min.Y), new Vector2(-uv.X, -uv.Y), color);
        mesh.AddVertex(new Vector2(min.X, max.Y), new Vector2(-uv.X, uv.Y), color);
        mesh.AddVertex(new Vector2(max.X, max.Y), new Vector2(uv.X, uv.Y), color);
        mesh.AddVertex(new Vector2(max.X, min.Y), new Vector2(uv.X, -uv.Y), color);
        // The last two vertices hold the corners of the total rectangle and belong to no triangle.
        mesh.AddVertex(totalRect.Min, Vector2.Zero, color);
        mesh.AddVertex(totalRect.Max, Vector2.Zero, color);
        // Indices are relative to v0, because the mesh may already contain other vertices.
        mesh.AddTriangle(v0, v0 + 1, v0 + 2);
        mesh.AddTriangle(v0 + 2, v0 + 3, v0);
    }

    /// <summary>
    /// Reused between rebuilds to avoid allocating, with one set per thread. They are created at
    /// the point of use because an initializer on a thread-static field runs for one thread only.
    /// Each call rewrites the first three arrays, while the triangle indices are written once and
    /// must stay unchanged.
    /// </summary>
    [ThreadStatic] private static Vector3[]? scratchPositions;
    [ThreadStatic] private static Color[]? scratchColors;
    [ThreadStatic] private static Vector2[]? scratchUVs;
    [ThreadStatic] private static int[]? scratchTriangles;

    /// <summary>The quad into a scene mesh (made when missing); the two bounds vertices stay uncoloured.</summary>
    public static void PopulateMesh(ref Mesh? mesh, Vector2 pivot, Vector2 size, Vector2 expandSize, Rect totalRect, Color color)
    {
        if (!mesh.IsAlive()) mesh = new Mesh { Name = InstanceName, HideFlags = InstanceFlags };
        var positions = scratchPositions ??= new Vector3[6];
        var colors = scratchColors ??= new Color[6];
        var uvs = scratchUVs ??= new Vector2[6];
        var triangles = scratchTriangles ??= new[] { 0, 1, 2, 2, 3, 0 };
        Corners(pivot, size, expandSize, out var min, out var max, out var uv);
        positions[0] = new Vector3(min.X, min.Y, 0f);
        positions[1] = new Vector3(min.X, max.Y, 0f);
        positions[2] = new Vector3(max.X, max.Y, 0f);
        positions[3] = new Vector3(max.X, min.Y, 0f);
        positions[4] = new Vector3(totalRect.XMin, totalRect.YMin, 0f);
        positions[5] = new Vector3(totalRect.XMax, totalRect.YMax, 0f);
        uvs[0] = new Vector2(-uv.X, -uv.Y);
        uvs[1] = new Vector2(-uv.X, uv.Y);
        uvs[2] = new Vector2(uv.X, uv.Y);
        uvs[3] = new Vector2(uv.X, -uv.Y);
        uvs[4] = uvs[5] = Vector2.Zero;
        for (int i = 0; i < 4; i++) colors[i] = color;
        colors[4] = colors[5] = new Color(0f, 0f, 0f, 0f);
        var m = mesh!;
        // The old geometry goes first, and the vertices are set before the triangles that index
        // them.
        m.Clear();
        m.Vertices = positions;
        m.UV = uvs;
        m.Colors = colors;
        m.Triangles = triangles;
        m.RecalculateBounds();
    }

    /// <summary>The shadow follows the main node's x, y and rotation and takes the same global scale.</summary>
    public static void UpdateShadowMatrix(Transform main, Transform shadow)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(shadow);
        var p = main.Position;
        // The shadow keeps its own z, so its depth relative to the shape is left to whoever placed
        // it.
        shadow.Position = new Vector3(p.X, p.Y, shadow.Position.Z);
        // The rotation must match before the axes are compared below; otherwise their x, y and z
        // components would mix rotation into the scale.
        shadow.Rotation = main.Rotation;
        var scale = shadow.LocalScale;
        // Each main axis, expressed in the shadow's space, gives the ratio of the two global
        // scales. With main at 2 and the shadow at 0.5 under an unscaled parent, ax.X is 4 and the
        // new scale is 0.5 * 4 = 2. The shadow's scale must not be zero, since the result is a
        // multiple of it.
        var ax = shadow.InverseTransformVector(main.TransformVector(Vector3.UnitX));
        var ay = shadow.InverseTransformVector(main.TransformVector(Vector3.UnitY));
        var az = shadow.InverseTransformVector(main.TransformVector(Vector3.UnitZ));
        shadow.LocalScale = new Vector3(scale.X * ax.X, scale.Y * ay.Y, scale.Z * az.Z);
    }
}
