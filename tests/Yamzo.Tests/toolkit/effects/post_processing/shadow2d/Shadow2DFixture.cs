/*
 * Sets up the scene that the shadow tests share and tears it down through the host. Derived tests
 * create planes and casters with the static helpers, then step the host to let them find each
 * other and render. Neither helper steps a frame itself, so a test can still change settings
 * first.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D.Tests;

/// <summary>A main camera (orthographic size 5 at z −10, 1280 × 720) and helpers for planes and square casters.</summary>
public class Shadow2DFixture : IDisposable
{
    protected readonly EngineTestHost host = new();
    /// <summary>
    /// At 720 pixels high and an orthographic size of 5, one unit covers 720 / 10 = 72 pixels,
    /// which the expected texture sizes build on.
    /// </summary>
    protected readonly NullGraphicsDevice device = new(1280, 720);
    protected readonly Camera main;

    public Shadow2DFixture()
    {
        // The host comes from a field initialiser and so exists before this line; the device is
        // then in place before the camera is added.
        Graphics.Device = device;
        main = host.Add<Camera>("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.Orthographic = true;
        main.OrthographicSize = 5f;
        main.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public virtual void Dispose() => host.Dispose();

    protected static void Near(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > 1e-4f) throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}.");
    }

    protected static Shadow2DPlane Plane(string name, float z, Action<Shadow2DPlane>? setup = null)
    {
        var obj = new SceneObject(name);
        // Keeps the plane inactive until its position and setup are done, so it is activated with
        // its final settings.
        obj.SetActive(false);
        var plane = obj.AddComponent<Shadow2DPlane>();
        obj.Transform.Position = new Vector3(0f, 0f, z);
        setup?.Invoke(plane);
        obj.SetActive(true);
        return plane;
    }

    /// <summary>A caster drawing a square of the given half size around its origin.</summary>
    protected static Shadow2DCaster Caster(string name, Vector3 position, float distance, float half = 0.5f, Transform? parent = null)
    {
        var obj = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        if (parent is not null) obj.Transform.SetParent(parent, false);
        // Set after parenting and as a world position, so a parent's position or scale does not
        // move the caster elsewhere.
        obj.Transform.Position = position;
        obj.GetComponent<MeshFilter>()!.SharedMesh = new Mesh
        {
            Vertices = new[] { new Vector3(-half, -half, 0), new Vector3(-half, half, 0), new Vector3(half, half, 0), new Vector3(half, -half, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var caster = obj.AddComponent<Shadow2DCaster>();
        caster.DistanceToPlane = distance;
        return caster;
    }
}
