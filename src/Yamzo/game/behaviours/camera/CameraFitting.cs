// Fits a mini-game's orthographic camera to the screen's aspect ratio once, when the scene starts:
// three series copies with built-in size tables and one with an editable list of ranges; and two
// components that pick per-screen values for scene logic.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours
{
    /// <summary>
    /// Start runs the whole fit: it picks the camera, lets the subclass's Fit set size and
    /// position, then switches the listed objects on. Except when it centres, Fit adds to the
    /// camera's current position, so a second call would shift the camera again.
    /// </summary>
    public abstract class CorrectCameraSizeAndPosBase : Behaviour
    {
        public float CameraXShift;
        public float CameraYShift;
        /// <summary>
        /// When true, only a Camera on this same object is used; if there is none, nothing is
        /// fitted and the main camera is not tried instead.
        /// </summary>
        public bool CorrectThisCam = true;
        public SceneObject?[] SetActiveSceneObjects = Array.Empty<SceneObject?>();

        protected Camera? ChosenCamera() => CorrectThisCam ? GetComponent<Camera>() : SceneCamera.GetMainCamera();

        /// <summary>
        /// Moves along the world axes, whatever the camera's rotation, and keeps z.
        /// </summary>
        protected static void Shift(Camera camera, float x, float y) => camera.Transform.Position += new Vector3(x, y, 0f);

        /// <summary>
        /// Sets an absolute position, so the shift fields and the scene's own x and y have no
        /// effect here; z is kept.
        /// </summary>
        protected static void Centre(Camera camera) => camera.Transform.Position = new Vector3(0f, 0f, camera.Transform.Position.Z);

        /// <summary>
        /// Only Start asks this; a direct call to Fit is not held back by it.
        /// </summary>
        protected virtual bool ShouldFit => true;

        /// <summary>
        /// The listed objects are switched on even when no camera was found or ShouldFit is false,
        /// so a skipped fit never leaves them hidden. A null list or null entries are passed over.
        /// </summary>
        protected override void Start()
        {
            var camera = ChosenCamera();
            if (camera is not null && ShouldFit) Fit(camera, camera.Aspect);
            // Scenes keep these inactive until the camera has its final size.
            foreach (var so in SetActiveSceneObjects ?? Array.Empty<SceneObject?>())
                so?.SetActive(true);
        }

        public abstract void Fit(Camera camera, float aspect);
    }

    /// <summary>The first two series' table: a very wide row of their own, then 681, 683 and a centred 768.</summary>
    public abstract class WideFirstCorrectCamera : CorrectCameraSizeAndPosBase
    {
        /// <summary>
        /// Used only from WideThreshold upwards; it has no built-in size, so it stays 0 unless set
        /// from outside.
        /// </summary>
        public float XcamSize;
        public float XcamPosY;

        protected abstract float WideThreshold { get; }

        /// <summary>
        /// Rows are tested from the widest down and the first match wins, so their order matters.
        /// An aspect of 1.95 is very wide for a threshold of 1.9 but gets 681 for one of 2.0; 4:3
        /// (1.33) falls through to the centred 768.
        /// </summary>
        public override void Fit(Camera camera, float aspect)
        {
            if (aspect >= WideThreshold)
            {
                // The very wide row has its own y shift but shares the x shift with the rows
                // below.
                Shift(camera, CameraXShift, XcamPosY);
                camera.OrthographicSize = XcamSize;
            }
            else if (aspect >= 1.7f)
            {
                Shift(camera, CameraXShift, CameraYShift);
                camera.OrthographicSize = 681f;
            }
            else if (aspect >= 1.49f)
            {
                Shift(camera, CameraXShift, CameraYShift);
                camera.OrthographicSize = 683f;
            }
            else
            {
                Centre(camera);
                camera.OrthographicSize = 768f;
            }
        }
    }

    public sealed class YZ1_CorrectCameraSizeAndPos : WideFirstCorrectCamera
    {
        protected override float WideThreshold => 1.9f;
    }

    public sealed class YZ2_CorrectCameraSizeAndPos : WideFirstCorrectCamera
    {
        /// <summary>
        /// Switching this off leaves the camera as the scene has it.
        /// </summary>
        public bool CorrectCam = true;

        protected override float WideThreshold => 2.0f;

        protected override bool ShouldFit => CorrectCam;
    }

    public sealed class YZ3_CorrectCameraSizeAndPos : CorrectCameraSizeAndPosBase
    {
        [Serializable]
        public sealed class CameraData
        {
            /// <summary>
            /// Inclusive lower bound: the entry serves screens of this aspect and wider, up to the
            /// next larger entry.
            /// </summary>
            public float Aspect;
            public float OrtographicSize;
            public Vector2 Shift;
        }

        /// <summary>
        /// Must stay sorted from the largest aspect down, because Fit takes the first threshold
        /// that is not above the screen's. At 1.95 the 2.0 row is skipped and the 1.9 row gives
        /// 620.
        /// </summary>
        private static readonly (float Aspect, float Size)[] Table = { (2.0f, 590f), (1.9f, 620f), (1.7f, 681f), (1.49f, 683f) };

        public CameraData[] OverrideData = Array.Empty<CameraData>();

        /// <summary>
        /// Override entries come first, and the built-in table serves only screens that no entry
        /// reaches. With overrides at 2.0 and 1.7, an aspect of 1.6 matches neither, so the table's
        /// 1.49 row sets 683.
        /// </summary>
        public override void Fit(Camera camera, float aspect)
        {
            if (OverrideData is { Length: > 0 })
            {
                // Largest aspect first; entries with equal aspects keep their list order (a stable sort).
                var entry = OverrideData.Where(d => d is not null).OrderByDescending(d => d.Aspect).FirstOrDefault(d => d.Aspect <= aspect);
                // Null when every entry asks for a wider screen than this one.
                if (entry is not null)
                {
                    // Along the camera's own axes.
                    camera.Transform.Position += Vector3.Transform(new Vector3(entry.Shift.X, entry.Shift.Y, 0f), camera.Transform.Rotation);
                    camera.OrthographicSize = entry.OrtographicSize;
                    return;
                }
            }
            foreach (var (threshold, size) in Table)
            {
                if (aspect < threshold) continue;
                Shift(camera, CameraXShift, CameraYShift);
                camera.OrthographicSize = size;
                return;
            }
            Centre(camera);
            camera.OrthographicSize = 768f;
        }
    }

    /// <summary>Fits by an editable list of ranges; the ranges tried and failed are dropped from the list.</summary>
    public sealed class QJ_CorrectCamera : Behaviour
    {
        [Serializable]
        public sealed class CameraRange
        {
            public float aspectMoreThan;
            public float setCameraSize;
            public float shiftCameraY;
        }

        public Camera? main;

        /// <summary>
        /// The order is free, since Fit searches for the largest bound itself. The entry at 0
        /// catches every screen narrower than 1.49.
        /// </summary>
        public List<CameraRange> cameraRanges = new()
        {
            new() { aspectMoreThan = 1.7f, setCameraSize = 681f, shiftCameraY = -82f },
            new() { aspectMoreThan = 1.49f, setCameraSize = 683f, shiftCameraY = -82f },
            new() { aspectMoreThan = 0f, setCameraSize = 786f, shiftCameraY = 0f },
        };

        /// <summary>
        /// Whatever main held before is overwritten: the camera on this object is preferred, then
        /// the scene's main one.
        /// </summary>
        protected override void Start()
        {
            main = GetComponent<Camera>() ?? SceneCamera.GetMainCamera();
            if (main is not null) Fit(main, main.Aspect);
        }

        /// <summary>
        /// Takes the range with the largest bound the aspect reaches. At 1.6 the 1.7 range fails
        /// and is removed, then 1.49 matches: size 683, y moved by -82. A later call searches only
        /// the ranges still listed; if none matches, the camera stays unchanged.
        /// </summary>
        public void Fit(Camera camera, float aspect)
        {
            var n = cameraRanges.Count;
            for (var tried = 0; tried < n && cameraRanges.Count > 0; tried++)
            {
                var best = cameraRanges[0];
                // The strict comparison lets the earlier of two equal bounds win.
                foreach (var r in cameraRanges)
                    if (r.aspectMoreThan > best.aspectMoreThan) best = r;
                if (aspect >= best.aspectMoreThan)
                {
                    camera.OrthographicSize = best.setCameraSize;
                    camera.Transform.Position += new Vector3(0f, best.shiftCameraY, 0f);
                    return;
                }
                // Removed only after the inner loop has ended, as changing a list while foreach
                // walks it throws.
                cameraRanges.Remove(best);
            }
        }
    }

    /// <summary>The pizza plate's start position for the screen's shape.</summary>
    public sealed class QD_PizzaPlatePos : Behaviour
    {
        public Vector3 startPos;
        public Vector3 endPos;
        public Vector3 startiPhonex;
        public Vector3 start18x9;
        public Vector3 start16x9;
        public Vector3 start16x10;
        public Vector3 start3x2;
        public Vector3 start4x3;

        /// <summary>
        /// Without a main camera startPos keeps the value it already had.
        /// </summary>
        protected override void Awake()
        {
            var camera = Camera.Main;
            if (camera is not null) startPos = For(camera.Aspect);
        }

        /// <summary>
        /// Bounds are inclusive and tested from the widest down, so reordering them would change
        /// the result. For example 19.5:9 (2.167) gives startiPhonex, 16:9 (1.78) start16x9, 3:2
        /// (1.5) start3x2 and 4:3 (1.33) start4x3.
        /// </summary>
        public Vector3 For(float aspect) => aspect >= 2.16f ? startiPhonex
            : aspect >= 2.0f ? start18x9
            : aspect >= 1.7f ? start16x9
            : aspect >= 1.6f ? start16x10
            : aspect >= 1.49f ? start3x2
            : start4x3;
    }

    public sealed class QD_VOD_ScreenSize : Behaviour
    {
        public float screenSize;

        /// <summary>
        /// Read once at Start; until then the field holds its preset value.
        /// </summary>
        protected override void Start() => screenSize = Tiko.ToolKit.Utilities.SystemInfo.SystemUtilitiesProxy.ScreenSize;
    }
}
