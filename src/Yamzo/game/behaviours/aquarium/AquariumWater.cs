// The water of a tank: a mesh whose top edge is a row of spring-coupled points that bodies
// passing through the trigger set in motion, with a rim a few screen pixels high that fades out
// and an animated water texture. The mesh, its vertex and uv arrays are built once and rewritten
// in place every frame (triangles and colours once, bounds on the first frame only), so a frame
// allocates nothing. Without texture frames the water is drawn untextured (logged once).
// KinematicVelocityTracker gives bodies moved by code or animation a velocity per frame.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri
{
    /// <summary>One surface column: its height above the rest level (global units) and its speed.</summary>
    public struct WaterPoint
    {
        public float pos;
        public float vel;
        public float acc;
    }

    public sealed class AquariumWater : Behaviour
    {
        public const string WaterTexProperty = "_WaterTex";
        private static readonly ILog log = LogFactory.CreateFor<AquariumWater>();

        public float AntialiasSize = 5f;
        public int WaveResolution = 256;
        public float VelocityLimit = 40f;
        public float TimeScale = 20f;
        public int IterationsPerFrame = 1;
        public float Damping = 0.05f;
        public Vector2 Tension = new(0.75f, 0.25f);
        public float InfluenceAttenuationLength = 50f;
        public Vector2 CollisionVelocityScale = new(0.1f, 0.25f);
        public float SplashSizeMin = 10f;
        public float SplashSizeMax = 20f;
        public float SplashEnergyMin = 1f;
        public float SplashEnergyMax = 2f;
        public float SplashMinVelocity = 10f;
        public float SplashSpeedScale = 1f;
        public float WaterTexFPS = 15f;
        public string WaterTexPath = "";
        public string WaterLayerPrefix = "Water";

        /// <summary>An optional second material that shows the same water frame; this component never sets it.</summary>
        public Material? splash_material;

        private BoxCollider2D? water_collider;
        private Rect collider_bounds;
        private Material? water_material;
        private Mesh? water_mesh;
        private Vector3[] water_verts = Array.Empty<Vector3>();
        private Vector2[] water_uvs = Array.Empty<Vector2>();
        private WaterPoint[] water_state = Array.Empty<WaterPoint>();
        private Texture2D[] water_frames = Array.Empty<Texture2D>();
        private int water_frame_id;
        private float water_frame_next_time = -1f;
        private int segments = 1;
        private int texId, texScaleId;

        internal WaterPoint[] Points => water_state;
        internal Rect ColliderBounds => collider_bounds;
        internal Mesh? WaveMesh => water_mesh;
        internal int FrameId => water_frame_id;

        protected override void Awake()
        {
            texId = Shader.PropertyToID(WaterTexProperty);
            texScaleId = Shader.PropertyToID(WaterTexProperty + "_ST");
            // An empty path would list every picture of the game: it gives no frames.
            water_frames = WaterTexPath.Length == 0 ? Array.Empty<Texture2D>() : Resources.LoadAll<Texture2D>(WaterTexPath);
            if (water_frames.Length == 0)
                log.Warning($"AquariumWater on '{Name}': no water texture frames under '{WaterTexPath}'; the water is drawn without a texture.");

            var filter = GetComponent<MeshFilter>();
            var renderer = GetComponent<MeshRenderer>();
            if (filter is null || renderer is null)
            {
                log.Error($"AquariumWater on '{Name}' needs a mesh filter and a mesh renderer; the water is left out.");
                Enabled = false;
                return;
            }
            water_collider = GetComponent<BoxCollider2D>();
            if (water_collider is null)
            {
                var bounds = filter.SharedMesh.IsAlive() ? filter.SharedMesh!.Bounds : default;
                water_collider = SceneObject.AddComponent<BoxCollider2D>();
                water_collider.Offset = new Vector2(bounds.Center.X, bounds.Center.Y);
                water_collider.Size = new Vector2(bounds.Size.X, bounds.Size.Y);
            }
            // Contacts count only once something in the scene enables the trigger.
            water_collider.IsTrigger = true;
            water_collider.Enabled = false;
            water_material = renderer.Material;

            BuildMesh();
            filter.Mesh = water_mesh;
            if (WaterLayerPrefix.Length > 0)
            {
                var layer = WaterLayerPrefix.ToLowerInvariant();
                foreach (var child in Transform.Children)
                    if (child.SceneObject.Name.ToLowerInvariant() == layer && child.SceneObject.GetComponent<MeshFilter>() is { } f)
                        f.SharedMesh = water_mesh;
            }
        }

        private void BuildMesh()
        {
            segments = Math.Max(1, WaveResolution);
            int columns = segments + 1;
            water_state = new WaterPoint[columns];
            water_verts = new Vector3[3 * columns];
            water_uvs = new Vector2[3 * columns];
            var colors = new Color[3 * columns];
            var tris = new int[12 * segments];
            for (int i = 0; i < columns; i++)
            {
                colors[3 * i] = colors[3 * i + 1] = new Color(1f, 1f, 1f, 1f);
                colors[3 * i + 2] = new Color(1f, 1f, 1f, 0f);
            }
            for (int i = 0, t = 0; i < segments; i++)
                for (int band = 0; band < 2; band++)
                {
                    int a = 3 * i + band;
                    tris[t++] = a; tris[t++] = a + 1; tris[t++] = a + 3;
                    tris[t++] = a + 3; tris[t++] = a + 1; tris[t++] = a + 4;
                }
            water_mesh = new Mesh { Name = Name + " waves" };
            water_mesh.Vertices = water_verts;
            water_mesh.Colors = colors;
            water_mesh.UV = water_uvs;
            water_mesh.Triangles = tris;
        }

        protected override void Start()
        {
            if (water_mesh is not null) FrameStep(true);
        }

        protected override void Update()
        {
            if (water_mesh is not null) FrameStep(false);
        }

        private void FrameStep(bool recalculateBounds)
        {
            Simulate(Time.DeltaTime);
            WriteGeometry(recalculateBounds);
            AnimateTexture();
        }

        /// <summary>Sub-steps of the spring row; the ends are free (a missing neighbour adds nothing).</summary>
        internal void Simulate(float dt)
        {
            if (IterationsPerFrame < 1) return;
            float h = TimeScale * dt / IterationsPerFrame;
            float tx = Math.Clamp(Tension.X, 0f, 1f), ty = Math.Clamp(Tension.Y, 0f, 1f), damping = Math.Clamp(Damping, 0f, 1f);
            var p = water_state;
            int last = p.Length - 1;
            for (int it = 0; it < IterationsPerFrame; it++)
            {
                for (int j = 0; j <= last; j++)
                {
                    float lap = 0f;
                    if (j > 0) lap += p[j - 1].pos - p[j].pos;
                    if (j < last) lap += p[j + 1].pos - p[j].pos;
                    float v = p[j].vel + h * (tx * lap - ty * p[j].pos - damping * p[j].vel);
                    p[j].vel = Math.Clamp(v, -VelocityLimit, VelocityLimit);
                }
                for (int j = 0; j <= last; j++) p[j].pos += h * p[j].vel;
            }
        }

        private void WriteGeometry(bool recalculateBounds)
        {
            var box = water_collider!;
            var size = box.Size;
            float xMin = box.Offset.X - size.X / 2f, yMin = box.Offset.Y - size.Y / 2f, top = box.Offset.Y + size.Y / 2f;
            float width = size.X, height = size.Y;
            collider_bounds = new Rect(xMin, yMin, width, height);
            float scaleY = Transform.LossyScale.Y;
            var camera = SceneCamera.GetMainCamera();
            float rim = camera is null ? 0f : 2f * camera.OrthographicSize * AntialiasSize / camera.PixelHeight / scaleY;
            float x = xMin, u = 0f, dx = width / segments, du = 1f / segments;
            for (int i = 0; i < water_state.Length; i++)
            {
                float s = top + water_state[i].pos / scaleY;
                water_verts[3 * i] = new Vector3(x, yMin, 0f);
                water_uvs[3 * i] = new Vector2(u, 0f);
                water_verts[3 * i + 1] = new Vector3(x, s, 0f);
                water_uvs[3 * i + 1] = new Vector2(u, (s - yMin) / height);
                water_verts[3 * i + 2] = new Vector3(x, s + rim, 0f);
                water_uvs[3 * i + 2] = new Vector2(u, (s + rim - yMin) / height);
                x += dx;
                u += du;
            }
            var mesh = water_mesh!;
            var bounds = mesh.Bounds;
            mesh.SetVertices(water_verts);
            if (!recalculateBounds) mesh.Bounds = bounds;
            mesh.WriteUVs(0, water_uvs);
        }

        private void AnimateTexture()
        {
            if (!water_material.IsAlive() || water_frames.Length == 0) return;
            var frame = water_frames[water_frame_id];
            water_material!.SetTexture(texId, frame);
            if (splash_material.IsAlive())
            {
                splash_material!.SetTexture(texId, frame);
                var scale = water_material.Properties.GetVector(texScaleId);
                var st = splash_material.Properties.GetVector(texScaleId);
                splash_material.SetVector(texScaleId, new Vector4(scale.X, scale.Y, st.Z, st.W));
            }
            if (Time.Now > water_frame_next_time)
            {
                water_frame_id = (water_frame_id + 1) % water_frames.Length;
                water_frame_next_time = Time.Now + 1f / WaterTexFPS;
            }
        }

        private void OnTriggerEnter2D(Collider2D other) => Contact(other, true);

        private void OnTriggerStay2D(Collider2D other) => Contact(other, false);

        private void OnTriggerExit2D(Collider2D other) => Contact(other, true);

        /// <summary>
        /// A body in the water pushes the columns under it: its speed across the surface raises a hump of half a
        /// cosine wave, its speed along it a wave that rises on one side and sinks on the other; both fade with the
        /// body's distance from the rest surface. The broken-surface flag changes nothing in the waves.
        /// </summary>
        internal void Contact(Collider2D other, bool brokenSurface)
        {
            _ = brokenSurface;
            if (water_state.Length == 0) return;
            var b = collider_bounds;
            float top = b.Y + b.Height;
            var p = other.Transform.Position;
            var local = Transform.InverseTransformPoint(p);
            var surface = Transform.TransformPoint(new Vector3(local.X, top, local.Z));
            var up = Transform.Up;
            var right = Transform.Right;
            float r = other.Bounds.Extents.Length();
            float f = (local.X - b.X) / b.Width;
            float rf = r / (Transform.LossyScale.X * b.Width);
            int i0 = (int)MathF.Floor(Math.Clamp(f - rf, 0f, 1f) * segments);
            int i1 = (int)MathF.Ceiling(Math.Clamp(f + rf, 0f, 1f) * segments);
            var v = other.GetComponent<KinematicVelocityTracker>()?.velocity ?? Vector3.Zero;
            float vn = CollisionVelocityScale.Y * Vector3.Dot(v, up);
            float vt = CollisionVelocityScale.X * Vector3.Dot(v, right);
            if (MathF.Abs(vn) <= float.Epsilon && MathF.Abs(vt) <= float.Epsilon) return;
            float dist = MathF.Abs(Vector3.Dot(p - surface, up));
            float att = MathF.Exp(-MathF.Max(dist - r, 0f) / InfluenceAttenuationLength);
            if (att < 0.01f) return;
            for (int i = i0; i <= i1; i++)
            {
                float a = Math.Clamp(((float)i / segments - f) / rf, -1f, 1f);
                water_state[i].vel += att * (vt * MathF.Sin(MathF.PI * a) + vn * MathF.Cos(MathF.PI * a / 2f));
            }
        }
    }

    /// <summary>How far its object moved since the last frame (velocity) and how that changed (acceleration), per frame.</summary>
    public sealed class KinematicVelocityTracker : Behaviour
    {
        public Vector3 velocity;
        public Vector3 acceleration;
        private Vector3 pos0;
        private Vector3 vel0;

        protected override void Start() => pos0 = Transform.Position;

        protected override void Update()
        {
            var position = Transform.Position;
            velocity = position - pos0;
            acceleration = velocity - vel0;
            pos0 = position;
            vel0 = velocity;
        }
    }
}
