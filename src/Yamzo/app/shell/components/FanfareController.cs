// The end-of-game fanfares, one service for the whole run: a start plays the win sounds and
// sends a stream of celebration objects across the main camera's view, one every few tenths of
// a second, from a set of the settings asset chosen in turn or at random; the run finishes when
// every object has burst or flown off (at once when the caller does not wait) by sending the
// finish event to the calling machine (to every machine when the caller named none) and
// raising FanfareFinished. While a run is active the pointer keeps the finger that started a
// slide. A scene load ends a run silently: its objects go, the pointer mode is put back, and
// the finish event never reaches the next scene's machines.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.State;
using AudioFront = Tiko.ToolKit.Audio.Audio;

namespace Zoriri
{
    public interface ITotal_fanfares_controller
    {
        event Action? FanfareStarted;
        event Action? FanfareFinished;
        int CountFanfares { get; }
        void PlayFanfare();
        void StopFanfare();
        void Initialize(Transform? parent, FsmComponent? fsm, FsmEvent? eventName, bool randomFanfares, bool waitEnd);
    }

    public sealed class Total_fanfares_controller : ITotal_fanfares_controller, IDisposable
    {
        public const string DefaultEventName = "Roror/FanfaresDone";
        public const string NoResourcesWarning = "Specify the correct Asset name with name or fill in the resources.";

        private readonly IAssetProvider assetProvider;
        private readonly ILog log = LogFactory.CreateFor<Total_fanfares_controller>();
        private bool randomFanfares;
        private bool waitEnd = true;
        private Transform? parent;
        private FsmComponent? fsm;
        private FsmEvent? eventName;
        private Total_fanfares_Data? options;
        private Total_fanfares_Data.Fanfare? settings;
        private ITrajectory? CalculatePositions;
        private int indexLastFanfare;
        private int countItemFanfare;
        private Camera? camera;
        private CameraExtreme cameraExtreme = new();
        private Total_fanfares_Data.GoAndSound[] fanfareResours = Array.Empty<Total_fanfares_Data.GoAndSound>();
        private Routine? createdRoutine, finishedRoutine;
        private readonly List<SceneObject> fnafares = new();
        private InputMT.TrackingMode conteinInputMode = InputMT.TrackingMode.Engine;
        // A run holds the pointer mode from its start to its finish.
        private bool running;
        // The fanfares run at the window's full frame rate.
        private IDisposable? fullRate;

        public Total_fanfares_controller(IAssetProvider assetProvider)
        {
            this.assetProvider = assetProvider;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        public event Action? FanfareStarted;
        public event Action? FanfareFinished;

        public int CountFanfares { get; private set; }

        /// <summary>The objects of the current run that are still tracked.</summary>
        public IReadOnlyList<SceneObject> Objects => fnafares;

        public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

        public void Initialize(Transform? parent, FsmComponent? fsm, FsmEvent? eventName, bool randomFanfares, bool waitEnd)
        {
            this.parent = parent;
            this.fsm = fsm;
            this.eventName = eventName;
            this.randomFanfares = randomFanfares;
            this.waitEnd = waitEnd;
        }

        public void PlayFanfare()
        {
            if (!SetStartParam()) return;
            if (fanfareResours.Length == 0)
            {
                log.Warning(NoResourcesWarning);
                Finish();
                return;
            }
            createdRoutine = RoutineHelper.StartRoutine(CreateFanfares());
            FanfareStarted?.Invoke();
        }

        public void StopFanfare()
        {
            StopRoutines();
            DestroyRunObjects();
            Finish();
        }

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            camera = MainCamera();
            if (!running) return;
            // The run belongs to the scene that started it: end it without telling anyone.
            StopRoutines();
            DestroyRunObjects();
            RestoreInputMode();
        }

        private bool SetStartParam()
        {
            if (!options.IsAlive()) options = assetProvider.Load<Total_fanfares_Data>(Total_fanfares_Data.ResourcePath);
            if (!options.IsAlive())
            {
                log.Error("Settings asset \"{0}\" not found: no fanfares", Total_fanfares_Data.ResourcePath);
                Finish();
                return false;
            }
            if (FsmEvent.IsNullOrEmpty(eventName)) eventName = FsmEvent.GetFsmEvent(DefaultEventName);
            if (!running)
            {
                conteinInputMode = InputMT.trackingMode;
                running = true;
                fullRate ??= Engine.FrameRate.HoldFull();
            }
            InputMT.trackingMode = InputMT.TrackingMode.First;
            camera = MainCamera();
            if (options!.fanfareList.Count == 0)
            {
                log.Warning("\"{0}\" lists no fanfare sets", Total_fanfares_Data.ResourcePath);
                fanfareResours = Array.Empty<Total_fanfares_Data.GoAndSound>();
                return true;
            }
            settings = options.fanfareList[ChooseSet(options.fanfareList.Count)];
            if (settings.fanfares is not null)
            {
                fanfareResours = settings.fanfares;
                countItemFanfare = fanfareResours.Length;
            }
            CountFanfares = settings.countFanfares;
            CalculateExtremeCameraPoints();
            PlayWinSounds();
            return true;
        }

        private int ChooseSet(int n)
        {
            if (!randomFanfares)
            {
                int next = indexLastFanfare < n ? indexLastFanfare : 0;
                indexLastFanfare = next + 1;
                return next;
            }
            int drawn = Random.Range(0, n);
            if (drawn == indexLastFanfare) indexLastFanfare++;
            return drawn;
        }

