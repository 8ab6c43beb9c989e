using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

// A colouring scene in miniature: an orthographic main camera, the drawing settings, a mouse
// emulator and one zone whose quad mesh of w × h scene units covers texture coordinates 0..1.
internal sealed class ZoneRig
{
    public readonly Camera Camera;
    public readonly ContourAnalyzisSettings Settings;
    public readonly MouseEmulator Mouse;
    public readonly ContourDrawable Zone;

    public ZoneRig(EngineTestHost host, float w = 4f, float h = 2f, bool template = true, ContourMetadata? metadata = null)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5f;
        Settings = host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        Settings.BakeDistanceFields = false;
        Settings.TileSize = 16;
        Mouse = host.Create("mouse").AddComponent<MouseEmulator>();
        Mouse.UserInput = false;
        var obj = new SceneObject("Zone");
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        Zone = obj.AddComponent<ContourDrawable>();
        var info = new ContourDerivativeInfo { SrcPath = "Pictures/Apple" };
        if (template)
        {
            var tex = new Texture2D(8, 8);
            var mat = new Material(Shader.Find("Unlit/TintedTextureShader")) { MainTexture = tex };
            info.DstMat = mat;
            renderer.SharedMaterial = mat;
        }
        if (metadata != null) info.UseMetadata(metadata);
        Zone.deriv_info = info;
    }

    /// <summary>Takes the rig out of the world at once, so that a next rig is the only one.</summary>
    public void Remove()
    {
        foreach (var c in new Component[] { Zone, Mouse, Settings, Camera }) EngineObject.DestroyImmediate(c.SceneObject);
    }

    /// <summary>The screen pixel over the zone's local point.</summary>
    public Vector3 WorldOf(Vector2 local) => Zone.Transform.TransformPoint(new Vector3(local, 0f));
}
