// Single-effect components: a heavy falling body, a record of an animated hierarchy's positions,
// a splash when particles hit a box, particles watched at the level of a hole, an empty marker.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Common.Scripts.Legacy
{
    public sealed class SetGravityScale : Behaviour
    {
        protected override void OnEnable()
        {
            if (GetComponent<Rigidbody2D>() is not { } body) return;
            body.WakeUp();
            body.GravityScale = 300f;
        }
    }
}

namespace Zoriri
{
    /// <summary>Puts every part of a hierarchy back where it stood when the record was taken (inactive parts too).</summary>
    public sealed class GetSetAnimationPosition : Behaviour
    {
        public List<Transform> transforms = new();
        public List<Vector3> positions = new();

        public void GetPosition()
        {
            transforms = new List<Transform>();
            Collect(Transform);
            positions = new List<Vector3>(transforms.Count);
            foreach (var t in transforms) positions.Add(t.Position);
        }

        public void SetPositionGo()
        {
            for (var i = 0; i < transforms.Count && i < positions.Count; i++)
                if (transforms[i].IsAlive()) transforms[i].Position = positions[i];
        }

        private void Collect(Transform t)
        {
            transforms.Add(t);
            for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }
    }

    /// <summary>Switches its first child (the splash) on when its particles hit an object with a box collider.</summary>
    public sealed class Brizgi : Behaviour
    {
        private void OnParticleCollision(SceneObject other)
        {
            if (other.GetComponent<BoxCollider>() is null || Transform.ChildCount == 0) return;
            Transform.GetChild(0).SceneObject.SetActive(true);
        }
    }

    public sealed class Dirka : Behaviour
    {
        public SceneObject? PS;
        private ParticleSystem? system;
        private Particle[] buffer = System.Array.Empty<Particle>();
        private SceneObject? remembered;

        protected override void Start()
        {
            system = PS?.GetComponent<ParticleSystem>();
            buffer = new Particle[system?.ParticleCount ?? 0];
        }

        private void OnParticleCollision(SceneObject other) => remembered = other;

        protected override void Update()
        {
            if (remembered is null || system is null) return;
            system.GetParticles(buffer);
            var level = System.MathF.Abs(Transform.Position.Y) + 0.0001f;
            // The hole's level is a scene height: a locally simulated particle is measured where it is drawn.
            bool local = system.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = system.Transform.LocalToWorldMatrix;
            foreach (var p in buffer)
            {
                var height = local ? Vector3.Transform(p.Position, toWorld).Y : p.Position.Y;
                if (System.MathF.Abs(height) >= level) continue;
                // Written back unchanged: at most it trims the system to the buffer's size.
                system.SetParticles(buffer, buffer.Length);
                break;
            }
            remembered = null;
        }
    }

    public sealed class Mesh_Handler : Behaviour { }
}

namespace Common.Scenes.ScenesYZ1.GAMES._XMAS.Actions
{
    /// <summary>Widens the main camera by 50 over a quarter second when a banner shares the screen; never finishes.</summary>
    public sealed class CameraFit : Engine.StateMachines.FsmStateAction
    {
        public override void OnEnter()
        {
            if (EngineObject.FindObjectOfType<Tiko.ToolKit.CameraFit.CameraFitService>() is null) return;
            var camera = Camera.Main;
            if (camera is null) return;
            Engine.Tweening.Tween.To(() => camera.OrthographicSize, v => camera.OrthographicSize = v,
                camera.OrthographicSize + 50f, 0.25f);
        }
    }
}