        private void CalculateExtremeCameraPoints()
        {
            var s = settings!;
            var position = camera.IsAlive() ? camera!.Transform.Position : Vector3.Zero;
            float size = camera.IsAlive() ? camera!.OrthographicSize : 5f;
            float aspect = camera.IsAlive() ? camera!.Aspect : 1f;
            float h = size * s.verticalCoef, w = size * aspect * s.hotizontalCoef;
            cameraExtreme = new CameraExtreme { left = position.X - w, right = position.X + w, down = position.Y - h, up = position.Y + h };
            if (s.directionMove == Total_fanfares_Data.TypeMove.upToDown)
                (cameraExtreme.down, cameraExtreme.up) = (cameraExtreme.up, cameraExtreme.down);
            CalculatePositions = s.directionMove switch
            {
                Total_fanfares_Data.TypeMove.leftOrRight => new HorizontalMove(s.distanse, camera, options!),
                Total_fanfares_Data.TypeMove.centerDownForUp => new VerticalMoveFromCenter(camera, options!),
                _ => new VerticalMove(s.distanse, camera, options!),
            };
        }

        private void PlayWinSounds()
        {
            bool bubbles = false;
            foreach (var r in fanfareResours)
                if (r.fanfareGO.IsAlive() && IsBubble(r.fanfareGO!.Name)) bubbles = true;
            foreach (var clip in options!.soundsWin)
                if (clip.IsAlive() && IsBubble(clip!.Name) == bubbles) AudioFront.PlaySound(clip, 1f, 1f, groupName: AudioFront.GroupNameSound);
        }

        private static bool IsBubble(string name) => name.ToLowerInvariant().Contains("bubble", StringComparison.Ordinal);

        private IEnumerator CreateFanfares()
        {
            if (!waitEnd) Finish();
            fnafares.Clear();
            int index = 0;
            for (int i = 0; i < CountFanfares; i++)
            {
                CreateFanfare(index);
                yield return new WaitForSeconds(settings!.time);
                index++;
                if (index >= countItemFanfare) index = 0;
            }
            createdRoutine = null;
            if (waitEnd) finishedRoutine = RoutineHelper.StartRoutine(CheckChild());
        }

        private void CreateFanfare(int index)
        {
            var s = settings!;
            var (start, end) = CalculatePositions!.Calculate(cameraExtreme);
            var resource = fanfareResours[index];
            if (!resource.fanfareGO.IsAlive()) return;
            // Upright as the camera sees it, whatever the turn of the camera or of the container's parents.
            var upright = camera.IsAlive() ? camera!.Transform.Rotation : Quaternion.Identity;
            var go = parent.IsAlive()
                ? EngineObject.Instantiate(resource.fanfareGO!, start, upright, parent)
                : EngineObject.Instantiate(resource.fanfareGO!, start, upright);
            fnafares.Add(go);
            float k = Random.Range(1f, 1f + s.scaleRC);
            var u = UIScale();
            float mirror = Random.Range(0, 2) == 0 ? 1f : -1f;
            go.Transform.LocalScale = new Vector3(u.X * s.scale.X * k * mirror, u.Y * s.scale.Y * k, s.scale.Z);
            go.SetActive(true);
            var move = go.EnsureComponent<Total_fanfares_move>();
            float flightTime = s.timeMove * Random.Range(1f, 1f + s.timeMoveRC);
            move.Move(end, flightTime, resource.sound, s.rotateFanfare);
        }

        /// <summary>
        /// The sets' sizes are in the interface container's units, which the container turns into the scene's:
        /// a game in scene units and one in pixels then show their balloons alike. Without a container (tools,
        /// bare scenes) the scale is the one a game's container takes from the camera.
        /// </summary>
        private Vector3 UIScale()
        {
            AppState? state = null;
            try { state = AppState.Instance; }
            catch (NullReferenceException) { }
            var container = state.IsAlive() ? state!.uiContainer : null;
            if (container.IsAlive()) return container!.Transform.LocalScale;
            if (!camera.IsAlive()) return Vector3.One;
            float s = camera!.OrthographicSize / Zoriri.UI.UIContainerAdaptation.BaseCameraSize;
            return new Vector3(s, s, 1f);
        }

        private IEnumerator CheckChild()
        {
            while (true)
            {
                if (fnafares.Count == 0) break;
                fnafares.RemoveAll(static o => !o.IsAlive());
                yield return new WaitForSeconds(settings!.time);
            }
            finishedRoutine = null;
            Finish();
        }

        private void Finish()
        {
            if (!FsmEvent.IsNullOrEmpty(eventName))
            {
                if (fsm.IsAlive() && fsm!.Fsm is { } machine) machine.Event(eventName);
                else if (fsm is null) Fsm.Broadcast(eventName!);
                // A machine that was named but went with its scene hears nothing.
            }
            FanfareFinished?.Invoke();
            RestoreInputMode();
        }

        private void RestoreInputMode()
        {
            InputMT.trackingMode = conteinInputMode;
            running = false;
            fullRate?.Dispose();
            fullRate = null;
        }

        private void StopRoutines()
        {
            RoutineHelper.StopRoutine(createdRoutine);
            RoutineHelper.StopRoutine(finishedRoutine);
            createdRoutine = finishedRoutine = null;
        }

        // Only what the run made: the container is often the calling machine's own object.
        private void DestroyRunObjects()
        {
            foreach (var o in fnafares)
                if (o.IsAlive()) EngineObject.Destroy(o);
            fnafares.Clear();
        }

        /// <summary>The main camera of the scene loaded last (a game over the map), else the engine's.</summary>
        internal static Camera? MainCamera() => SceneCamera.GetMainCamera() ?? Camera.Main;
    }
}
