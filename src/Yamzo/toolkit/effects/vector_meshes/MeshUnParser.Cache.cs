// The process-wide, reference-counted cache of decoded vector meshes, keyed by (asset, mirror,
// render). Objects showing the same asset share one mesh; a mirrored object copies and flips the
// cached unmirrored mesh (and the reverse) instead of decoding; a render entry draws the mesh once
// into a texture (1 unit = 1 pixel) and shows a quad, sharing material and texture with the render
// entry of the other mirror flag. The last user of an entry destroys what it owns.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.SvgComponentsAndCompressor;

public static partial class MeshUnParser
{
    public const string RenderShaderName = "TikoUber/RGBA/T/Blend: Alpha";

    private const float Deg2Rad = 0.017453292f;

    public readonly struct LinkHash : IEquatable<LinkHash>
    {
        public readonly TextAsset? text;
        public readonly bool mirror;
        public readonly bool render;

        public LinkHash(TextAsset? text, bool mirror, bool render)
        {
            this.text = text;
            this.mirror = mirror;
            this.render = render;
        }

        public bool Equals(LinkHash other) =>
            other.text.IsAlive() && ReferenceEquals(text, other.text) && mirror == other.mirror && render == other.render;

        public override bool Equals(object? obj) => obj is LinkHash other && Equals(other);

        public override int GetHashCode() => (text?.GetHashCode() ?? 0) + (mirror ? 1 : 0);
    }

    public sealed class MeshNum
    {
        public Material? mat;
        public Mesh mesh;
        public int num;

        public MeshNum(Mesh mesh) : this(mesh, 1, null) { }
        public MeshNum(Mesh mesh, int num) : this(mesh, num, null) { }
        public MeshNum(Mesh mesh, Material? mat) : this(mesh, 1, mat) { }

        public MeshNum(Mesh mesh, int num, Material? mat)
        {
            this.mesh = mesh;
            this.num = num;
            this.mat = mat;
        }
    }

    private static Dictionary<LinkHash, MeshNum>? unPackedMeshes;

    /// <summary>The cache, created on first use and kept for the life of the process.</summary>
    public static Dictionary<LinkHash, MeshNum> UnPackedMeshes => unPackedMeshes ??= new Dictionary<LinkHash, MeshNum>();

    /// <summary>Puts the mesh (and for render the material) of the component's key on its object.</summary>
    public static void Unpack(BytesLinkContainer blink)
    {
        ArgumentNullException.ThrowIfNull(blink);
        if (!blink.link.IsAlive())
        {
            EngineLog.Error("link is empty");
            return;
        }
        var cache = UnPackedMeshes;
        var target = blink.Transform;
        var key = new LinkHash(blink.link, blink.mirror, blink.render);
        if (cache.TryGetValue(key, out var entry))
        {
            entry.num++;
            SetMesh(target, entry.mesh);
            if (blink.render) SetMaterial(target, entry.mat);
            return;
        }

        if (cache.TryGetValue(new LinkHash(blink.link, !blink.mirror, blink.render), out var opposite))
        {
            var flipped = MirrorMesh(opposite.mesh);
            SetMesh(target, flipped);
            if (blink.render) SetMaterial(target, opposite.mat);
            cache[key] = new MeshNum(flipped, 1, blink.render ? opposite.mat : null);
            return;
        }

        if (blink.render)
        {
            bool decoded = false;
            Mesh? source = cache.TryGetValue(new LinkHash(blink.link, false, false), out var plain) ? plain.mesh : null;
            if (source is null)
            {
                source = BytesConvertToMesh(blink);
                if (source is null) return;
                decoded = true;
            }
            var material = RenderMeshToTex(source, blink.GetComponent<Renderer>(), out var quad, blink.optimalAngle);
            if (decoded) EngineObject.Destroy(source);
            if (blink.mirror)
            {
                var flipped = MirrorMesh(quad);
                EngineObject.Destroy(quad);
                quad = flipped;
            }
            SetMesh(target, quad);
            SetMaterial(target, material);
            cache[key] = new MeshNum(quad, 1, material);
            return;
        }

        var mesh = BytesConvertToMesh(blink);
        if (mesh is null) return;
        if (blink.mirror)
        {
            var flipped = MirrorMesh(mesh);
            EngineObject.Destroy(mesh);
            mesh = flipped;
        }
        SetMesh(target, mesh);
        cache[key] = new MeshNum(mesh, 1);
    }

    /// <summary>Releases the component's use of its key; the last user destroys the entry's mesh, and, unless the
    /// other mirror flag's render entry still shares them, its texture and material.</summary>
    public static void Decrement(BytesLinkContainer blink)
    {
        ArgumentNullException.ThrowIfNull(blink);
        var cache = UnPackedMeshes;
        var key = new LinkHash(blink.link, blink.mirror, blink.render);
        if (!blink.link.IsAlive() || !cache.TryGetValue(key, out var entry)) return;
        if (--entry.num > 0) return;
        EngineObject.Destroy(entry.mesh);
        if (blink.render && !cache.ContainsKey(new LinkHash(blink.link, !blink.mirror, true)) && entry.mat.IsAlive())
        {
            EngineObject.Destroy(entry.mat!.MainTexture);
            EngineObject.Destroy(entry.mat);
        }
        cache.Remove(key);
    }

    /// <summary>Empties the cache without destroying anything.</summary>
    public static void ClearDictionary() => UnPackedMeshes.Clear();

