/*
 * Supplies the world and the recording actions that the state machine tests share. FsmWorld starts
 * a test host, points the engine's content settings at a fresh temporary folder and clears the
 * static logs and counters; its helpers then write YAML there, load it and step a frame. The
 * actions are created from that YAML by type name, so their results go to static fields that a
 * test can read without finding the instance.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Testing;

namespace Engine.StateMachines.Tests
{
    /// <summary>Records every step it is given, under its id, in one shared log.</summary>
    public sealed class Probe : FsmStateAction
    {
        public static readonly List<string> Log = new();
        public string id = "";
        public bool finishOnEnter;
        public FsmEvent? sendOnEnter;
        public FsmEvent? sendOnUpdate;
        public FsmInt watched = new();

        public override void Awake() => Log.Add($"awake {id}");
        public override void OnEnter()
        {
            Log.Add($"enter {id}");
            if (!watched.IsNone && watched.UseVariable) Log.Add($"{id} sees {watched.Value}");
            if (finishOnEnter) Finish();
            // The event may be null: machines that leave sendOnEnter out pass through here and
            // stay in their state.
            SendEvent(sendOnEnter);
        }
        public override void OnUpdate()
        {
            Log.Add($"update {id} f{Time.FrameCount}");
            if (!watched.IsNone && watched.UseVariable) Log.Add($"{id} sees {watched.Value}");
            SendEvent(sendOnUpdate);
        }
        public override void OnExit() => Log.Add($"exit {id}");
    }

    /// <summary>Counts late and fixed steps.</summary>
    public sealed class PhaseProbe : FsmStateAction
    {
        public static int Late, Fixed;
        public override void OnLateUpdate() => Late++;
        public override void OnFixedUpdate() => Fixed++;
    }

    /// <summary>Runs a routine on the machine's component that counts frames.</summary>
    public sealed class RoutineProbe : FsmStateAction
    {
        public static int Ticks;
        public override void OnEnter() => StartRoutine(Count());
        private static System.Collections.IEnumerator Count()
        {
            // The loop has no end of its own, so the count stands still only once the routine is
            // stopped from outside.
            while (true) { Ticks++; yield return null; }
        }
    }

    public enum Hue { Red, Green, Blue }

    /// <summary>A world with a temporary content folder for machines and scenes.</summary>
    public sealed class FsmWorld : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so this holds the path from before
        /// it is replaced.
        /// </summary>
        private readonly string previousContent = Application.ContentPath;
        private int made;

        public FsmWorld()
        {
            Host = new EngineTestHost();
            Dir = Path.Combine(Path.GetTempPath(), "yamzo-fsm-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Dir);
            Application.ContentPath = Dir;
            Resources.SetContentRoot(Dir);
            SceneManager.Source = new ContentSceneSource(Dir);
            // Static fields outlive a test, so leftovers from the previous one are wiped here.
            Probe.Log.Clear();
            PhaseProbe.Late = PhaseProbe.Fixed = 0;
            RoutineProbe.Ticks = 0;
        }

        public EngineTestHost Host { get; }
        public string Dir { get; }

        public void Write(string relativePath, string text)
        {
            var full = Path.Combine(Dir, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            // The resource index is read once: start a fresh one that sees the new file.
            if (relativePath.StartsWith("Resources/", StringComparison.Ordinal)) Resources.SetContentRoot(Dir);
        }

        public FsmTemplate Template(string yaml)
        {
            // A new name per call, T1, T2 and so on, keeps a later template from loading under an
            // earlier one's path.
            var name = "T" + (++made);
            Write($"Resources/Fsm/{name}.fsm.yaml", yaml);
            return Resources.Load<FsmTemplate>("Fsm/" + name) ?? throw new InvalidOperationException("template did not load");
        }

        /// <summary>A new object with a machine from the YAML, started (one frame stepped).</summary>
        public FsmComponent Machine(string yaml, string objectName = "M", bool step = true)
        {
            // With step false the caller can add components or set parents before the first frame
            // runs.
            var c = new SceneObject(objectName).AddComponent<FsmComponent>();
            c.SetTemplate(Template(yaml));
            if (step) Host.Step();
            return c;
        }

        public Scene LoadScene(string name, string yaml, LoadSceneMode mode = LoadSceneMode.Single)
        {
            Write($"Scenes/{name}.scene.yaml", yaml);
            SceneManager.LoadScene(name, mode);
            // The step lets the new machines start, so callers may assert on active states at
            // once.
            Host.Step();
            return SceneManager.GetSceneByName(name)!;
        }

        public void Dispose()
        {
            Host.Dispose();
            Application.ContentPath = previousContent;
            // A folder that cannot be deleted is left behind; that must not fail the test.
            try { Directory.Delete(Dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

namespace Engine.StateMachines.Tests.Left
{
    /// <summary>
    /// Shares its short name with the Twin in the other namespace, so content that says only Twin
    /// is ambiguous.
    /// </summary>
    public sealed class Twin : FsmStateAction { }
}

namespace Engine.StateMachines.Tests.Right
{
    public sealed class Twin : FsmStateAction { }
}
