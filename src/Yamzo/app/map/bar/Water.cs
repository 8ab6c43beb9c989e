// An interactive 2D water surface: a row of spring nodes along the top of a trigger box, drawn as
// a line with one mesh per edge down to the bottom. Bodies that cross an edge's trigger disturb
// the surface there; waves spread to the neighbours each physics step and die down.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Audio;

namespace Zoriri.Map.Bar
{
    /// <summary>
    /// Simulates a springy water line and draws it together with the body of water below. Start
    /// builds everything through SpawnWater: the node arrays, the line, one mesh and one trigger
    /// child per edge. After that each FixedUpdate runs Step, which moves the nodes and then
    /// rewrites the mesh corners. A WaterDetector on a trigger finds the Water on its parent and
    /// calls Splash, which only changes one node's velocity; the next Step turns that into
    /// movement. The node and edge arrays are the shared state, so they must be built together.
    /// </summary>
    public sealed class Water : Behaviour
    {
        public const float Left = -2600f, Width = 5200f, Top = -526f, Bottom = -1000f;
        /// <summary>
        /// The spring, damping and spread factors apply per physics step with no elapsed time in
        /// the sums, so another step rate changes how fast waves run and fade.
        /// </summary>
        public const float Springconstant = 0.02f, Damping = 0.04f, Spread = 0.05f, Z = -1f;
        public const string SplashClipName = "Splash";

        public SceneObject? splash;
        public Material? mat;
        public SceneObject? watermesh;
        public AudioClip? SoundObject;

        public LineRenderer? Body;
        public float[] xpositions = Array.Empty<float>();
        public float[] ypositions = Array.Empty<float>();
        public float[] velocities = Array.Empty<float>();
        public float[] accelerations = Array.Empty<float>();
        /// <summary>
        /// Edge arrays are one shorter than the node arrays: edge i lies between nodes i and i + 1.
        /// Entries here stay null when there is no watermesh.
        /// </summary>
        public SceneObject[] meshobjects = Array.Empty<SceneObject>();
        public SceneObject[] colliders = Array.Empty<SceneObject>();
        public Mesh[] meshes = Array.Empty<Mesh>();
        public float baseheight, left, bottom;

        // One step's spread deltas, reused from step to step (cleared at the start of each).
        private float[] leftDeltas = Array.Empty<float>();
        private float[] rightDeltas = Array.Empty<float>();
        private readonly Vector3[] quad = new Vector3[4];

        protected override void Start() => SpawnWater(Left, Width, Top, Bottom);