    /// <summary>A new mesh: <paramref name="orig"/> mirrored in x, each triangle's winding swapped so it still faces the
    /// camera, with the source's uv, uv2 and colours (bone data is not carried over).</summary>
    public static Mesh MirrorMesh(Mesh orig)
    {
        ArgumentNullException.ThrowIfNull(orig);
        var vertices = orig.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i].X = -vertices[i].X;
        var triangles = orig.Triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        var mesh = new Mesh { Name = orig.Name, Vertices = vertices, Triangles = triangles };
        var uv = orig.UV;
        if (uv.Length > 0) mesh.UV = uv;
        var uv2 = orig.UV2;
        if (uv2.Length > 0) mesh.UV2 = uv2;
        var colors = orig.Colors;
        if (colors.Length > 0) mesh.Colors = colors;
        return mesh;
    }

    /// <summary>Draws <paramref name="m"/> with the renderer's materials into a new texture laid out under
    /// <paramref name="angle"/> degrees; returns the texture material and, in <paramref name="newM"/>, the quad showing it.</summary>
    public static Material RenderMeshToTex(Mesh m, Renderer? r, out Mesh newM, float angle)
    {
        ArgumentNullException.ThrowIfNull(m);
        float c = MathF.Cos(angle * Deg2Rad), s = MathF.Sin(angle * Deg2Rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
        foreach (var v in m.Vertices)
        {
            float x = c * v.X - s * v.Y, y = s * v.X + c * v.Y;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        if (minX > maxX) minX = maxX = minY = maxY = 0f;
        var meshBounds = m.Bounds;
        var bounds = new Bounds(
            new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, meshBounds.Center.Z),
            new Vector3(maxX - minX, maxY - minY, meshBounds.Size.Z));
        // A degenerate box still gets one pixel: a render texture cannot be empty.
        var rt = new RenderTexture(Math.Max(1, (int)(maxX - minX)), Math.Max(1, (int)(maxY - minY)), 0, RenderTextureFormat.ARGB32)
        {
            Name = m.Name,
        };
        DrawMesh(m, r, bounds, rt, angle);

        var corners = new[] { new Vector2(minX, minY), new Vector2(minX, maxY), new Vector2(maxX, maxY), new Vector2(maxX, minY) };
        var quadVertices = new Vector3[4];
        for (int i = 0; i < 4; i++)
            quadVertices[i] = new Vector3(c * corners[i].X + s * corners[i].Y, -s * corners[i].X + c * corners[i].Y, 0f);
        newM = new Mesh
        {
            Name = m.Name,
            Vertices = quadVertices,
            UV = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        return new Material(Shader.Find(RenderShaderName)) { Name = m.Name, MainTexture = rt };
    }

    /// <summary>Draws the mesh into <paramref name="rt"/> over the box <paramref name="bounds"/> (rotated space),
    /// cleared to transparent black, with the renderer's shared materials.</summary>
    public static void DrawMesh(Mesh mesh, Renderer? rndr, Bounds bounds, RenderTexture rt, float angle)
    {
        var centre = bounds.Center;
        var half = bounds.Extents;
        var matrix = Matrix4x4.CreateTranslation(0f, 0f, -centre.Z)
            * Matrix4x4.CreateRotationZ(angle * Deg2Rad)
            * Matrix4x4.CreateScale(1f, 1f, 1f / MathF.Max(2f * half.Z, 1f));
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        GL.PushMatrix();
        try
        {
            // The texture's own pixels: outside a frame the device still targets the screen until the draw opens
            // one, and a viewport taken from it would stretch the mesh over the screen's size.
            GL.Viewport(new Rect(0f, 0f, rt.Width, rt.Height));
            float hx = half.X > 0f ? half.X : 0.5f, hy = half.Y > 0f ? half.Y : 0.5f;
            GL.LoadPixelMatrix(centre.X - hx, centre.X + hx, centre.Y - hy, centre.Y + hy);
            GL.Clear(true, true, new Color(0f, 0f, 0f, 0f));
            DrawMesh(mesh, matrix, rndr.IsAlive() ? rndr!.SharedMaterials : Array.Empty<Material?>());
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.Active = previous;
        }
    }

    /// <summary>Draws each submesh with its material (the last one for submeshes beyond the list), every pass.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material?[] materials)
    {
        if (materials.Length == 0) return;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var material = materials[Math.Min(i, materials.Length - 1)];
            if (!material.IsAlive()) continue;
            for (int pass = 0; pass < material!.PassCount; pass++)
            {
                material.SetPass(pass);
                Graphics.DrawMeshNow(mesh, matrix, i);
            }
        }
    }

    /// <summary>Puts the mesh on the object's skinned mesh renderer, else on its mesh filter (added when missing).</summary>
    public static void SetMesh(Transform t, Mesh? m)
    {
        var skinned = t.GetComponent<SkinnedMeshRenderer>();
        if (skinned.IsAlive())
        {
            skinned!.SharedMesh = m;
            return;
        }
        var filter = t.GetComponent<MeshFilter>();
        if (!filter.IsAlive()) filter = t.SceneObject.AddComponent<MeshFilter>();
        filter!.SharedMesh = m;
    }

    /// <summary>Sets the renderer's single shared material.</summary>
    public static void SetMaterial(Transform t, Material? m)
    {
        var renderer = t.GetComponent<Renderer>();
        if (renderer.IsAlive()) renderer!.SharedMaterial = m;
    }

    public static Vector2 RotateV2(Vector2 p, float sin, float cos) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);

    public static Vector3 RotateV3(Vector3 p, float sin, float cos) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos, p.Z);
}
