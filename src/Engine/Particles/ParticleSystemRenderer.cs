// Draws a particle system: one camera-facing quad per particle, with the sprite, else the
// texture, else plain white, tinted by the particle's colour. Sorting follows the renderer's
// sorting layer and order like every other renderer. GetQuads gives the same quads as data.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>One particle to draw: world centre, full size, rotation in degrees about the view axis, tint.</summary>
public struct ParticleQuad
{
    public Vector3 Center;
    public float Size;
    public float Rotation;
    public Color Color;
    public Sprite? Sprite;
    public Texture2D? Texture;
}

public sealed class ParticleSystemRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Texture2D? texture;
    private readonly List<ParticleQuad> frameQuads = new();

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Texture2D? Texture { get => texture; set => texture = value; }

    /// <summary>Appends the quads of the particle system on this object (none when disabled or inactive); returns how many.</summary>
    public int GetQuads(List<ParticleQuad> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!IsActiveAndEnabled) return 0;
        var system = SceneObject.GetComponent<ParticleSystem>();
        if (system is null || !system) return 0;
        int before = into.Count;
        system.AppendQuads(into, sprite, texture);
        return into.Count - before;
    }

    public override Bounds Bounds
    {
        get
        {
            frameQuads.Clear();
            if (GetQuads(frameQuads) == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var q in frameQuads)
            {
                var half = new Vector3(q.Size * 0.5f);
                min = Vector3.Min(min, q.Center - half);
                max = Vector3.Max(max, q.Center + half);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal override int DrawCount
    {
        get
        {
            var system = SceneObject.GetComponent<ParticleSystem>();
            return system is not null && system && system.ParticleCount > 0 ? 1 : 0;
        }
    }

    internal override Texture? MainTextureOverride(int index) =>
        sprite.IsAlive() ? sprite!.Texture : texture.IsAlive() ? texture : Engine.Texture.WhiteTexture;

    internal override void WriteGeometry(int index, GeometrySink sink)
    {
        frameQuads.Clear();
        if (GetQuads(frameQuads) == 0) return;
        // Quads face the camera: its right and up axes span them.
        var cam = sink.Camera;
        var right = cam is null ? Vector3.UnitX : cam.Transform.Right;
        var up = cam is null ? Vector3.UnitY : cam.Transform.Up;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (sprite.IsAlive() && sprite!.Texture.IsAlive())
        {
            var r = sprite.Rect;
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            uv0 = new Vector2(r.XMin / w, r.YMin / h);
            uv1 = new Vector2(r.XMax / w, r.YMax / h);
        }
        foreach (var q in frameQuads)
        {
            float half = q.Size * 0.5f;
            float rad = q.Rotation * MathUtil.Deg2Rad;
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            // Rotation turns the quad about the view axis.
            var ax = (right * c + up * s) * half;
            var ay = (up * c - right * s) * half;
            int a = sink.Vertex(q.Center - ax - ay, uv0, q.Color);
            sink.Vertex(q.Center - ax + ay, new Vector2(uv0.X, uv1.Y), q.Color);
            sink.Vertex(q.Center + ax + ay, uv1, q.Color);
            sink.Vertex(q.Center + ax - ay, new Vector2(uv1.X, uv0.Y), q.Color);
            sink.Quad(a);
        }
    }
}
