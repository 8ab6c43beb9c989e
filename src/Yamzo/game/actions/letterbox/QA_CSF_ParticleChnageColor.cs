// Sets up a particle effect for a letter: its start colour, the mesh it emits from, emission on or
// off, and a constant force over the particles' lifetime. Each step runs only when its input is
// given; a missing particle system or mesh renderer is logged and ends the state.
using System;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.LetterBox
{
    /// <summary>
    /// Runs once on entry and configures an existing particle system in place. Init looks up the
    /// objects first and stores them in two private fields, which the four setters then read, so no
    /// setter may run before it. The setters follow in a fixed order: colour, mesh, emission,
    /// force. An exception from one step skips the steps after it but leaves the changes already
    /// made.
    /// </summary>
    public sealed class QA_CSF_ParticleChnageColor : CsfCheckedAction
    {
        public FsmColor color = None<FsmColor>();
        public FsmOwnerDefault objectWithPartSystem = new();
        public FsmOwnerDefault objectWithMesh = new();
        public FsmBool emissionEnable = None<FsmBool>();
        public FsmVector3 constantForce = None<FsmVector3>();
        /// <summary>The space the force acts in.</summary>
        public ParticleSystemSimulationSpace spaceForForce = ParticleSystemSimulationSpace.Local;
        public bool debug;

        private ParticleSystem? particles;
        private SceneObject? meshObject;

        /// <summary>
        /// The none mark is what the setters test to skip a step, so an input left untouched leaves
        /// that particle setting as it is.
        /// </summary>
        private static T None<T>() where T : NamedVariable, new() => new() { IsNone = true };

        public override void Reset()
        {
            color = None<FsmColor>();
            objectWithPartSystem = new FsmOwnerDefault();
            objectWithMesh = new FsmOwnerDefault();
            emissionEnable = None<FsmBool>();
            constantForce = None<FsmVector3>();
            spaceForForce = ParticleSystemSimulationSpace.Local;
            debug = false;
        }

        protected override void Enter()
        {
            try
            {
                Init();
                SetColor();
                SetMesh();
                SetEmission();
                // Runs on success and on failure alike, so the state cannot hang; an exception
                // still travels on to the caller.
                SetForce();
            }
            finally { Finish(); }
        }

        private void Init()
        {
            var holder = GetOwnerDefaultTarget(objectWithPartSystem);
            particles = holder.IsAlive() ? holder!.GetComponent<ParticleSystem>() : null;
            if (particles is null) throw new InvalidOperationException("No ParticleSystem found on the object objectWithPartSystem");
            meshObject = MeshObjectGiven() ? GetOwnerDefaultTarget(objectWithMesh) : null;
        }

        /// <summary>
        /// The owner option counts as given without looking at SceneObject; otherwise the object
        /// variable must not be none.
        /// </summary>
        private bool MeshObjectGiven() =>
            objectWithMesh.OwnerOption == OwnerDefaultOption.UseOwner || !objectWithMesh.SceneObject.IsNone;

        private void SetColor()
        {
            if (color.IsNone) return;
            particles!.Main.StartColor = new MinMaxColor(color.Value);
        }

        private void SetMesh()
        {
            if (!MeshObjectGiven()) return;
            // A mesh that was asked for but is dead or has no renderer throws here, after the
            // colour is set and before emission and force.
            var renderer = meshObject.IsAlive() ? meshObject!.GetComponent<MeshRenderer>() : null;
            if (renderer is null) throw new InvalidOperationException("No MeshRenderer on the object objectWithMesh");
            particles!.Shape.MeshRenderer = renderer;
        }

        private void SetEmission()
        {
            if (emissionEnable.IsNone) return;
            particles!.Emission.Enabled = emissionEnable.Value;
        }

        private void SetForce()
        {
            // The force module is not switched on here: while it is disabled, the given force is
            // ignored.
            if (constantForce.IsNone || !particles!.ForceOverLifetime.Enabled) return;
            var force = particles.ForceOverLifetime;
            var v = constantForce.Value;
            force.Space = spaceForForce;
            // All three axes are overwritten, so (0, 5, 0) also clears any earlier X and Z force.
            force.X = new MinMax(v.X);
            force.Y = new MinMax(v.Y);
            force.Z = new MinMax(v.Z);
        }
    }
}
