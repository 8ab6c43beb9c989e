// touch: whether a press of this frame fell on one of the listed objects, written as 1 or 0 to
// global variables ([touch] by default). The hit test suits flat camera-facing sprites: inside
// the box in its X-Y plane, optionally on a texel whose alpha reaches a threshold, or on a mesh
// collider. setmousebtn holds or releases an emulated pointer button.
using System;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Commands;

[Stage("touch", true)]
public sealed class StageTouch : Stage.Stage
{
    private static readonly ILog Log = LogFactory.CreateFor<StageTouch>();
    public static Bounds DummyBounds;

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageTouch().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        var camera = Camera.Main;
        string cam = FindArg(args, "cam");
        // The stage's lookup gets the global value as its default. If the result is not a live
        // scene object with a Camera, the main camera stays in use.
        if (cam.Length > 0 && GetObjVar(cam, Scenario.ScenarioPlayer.GetObjVar(cam, null, true), true) is SceneObject camObj
            && camObj && camObj.GetComponent<Camera>() is { } c)
            camera = c;
        Ray ray = default;
        float distance = 0;
        if (camera is not null)
        {
            ray = camera.ScreenPointToRay(InputMT.mousePosition);
            distance = camera.FarClipPlane - camera.NearClipPlane;
        }
        string varName = FindArg(args, "var", "touch");
        bool recursive = ArgsContain(args, "all", 0);
        float alpha = FindFloatArg(args, "alpha", -1);
        // Remembers which variables were already cleared. Entries sharing a variable thus act as
        // an "or": a second entry with var=a does not wipe the hit that the first one wrote.
        var reset = new System.Collections.Generic.HashSet<string>(StringComparer.Ordinal) { varName };
        Scenario.ScenarioPlayer.SetBoolVar(varName, false, true);
        DetectTouch_Entry(Source!, alpha, ray, distance, varName, recursive);
        foreach (var sub in Source!.Subentries)
        {
            // A subentry inherits only the variable name from the command line; all and alpha fall
            // back to their own defaults unless it repeats them.
            var words = sub.ValueData.Split(StageNested.Delimiters, StringSplitOptions.RemoveEmptyEntries);
            string subName = FindArg(words, "var", varName);
            bool subAll = ArgsContain(words, "all", 0);
            float subAlpha = FindFloatArg(words, "alpha", -1);
            if (reset.Add(subName)) Scenario.ScenarioPlayer.SetBoolVar(subName, false, true);
            DetectTouch_Entry(sub, subAlpha, ray, distance, subName, subAll);
        }
    }

    public void DetectTouch_Entry(ScenarioEntry entry, float alpha, Ray ray, float distance, string varName, bool recursive)
    {
        // Init has already cleared the variables, so in a frame without a new press they stay at
        // 0.
        if (!InputMT.GetMouseButtonDown(0)) return;
        // An entry that names no live object accepts a press anywhere on the screen.
        if (SubstituteObj(entry) is not SceneObject obj || !obj)
        {
            Scenario.ScenarioPlayer.SetBoolVar(varName, true, true);
            return;
        }
        foreach (var o in IterateGroup<SceneObject>(obj))
            if (o is not null) DetectTouch(o, alpha, ray, distance, varName, recursive);
    }

    public static void DetectTouch(SceneObject? obj, float alpha, Ray ray, float distance, string varName, bool recursive)
    {
        if (obj is not null && obj && DetectTouch(obj.Transform, alpha, ray, distance, recursive))
            Scenario.ScenarioPlayer.SetBoolVar(varName, true, true);
    }

    /// <summary>
    /// Tests the object itself first and then, if recursive, its children depth first, stopping at
    /// the first hit.
    /// </summary>
    public static bool DetectTouch(Transform tfm, float alpha, Ray ray, float distance, bool recursive)
    {
        bool hit = DetectSpriteCollision(tfm, alpha, ray, distance, DummyBounds, true);
        if (hit || !recursive) return hit;
        for (int i = 0; i < tfm.ChildCount; i++)
            if (DetectTouch(tfm.GetChild(i), alpha, ray, distance, true)) return true;
        return false;
    }

    public static bool DetectSpriteCollision(Transform transform, float alpha, Vector2 screenPosition, Camera? camera = null)
    {
        camera ??= Camera.Main;
        // Without a camera there is no ray to test, so the answer is a miss.
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        return DetectSpriteCollision(transform, alpha, ray, camera.FarClipPlane - camera.NearClipPlane, default, true);
    }

    public static bool DetectSpriteCollision(Transform transform, float alpha, Camera? camera = null) =>
        DetectSpriteCollision(transform, alpha, new Vector2(Input.MousePosition.X, Input.MousePosition.Y), camera);

    /// <summary>
    /// A negative alpha asks for the box or collider test alone, 0 for any texel that is not fully
    /// transparent, and a positive value for at least that alpha. Bounds passed in with getBounds
    /// false are taken as local to the transform.
    /// </summary>
    public static bool DetectSpriteCollision(Transform transform, float alpha, Ray ray, float distance, Bounds bounds, bool getBounds = false)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy) return false;
        var toLocal = transform.WorldToLocalMatrix;
        var localOrigin = Vector3.Transform(ray.Origin, toLocal);
        var collider = obj.GetComponent<Collider>();
        var renderer = obj.GetComponent<Renderer>();
        Vector3 origin = localOrigin;
        if (getBounds)
        {
            // Box and origin must be in the same space. Mesh bounds are local and go with the
            // transformed origin; renderer and collider bounds are in scene space and go with the
            // ray's own origin.
            if (obj.GetRendererMesh() is { } mesh) bounds = mesh.Bounds;
            else if (renderer is not null) { bounds = renderer.Bounds; origin = ray.Origin; }
            else if (collider is not null) { bounds = collider.Bounds; origin = ray.Origin; }
            else origin = ray.Origin;
        }
        var c = bounds.Center;
        var e = bounds.Extents;
        // Places the origin within the box as a fraction from 0 to 1: with centre 2, half size 1
        // and origin 2.5, u = (2.5 - 1) / 2 = 0.75. Only X and Y of the ray's origin count here,
        // not its direction.
        float u = (origin.X - (c.X - e.X)) / (2 * e.X);
        float v = (origin.Y - (c.Y - e.Y)) / (2 * e.Y);
        // The comparisons are negated so that NaN is a miss as well. A box of zero size divides by
        // zero, giving infinity or NaN, and both are rejected here.
        if (!(v <= 1) || !(u >= 0) || !(u <= 1) || !(v >= 0)) return false;
        if (collider is MeshCollider)
        {
            // The engine's collider cast works in scene space, so the scene-space ray is cast.
            if (!collider.Raycast(ray, out var hit, distance)) return false;
            // The box fraction need not match the mesh's texture layout, so the alpha lookup uses
            // the coordinates of the point that was hit.
            u = hit.TextureCoord.X;
            v = hit.TextureCoord.Y;
        }
        if (alpha < 0) return true;
        // From here on an alpha test was asked for: a missing or disabled renderer is a miss, but
        // a material without a usable main texture counts as a hit.
        if (renderer is null || !renderer.Enabled) return false;
        var material = renderer.SharedMaterial;
        if (material is null || !material.HasProperty("_MainTex") || material.MainTexture is not Texture2D texture) return true;
        float a;
        // Texels cannot be read from such a texture, so the hit on the box or collider stands;
        // debug builds also log it.
        if (!texture.IsReadable)
        {
            if (Application.IsDebugBuild) Log.Error("Collision detection warning: {0} has unreadable texture {1}", obj.Name, texture.Name);
            return true;
        }
        if (texture.FilterMode != FilterMode.Point) a = texture.GetPixelBilinear(u, v).A;
        else
        {
            // An edge value of u = 1 on a texture 64 wide gives 64, one past the last column, so
            // it is clamped to 63.
            int x = Math.Clamp((int)(texture.Width * u), 0, texture.Width - 1);
            int y = Math.Clamp((int)(texture.Height * v), 0, texture.Height - 1);
            a = texture.GetPixel(x, y).A;
        }
        // The threshold itself counts as a hit, but with alpha 0 the texel must be above 0, or
        // every texel would pass.
        return alpha > 0 ? a >= alpha : alpha == 0 && a > 0;
    }
}

[Stage("setmousebtn")]
public sealed class StageSetMouseBtn : Stage.Stage
{
    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageSetMouseBtn().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        IsFinished = true;
        // Without arguments this releases button 0; without an emulator instance nothing happens.
        MouseEmulator.Instance?.SetButton(IntArgAt(args, 0, 0), IntArgAt(args, 1, 0) != 0);
    }
}