        /// <summary>
        /// Removes nothing that an earlier call made, so a second call would leave the old children
        /// and components in place. The width must round to at least 40, or there is no edge to
        /// divide by.
        /// </summary>
        public void SpawnWater(float leftEdge, float width, float top, float bottomEdge)
        {
            var box = SceneObject.AddComponent<BoxCollider2D>();
            box.Offset = new Vector2(leftEdge + width / 2f, (top + bottomEdge) / 2f);
            box.Size = new Vector2(width, top - bottomEdge);
            box.IsTrigger = true;

            // One edge per 40 units, rounded down: 5200 gives 130 edges and 131 nodes.
            int edges = (int)MathF.Round(width, MidpointRounding.ToEven) / 40;
            int nodes = edges + 1;
            Body = SceneObject.AddComponent<LineRenderer>();
            if (mat is not null)
            {
                // The queue is set on mat itself, so it holds for whatever else draws with that
                // material.
                mat.RenderQueue = 1000;
                Body.SharedMaterial = mat;
            }
            Body.PositionCount = nodes;
            Body.StartWidth = 0.1f;
            Body.EndWidth = 0.1f;

            xpositions = new float[nodes];
            ypositions = new float[nodes];
            velocities = new float[nodes];
            accelerations = new float[nodes];
            leftDeltas = new float[nodes];
            rightDeltas = new float[nodes];
            meshobjects = new SceneObject[edges];
            colliders = new SceneObject[edges];
            meshes = new Mesh[edges];
            baseheight = top;
            left = leftEdge;
            bottom = bottomEdge;

            for (int i = 0; i < nodes; i++)
            {
                xpositions[i] = leftEdge + width * i / edges;
                ypositions[i] = top;
                Body.SetPosition(i, new Vector3(xpositions[i], top, Z));
            }
            for (int i = 0; i < edges; i++)
            {
                var mesh = new Mesh();
                FillQuad(i);
                mesh.Vertices = quad;
                mesh.UV = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0) };
                // Indices follow FillQuad's corner order: top left, top right, bottom right, then
                // bottom right, bottom left, top left. Both triangles turn the same way, so they
                // face the same side.
                mesh.Triangles = new[] { 0, 1, 3, 3, 2, 0 };
                meshes[i] = mesh;
                if (watermesh is not null)
                {
                    var piece = Instantiate(watermesh, new Vector3(0, 0, Transform.Position.Z), Quaternion.Identity);
                    var filter = piece.GetComponent<MeshFilter>();
                    if (filter is not null) filter.Mesh = mesh;
                    piece.Transform.SetParent(Transform, true);
                    meshobjects[i] = piece;
                }
                var trigger = new SceneObject("Trigger");
                trigger.Transform.SetParent(Transform, true);
                // Centred on the edge, at -2580 for edge 0 with the default sizes. WaterDetector
                // later passes this x to Splash, so moving the trigger moves the splash.
                trigger.Transform.Position = new Vector3(leftEdge + width * (i + 0.5f) / edges, top - 0.5f, 0f);
                trigger.Transform.LocalScale = new Vector3(width / edges, 1f, 1f);
                trigger.AddComponent<BoxCollider2D>().IsTrigger = true;
                trigger.AddComponent<WaterDetector>();
                colliders[i] = trigger;
            }
        }

        /// <summary>
        /// Overwrites the shared quad, so its contents must be handed to a mesh before the next
        /// call. Neighbouring edges read the same node, which keeps the surface free of gaps.
        /// </summary>
        private void FillQuad(int i)
        {
            quad[0] = new Vector3(xpositions[i], ypositions[i], Z);
            quad[1] = new Vector3(xpositions[i + 1], ypositions[i + 1], Z);
            quad[2] = new Vector3(xpositions[i], bottom, Z);
            quad[3] = new Vector3(xpositions[i + 1], bottom, Z);
        }

        protected override void FixedUpdate() => Step();

        /// <summary>One physics step of the surface: springs, eight passes of spreading, then the meshes.</summary>
        public void Step()
        {
            int n = xpositions.Length;
            if (n == 0) return;
            for (int i = 0; i < n; i++)
            {
                // A node at rest 10 above baseheight gets a force of 0.2. It stays put in this
                // loop, since the height moves by the old velocity, and leaves it with velocity
                // -0.2.
                float force = Springconstant * (ypositions[i] - baseheight) + velocities[i] * Damping;
                accelerations[i] = -force;
                ypositions[i] += velocities[i];
                velocities[i] += accelerations[i];
                Body?.SetPosition(i, new Vector3(xpositions[i], ypositions[i], Z));
            }
            Array.Clear(leftDeltas);
            Array.Clear(rightDeltas);
            for (int pass = 0; pass < 8; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    if (i > 0)
                    {
                        // Heights stay untouched in this loop so that a pass measures all its
                        // differences on the same surface. With node i 10 above its left
                        // neighbour, the neighbour gains 0.5, and its own rightDeltas entry takes
                        // 0.5 from node i.
                        leftDeltas[i] = Spread * (ypositions[i] - ypositions[i - 1]);
                        velocities[i - 1] += leftDeltas[i];
                    }
                    if (i < n - 1)
                    {
                        rightDeltas[i] = Spread * (ypositions[i] - ypositions[i + 1]);
                        velocities[i + 1] += rightDeltas[i];
                    }
                }
                for (int i = 0; i < n; i++)
                {
                    if (i > 0) ypositions[i - 1] += leftDeltas[i];
                    if (i < n - 1) ypositions[i + 1] += rightDeltas[i];
                }
            }
            for (int i = 0; i < meshes.Length; i++)
            {
                FillQuad(i);
                // Only the corners change; the triangles and UVs set in SpawnWater still fit.
                meshes[i].SetVertices(quad);
            }
        }

        /// <summary>
        /// Adds a signed velocity to the node nearest xpos, negative pushing it down. An xpos
        /// beyond the end nodes does nothing, which also keeps the index within the arrays.
        /// </summary>
        public void Splash(float xpos, float velocity, bool playSound)
        {
            int n = xpositions.Length;
            if (n == 0 || xpos < xpositions[0] || xpos > xpositions[n - 1]) return;
            if (playSound && !SplashHeld()) PlaySplash();

            // An exact half goes to the even index: a value of 1.5, midway between nodes 1 and 2,
            // picks node 2.
            int index = (int)MathF.Round((xpos - xpositions[0]) / (xpositions[n - 1] - xpositions[0]) * (n - 1), MidpointRounding.ToEven);
            velocities[index] += velocity;
            float lifetime = 0.93f + MathF.Abs(velocity) * 0.07f;
            if (splash is null) return;
            // Speed and lifetime are written to splash itself before it is copied, so the copy is
            // made with them and splash keeps the latest values.
            var particles = splash.GetComponent<ParticleSystem>();
            if (particles is not null)
            {
                particles.Main.StartSpeed = 8f + 2f * MathF.Sqrt(MathF.Abs(velocity));
                particles.Main.StartSpeed = 9f + 2f * MathF.Sqrt(MathF.Abs(velocity));
                particles.Main.StartLifetime = lifetime;
            }
            var position = new Vector3(xpositions[index], ypositions[index] - 0.35f, 1050f);
            // Aims the copy at a point 8 above the rest level over the middle node, which is node
            // 65 at x = 0 by default.
            var look = new Vector3(xpositions[n / 2], baseheight + 8f, 5f) - position;
            var copy = Instantiate(splash, position, MathUtil.LookRotation(look));
            // The copy outlasts its particle lifetime by 0.3: a velocity of -10 gives 1.63 and
            // removal after 1.93.
            Destroy(copy, lifetime + 0.3f);
        }

        /// <summary>
        /// Looks at the clip a source holds, not at whether it is playing. With no living
        /// controller the answer is false, so Splash goes on to play the sound.
        /// </summary>
        private static bool SplashHeld()
        {
            var controller = AudioController.Instance;
            if (!controller.IsAlive()) return false;
            foreach (var source in controller.SceneObject.GetComponents<AudioSource>())
                if (source.Clip is not null && source.Clip.Name == SplashClipName) return true;
            return false;
        }

        private void PlaySplash()
        {
            var sound = Audio.PlaySound(SoundObject, 1f, 1f, false, false, null, null);
            var camera = Camera.Main;
            if (sound?.Source is not null && camera.IsAlive()) sound.Source.Transform.Position = camera!.Transform.Position;
        }
    }

    /// <summary>An edge trigger of a water surface: a body entering it splashes the surface at the edge.</summary>
    public sealed class WaterDetector : Behaviour
    {
        /// <summary>
        /// Only vertical motion counts, weighted by mass: a body of mass 2 falling at 60 gives -3.
        /// Colliders without a rigidbody are ignored.
        /// </summary>
        private void OnTriggerEnter2D(Collider2D hit)
        {
            var body = hit.AttachedRigidbody;
            if (body is null) return;
            var water = Transform.Parent?.SceneObject.GetComponent<Water>();
            water?.Splash(Transform.Position.X, body.Velocity.Y * body.Mass / 40f, false);
        }
    }
}
