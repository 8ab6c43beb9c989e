// The scene's 2D-shadow manager: each frame, after all updates, it decides which planes show
// shadows (farthest first), sizes and places them and sets up their cameras. In filter mode the
// main camera's range is cut into depth slices: each slice camera draws the scene behind one plane,
// then that plane's camera draws its shadows straight into the frame, and the main camera draws
// only what lies in front of the nearest plane.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D;

[SceneSingleton(AutoCreate = true)]
public sealed class Shadow2DManager : SceneSingleton<Shadow2DManager>
{
    public const string FilterShaderName = "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Filter";
    public const string AlphaClearShaderName = "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/AlphaClear";
    public const string PlaneShaderName = "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Plane";
    public const string CasterShaderName = "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Caster";

    public float ShadowSpaceDepth = 0.01f;
    public Vector2 ShadowShifting = new(1f, 1f);
    public float ShadowFading;
    public Transform? LightObject;
    public int ShadowLayers = -1;
    public bool AsFilter;
    public Shader? FilterShader, AlphaClearShader, PlaneShader, CasterShader;
    public string? CasterShaderTag;

    /// <summary>One active plane of this frame and, in filter mode, the camera drawing the slice behind it.</summary>
    public sealed class PlaneSlice
    {
        public Shadow2DPlane? Plane;
        public Camera? SliceCamera;
    }

    private readonly List<Shadow2DPlane> planes = new();
    private readonly List<PlaneSlice> planeSlices = new();
    private Material? alphaClearMaterial;
    private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    private float farClipDistance = -1f;
    private bool areShadersChecked;
    private bool wasFilter;

    private static Shadow2DManager? live;

    static Shadow2DManager() => EngineLoop.AddResetAction(static () => live = null);

    private static readonly Comparison<Shadow2DPlane> farthestFirst =
        static (a, b) => b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);

    /// <summary>A manager is alive (asking Instance would not create one).</summary>
    internal static bool Exists => live.IsAlive();

    public IReadOnlyList<Shadow2DPlane> Planes => planes;
    public IReadOnlyList<PlaneSlice> PlaneSlices => planeSlices;
    public Material? AlphaClearMaterial => alphaClearMaterial;

    /// <summary>The planes that showed shadows in the last step.</summary>
    public int ActivePlanes { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        live = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
        alphaClearMaterial = alphaClearMaterial.Dispose();
    }

    public void AddPlane(Shadow2DPlane plane)
    {
        if (!planes.Contains(plane)) planes.Add(plane);
    }

    public void RemovePlane(Shadow2DPlane plane) => planes.Remove(plane);

    protected override void LateUpdate()
    {
        var main = Camera.Main;
        if (!main.IsAlive()) return;
        CheckShaders();
        var (zMin, zMax) = UpdateMainCamera(main!);
        int n = RefreshPlanes(main!, zMin, zMax);
        ActivePlanes = n;
        UpdateSlices(main!, n, zMax);
        if (!AsFilter) return;
        if (n > 0)
        {
            main!.ClearFlags = CameraClearFlags.Nothing;
            main.FarClipPlane = planeSlices[n - 1].Plane!.Transform.Position.Z - main.Transform.Position.Z;
        }
        else
        {
            // No plane cuts the range: the main camera draws all of it, as before filter mode.
            main!.ClearFlags = clearFlags;
            main.FarClipPlane = farClipDistance;
        }
    }

    // Once: the shaders the scene left unset, by name.
    private void CheckShaders()
    {
        if (areShadersChecked) return;
        areShadersChecked = true;
        if (!FilterShader.IsAlive()) FilterShader = Shader.Find(FilterShaderName);
        if (!AlphaClearShader.IsAlive()) AlphaClearShader = Shader.Find(AlphaClearShaderName);
        if (!PlaneShader.IsAlive()) PlaneShader = Shader.Find(PlaneShaderName);
        if (!CasterShader.IsAlive()) CasterShader = Shader.Find(CasterShaderName);
    }

    // The depths the main camera sees; filter mode keeps the camera's own clear mode and far distance aside.
    private (float ZMin, float ZMax) UpdateMainCamera(Camera main)
    {
        float cz = main.Transform.Position.Z;
        float far;
        if (AsFilter)
        {
            if (!wasFilter)
            {
                clearFlags = main.ClearFlags;
                farClipDistance = main.FarClipPlane;
            }
            far = farClipDistance;
        }
        else
        {
            if (wasFilter)
            {
                main.ClearFlags = clearFlags;
                main.FarClipPlane = farClipDistance;
            }
            far = main.FarClipPlane;
        }
        wasFilter = AsFilter;
        return (cz + main.NearClipPlane, cz + far);
    }

    private int RefreshPlanes(Camera main, float zMin, float zMax)
    {
        planes.Sort(farthestFirst);
        int n = 0;
        for (int i = 0; i < planes.Count; i++)
        {
            var plane = planes[i];
            if (!plane.IsAlive() || !plane.UpdatePlane(this, main, zMin, zMax)) continue;
            if (n == planeSlices.Count) planeSlices.Add(new PlaneSlice());
            planeSlices[n++].Plane = plane;
        }
        for (int i = n; i < planeSlices.Count; i++)
        {
            planeSlices[i].Plane = null;
            if (planeSlices[i].SliceCamera.IsAlive()) planeSlices[i].SliceCamera!.Enabled = false;
        }
        return n;
    }

    private void UpdateSlices(Camera main, int n, float zMax)
    {
        alphaClearMaterial ??= new Material(AlphaClearShader.IsAlive() ? AlphaClearShader! : Shader.Find(AlphaClearShaderName))
        {
            Name = "Shadow alpha clear", HideFlags = HideFlags.DontSave,
        };
        float limit = zMax;
        for (int i = 0; i < n; i++)
        {
            var slice = planeSlices[i];
            var plane = slice.Plane!;
            int a = n - 1 - i;
            plane.SetupPlaneCamera(main, AsFilter, ShadowLayers, ShadowSpaceDepth, main.Depth - (a + 1f) / (n + 1f));
            plane.SetupReplacementShader(this);
            float zPlane = plane.Transform.Position.Z;
            if (AsFilter)
                SetupSliceCamera(slice, main, zPlane, limit, i == 0 ? clearFlags : CameraClearFlags.Nothing, main.Depth - (a + 1.5f) / (n + 1f));
            else if (slice.SliceCamera.IsAlive()) slice.SliceCamera!.Enabled = false;
            limit = zPlane;
        }
    }

    private void SetupSliceCamera(PlaneSlice slice, Camera main, float from, float to, CameraClearFlags clear, float renderOrder)
    {
        if (!slice.SliceCamera.IsAlive())
        {
            var obj = new SceneObject("SliceCamera");
            obj.Transform.ResetToParent(Transform);
            slice.SliceCamera = obj.AddComponent<Camera>();
            obj.AddComponent<Shadow2DAlphaClearer>().AlphaClearMaterial = alphaClearMaterial;
        }
        var cam = slice.SliceCamera!;
        float cz = main.Transform.Position.Z;
        cam.Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        cam.Enabled = true;
        cam.BackgroundColor = main.BackgroundColor;
        cam.CullingMask = main.CullingMask;
        cam.ClearFlags = clear;
        cam.NearClipPlane = from - cz;
        cam.FarClipPlane = to - cz;
        cam.Orthographic = true;
        cam.OrthographicSize = main.OrthographicSize;
        cam.Aspect = main.Aspect;
        cam.TargetTexture = main.TargetTexture;
        cam.Rect = main.Rect;
        cam.Depth = renderOrder;
    }
}
