/*
 * Tests draw through the static GL and Graphics calls and read the results from a 400x200 null
 * device, which records draws and clears. A vertex passes through the current model matrix, then
 * the projection, then the viewport, and is recorded in target pixels. Matrices, bound material,
 * matrix stack and an open Begin are shared static state, so a test sets what it needs before
 * drawing, and replacing the engine host resets them. Draws are made directly, inside a frame
 * through InFrame, or from a camera hook.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Immediate drawing: matrices and viewport, primitives, the bound material, meshes drawn at once, clears.</summary>
public class GLTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(400, 200);

    public GLTests() => Graphics.Device = device;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Corners go bottom left, top left, top right, bottom right, the same order as in Corners, so
    /// vertex n of the draw can be matched to a named corner.
    /// </summary>
    private static void Quad(float x0, float y0, float x1, float y1, float z = 0f)
    {
        GL.Begin(GL.Quads);
        GL.Vertex3(x0, y0, z);
        GL.Vertex3(x0, y1, z);
        GL.Vertex3(x1, y1, z);
        GL.Vertex3(x1, y0, z);
        GL.End();
    }

    /// <summary>
    /// Rounded to three decimals so that vectors can be compared with plain Equal despite float
    /// error.
    /// </summary>
    private static Vector2 XY(DrawVertex v) => new(MathF.Round(v.Position.X, 3), MathF.Round(v.Position.Y, 3));

    // Draws in one frame's pass (after the cameras), so the device keeps every record of them.
    private void InFrame(Action draw)
    {
        // The event is static, so the handler is taken off again after the step; otherwise a later
        // step would repeat the draw.
        Graphics.AfterCameras += draw;
        host.Step();
        Graphics.AfterCameras -= draw;
    }

    private static ScreenQuad Corners(float x0, float y0, float x1, float y1) =>
        new(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));

    private static void AssertCorners(ScreenQuad expected, ScreenQuad actual)
    {
        foreach (var (e, a) in new[] { (expected.BottomLeft, actual.BottomLeft), (expected.TopLeft, actual.TopLeft),
                     (expected.TopRight, actual.TopRight), (expected.BottomRight, actual.BottomRight) })
        {
            Assert.Equal(e.X, a.X, 3);
            Assert.Equal(e.Y, a.Y, 3);
        }
    }

    // Each case sets up matrices (and maybe a viewport), then the quad (0.25, 0.5)..(0.75, 1) is drawn into the 400x200 screen.
    public static TheoryData<string, Action, ScreenQuad> Projections => new()
    {
        { "ortho spans the target", GL.LoadOrtho, Corners(100, 100, 300, 200) },
        { "pixel matrix is pixels", GL.LoadPixelMatrix, Corners(0.25f, 0.5f, 0.75f, 1f) },
        { "pixel matrix over a rectangle", () => GL.LoadPixelMatrix(0f, 1f, 0f, 2f), Corners(100, 50, 300, 100) },
        { "flipped rectangle flips", () => GL.LoadPixelMatrix(0f, 1f, 2f, 0f), Corners(100, 150, 300, 100) },
        { "ortho inside a viewport", () => { GL.Viewport(new Rect(200, 0, 200, 100)); GL.LoadOrtho(); }, Corners(250, 50, 350, 100) },
        { "identity is clip space", () => { }, Corners(250, 150, 350, 200) },
        { "model matrix before the projection", () => { GL.LoadOrtho(); GL.MultMatrix(Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-0.5f, -1f, 0f)); },
            Corners(0, 0, 400, 200) },
        { "the last matrix multiplied applies first", () =>
            {
                // The vertex is scaled first and then moved: x = 0.25 * 2 - 0.25 = 0.25 of the
                // width, pixel 100, and x = 0.75 * 2 - 0.25 = 1.25, pixel 500. Drawing may pass
                // the target's edge without being cut in the record.
                GL.LoadOrtho();
                GL.MultMatrix(Matrix4x4.CreateTranslation(-0.25f, -0.5f, 0f));
                GL.MultMatrix(Matrix4x4.CreateScale(2f));
            },
            Corners(100, 100, 500, 300) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void MatricesAndViewportPlaceVerticesInTargetPixels(string why, Action setUp, ScreenQuad expected)
    {
        // Has to run before the quad, which uses the state in force when it is drawn. With
        // identity matrices x = 0.25 is a clip coordinate, so it lands at (0.25 + 1) / 2 * 400 =
        // 250.
        setUp();
        Quad(0.25f, 0.5f, 0.75f, 1f);
        var d = Assert.Single(device.Draws);
        Assert.False(device.InFrame, why);     // outside the frame it opened one of its own
        AssertCorners(expected, d.Corners);
        // Two triangles share the diagonal from vertex 0 to vertex 2.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, d.Indices);
    }

    [Fact]
    public void PopMatrixRestoresBothMatricesAndTheDrawOrderIsTheCallOrder()
    {
        InFrame(() =>
        {
            GL.LoadOrtho();
            var before = (GL.Modelview, GL.Projection);
            // The modelview and the projection are saved together. Inside, pixels shifted by 10
            // put the unit quad at 10 to 11; after the pop the ortho matrix is back and the same
            // quad fills the target.
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            GL.MultMatrix(Matrix4x4.CreateTranslation(10f, 0f, 0f));
            Quad(0f, 0f, 1f, 1f);
            GL.PopMatrix();
            Assert.Equal(before, (GL.Modelview, GL.Projection));
            Quad(0f, 0f, 1f, 1f);
        });
        Assert.Equal(2, device.Draws.Count);
        AssertCorners(Corners(10, 0, 11, 1), device.Draws[0].Corners);
        AssertCorners(Corners(0, 0, 400, 200), device.Draws[1].Corners);
    }

    [Fact]
    public void LinesAreOnePixelQuadsCoveringBothEnds()
    {
        GL.LoadPixelMatrix();
        GL.Begin(GL.Lines);
        // The colour stays in force for the vertices that follow until the next call, so both ends
        // of the first line are red.
        GL.Color(Color.Red);
        GL.Vertex3(10f, 20f, 0f);
        GL.Vertex3(30f, 20f, 0f);
        GL.Color(Color.Green);
        GL.Vertex3(5f, 5f, 0f);
        GL.Vertex3(5f, 15f, 0f);
        GL.End();
        var d = Assert.Single(device.Draws);
        Assert.Equal(12, d.Indices.Length);                    // two lines, two triangles each
        // Six indices make one line's quad, so the first six belong to the red line and the rest
        // to the green.
        var first = d.Indices.Take(6).Select(i => d.Vertices[i]).ToArray();
        // The line is widened by half a pixel to each side and also lengthened by half a pixel at
        // both ends: 10 - 0.5 = 9.5 and 30 + 0.5 = 30.5.
        Assert.Equal(9.5f, first.Min(v => v.Position.X), 3);
        Assert.Equal(30.5f, first.Max(v => v.Position.X), 3);
        Assert.Equal(19.5f, first.Min(v => v.Position.Y), 3);
        Assert.Equal(20.5f, first.Max(v => v.Position.Y), 3);
        Assert.All(first, v => Assert.Equal(Color.Red, v.Color));
        var second = d.Indices.Skip(6).Select(i => d.Vertices[i]).ToArray();
        Assert.Equal(4.5f, second.Min(v => v.Position.X), 3);
        Assert.Equal(5.5f, second.Max(v => v.Position.X), 3);
        Assert.Equal(15.5f, second.Max(v => v.Position.Y), 3);
        Assert.All(second, v => Assert.Equal(Color.Green, v.Color));
    }

    [Theory]
    [InlineData(GL.Lines, 5, 12, 1)]       // two lines, one end left over
    [InlineData(GL.LineStrip, 4, 18, 0)]   // three segments
    [InlineData(GL.LineStrip, 1, 0, 1)]    // no segment at all
    [InlineData(GL.Triangles, 7, 6, 1)]
    [InlineData(GL.Quads, 6, 6, 2)]
    public void PrimitivesTakeWholeGroupsOfVerticesAndWarnOfTheRest(int mode, int vertices, int indices, int leftOver)
    {
        // A line or a quad takes six indices, a triangle three. Five vertices as Lines give 2 * 6
        // = 12 with one left over; six as Quads give one quad, 6 indices, with two left over.
        var warnings = new List<string>();
        void Log(LogType t, string m, string s) { if (t == LogType.Warning) warnings.Add(m); }
        // The log event is static, so the handler is removed in the finally block even if drawing
        // throws, and does not outlive the test.
        EngineLog.MessageLogged += Log;
        try
        {
            GL.LoadPixelMatrix();
            GL.Begin(mode);
            // The points zigzag between y = 0 and y = 10, so three in a row never lie on one line
            // and no triangle is flat.
            for (int i = 0; i < vertices; i++) GL.Vertex3(10f * i, 10f * (i % 2), 0f);
            GL.End();
        }
        finally { EngineLog.MessageLogged -= Log; }
        // Summed over the draws because the strip of a single vertex has nothing to draw, and the
        // test does not care whether an empty draw is recorded.
        Assert.Equal(indices, device.Draws.Sum(d => d.Indices.Length));
        if (leftOver == 0) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains($"{leftOver} vertices"));
    }

    [Fact]
    public void SetPassBindsTheMaterialForTheDrawsThatFollow()
    {
        var red = new Material(Shader.Find("Sprites/Default")) { Color = Color.Red };
        var texture = new Texture2D(2, 2);
        red.MainTexture = texture;
        InFrame(() =>
        {
            GL.LoadPixelMatrix();
            Quad(0, 0, 1, 1);                                  // nothing bound: the plain sprite material
            // Binding affects only later draws: the quad before it keeps the plain material, whose
            // _Color is white.
            Assert.True(red.SetPass(0));
            GL.Begin(GL.Triangles);
            // Like the colour, the texture coordinate holds for the vertices that follow, so one
            // call covers three of them.
            GL.TexCoord2(0.5f, 1f);
            GL.Vertex3(0, 0, 0);
            GL.Vertex3(1, 0, 0);
            GL.Vertex3(1, 1, 0);
            GL.End();
        });
        Assert.Equal(2, device.Draws.Count);
        Assert.Equal(Vector4.One, device.Draws[0].Value("_Color")!.Value.Value);
        var d = device.Draws[1];
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), d.Value("_Color")!.Value.Value);
        Assert.Equal(texture.DeviceHandle, d.Texture);
        Assert.All(d.Vertices, v => Assert.Equal(new Vector2(0.5f, 1f), v.UV));
        // A change of material must start a new batch, since one batch cannot carry two sets of
        // uniforms.
        Assert.NotEqual(device.Draws[0].Batch, d.Batch);

        EngineObject.DestroyImmediate(red);
        // The binding outlives both the frame and the material, so the next draw finds a destroyed
        // one and must say so instead of using it.
        var e = Assert.Throws<InvalidOperationException>(() => Quad(0, 0, 1, 1));
        Assert.Contains("destroyed", e.Message);
    }

    /// <summary>
    /// Each row gives a call, the error it must raise and a piece of the message that points to the
    /// mistake. The last row pushes MaxStackDepth + 1 times, so the limit itself is allowed and one
    /// more is refused.
    /// </summary>
    public static TheoryData<string, Action, Type, string> Misuse => new()
    {
        { "pop on an empty stack", GL.PopMatrix, typeof(InvalidOperationException), "PushMatrix" },
        { "end without begin", GL.End, typeof(InvalidOperationException), "without Begin" },
        { "vertex outside begin", () => GL.Vertex3(0, 0, 0), typeof(InvalidOperationException), "outside Begin" },
        { "begin twice", () => { GL.Begin(GL.Lines); GL.Begin(GL.Lines); }, typeof(InvalidOperationException), "another Begin" },
        { "unknown mode", () => GL.Begin(3), typeof(ArgumentOutOfRangeException), "GL.Quads" },
        { "a second pass", () => new Material(Shader.Find("Sprites/Default")).SetPass(1), typeof(ArgumentOutOfRangeException), "'Sprites/Default'" },
        { "empty pixel rectangle", () => GL.LoadPixelMatrix(1f, 1f, 0f, 1f), typeof(ArgumentException), "distinct" },
        { "empty viewport", () => GL.Viewport(new Rect(0, 0, 0, 10)), typeof(ArgumentOutOfRangeException), "positive size" },
        { "matrix of NaN", () => GL.MultMatrix(new Matrix4x4 { M11 = float.NaN }), typeof(ArgumentException), "finite" },
        { "runaway push", () => { for (int i = 0; i <= GL.MaxStackDepth; i++) GL.PushMatrix(); }, typeof(InvalidOperationException), "PopMatrix is missing" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseIsAClearError(string why, Action call, Type error, string message)
    {
        // This form of Assert.Throws wants the exact type, so a derived exception would fail the
        // row.
        var e = Assert.Throws(error, call);
        Assert.True(e.Message.Contains(message), $"{why}: {e.Message}");
    }

    [Fact]
    public void InACameraHookTheMatricesAreTheCamerasAndTheDrawFollowsItsRenderers()
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 0f, -10f);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);               // the right half: 200x200 pixels, 100 a unit
        // A size of 1 means 2 units over 200 pixels, so 100 pixels a unit. The viewport's centre,
        // pixel 300, shows x = 1, so the quad's left edge at 0.5 lands at 300 - 50 = 250.
        cam.OrthographicSize = 1f;
        var r = host.Create("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f, 0.5f), 4f);
        r.Transform.Position = new Vector3(1f, 0f, 0f);
        Camera.OnPostRender += c => Quad(0.5f, -0.5f, 1.5f, 0.5f);
        host.Step();
        Assert.Equal(2, device.Draws.Count);
        var gl = device.Draws[1];
        // The hook runs after the camera's renderers, so its draw must come later in the sequence
        // and cover the sprite.
        Assert.True(gl.Sequence > device.Draws[0].Sequence);
        AssertCorners(Corners(250, 50, 350, 150), gl.Corners);
        var expected = cam.WorldToScreenPoint(new Vector3(0.5f, -0.5f, 0f));
        Assert.Equal(expected.X, gl.Corners.BottomLeft.X, 3);
        Assert.Equal(expected.Y, gl.Corners.BottomLeft.Y, 3);
        Assert.All(gl.Vertices, v => Assert.Equal(10f, v.Position.Z, 3));   // distance along the view

        // After the cameras the matrices are identity again and the viewport is the whole screen.
        Graphics.AfterCameras += () => Quad(0f, 0f, 1f, 1f);
        // The camera hook is still subscribed and draws again in this step, so the quad made after
        // the cameras is the last record. Identity matrices put its corner (0, 0) at the middle of
        // the screen, (200, 100).
        host.Step();
        AssertCorners(Corners(200, 100, 400, 200), device.Draws[^1].Corners);
    }

    [Fact]
    public void InAPerspectiveCameraHookVerticesLandWhereTheCameraSeesThemWithTheirDepth()
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var corner = new Vector3(1f, 1f, 5f);
        Camera.OnPostRender += c => Quad(-1f, -1f, 1f, 1f, 5f);
        host.Step();
        var d = Assert.Single(device.Draws);
        // The point (1, 1, 5) is the quad's top right corner, so the camera's own conversion gives
        // the pixel the draw must hit.
        var expected = cam.WorldToScreenPoint(corner);
        Assert.Equal(expected.X, d.Corners.TopRight.X, 2);
        Assert.Equal(expected.Y, d.Corners.TopRight.Y, 2);
        // W is the distance from the camera, 5 + 10 = 15.
        Assert.All(d.Vertices, v => Assert.Equal(15f, v.W, 3));    // the device divides by the distance
    }

    [Fact]
    public void ARenderTextureMadeActiveTakesTheDrawsAndClearsWithItsWholeArea()
    {
        var rt = new RenderTexture(40, 20);
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        Camera.OnPostRender += c =>
        {
            RenderTexture.Active = rt;                         // the camera's viewport does not carry over
            // Saves the camera's matrices while the texture is drawn to; the pop below puts them
            // back for whatever the camera still draws.
            GL.PushMatrix();
            // Loaded after the target is switched, so a unit is one pixel of the 40x20 texture and
            // the quad lands at exactly (1, 2) to (3, 4).
            GL.LoadPixelMatrix();
            GL.Clear(true, true, Color.Blue);
            Quad(1f, 2f, 3f, 4f, 5f);
            GL.PopMatrix();
            RenderTexture.Active = null;
        };
        host.Step();
        var target = rt.PrepareTarget(device);
        // The device records clears of other targets as well, so the texture's own is picked by
        // its id. Its viewport is the whole 40x20 area, not the quarter the camera's Rect would
        // give.
        var clear = Assert.Single(device.Clears, c => c.Target.Id == target.Id);
        Assert.Equal(new Rect(0, 0, 40, 20), clear.Viewport);
        Assert.True(clear.ClearColor && clear.ClearDepth);
        var d = Assert.Single(device.Draws, x => x.Target.Id == target.Id);
        AssertCorners(Corners(1, 2, 3, 4), d.Corners);
        Assert.Equal(5f, d.Vertices[0].Position.Z);            // a quad at a depth keeps it
        // Pixel (39, 19) is the far corner, outside the quad, so blue there proves that the clear
        // reached the whole texture.
        var px = device.ReadTargetPixels(target, 39, 19, 1, 1);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px);
    }

    [Fact]
    public void ClearInsideAViewportClearsOnlyIt()
    {
        var rt = new RenderTexture(8, 8);
        RenderTexture.Active = rt;
        // Paints the whole texture white first, so that pixels spared by the second clear can be
        // told apart.
        GL.Clear(false, true, Color.White);
        // Covers columns 0 to 3. Pixel (3, 7) is therefore the last black column and pixel (4, 0)
        // the first that stays white.
        GL.Viewport(new Rect(0, 0, 4, 8));
        GL.Clear(false, true, Color.Black);
        RenderTexture.Active = null;
        var target = rt.PrepareTarget(device);
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, device.ReadTargetPixels(target, 3, 7, 1, 1));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, device.ReadTargetPixels(target, 4, 0, 1, 1));
        Assert.False(device.Clears[^1].ClearDepth);
    }

    /// <summary>
    /// Builds a unit square whose first part is two triangles and whose second is a line along the
    /// diagonal, vertices 0 and 2. Both use the same four vertices, and the second part exists only
    /// once SubMeshCount is 2.
    /// </summary>
    private static Mesh TwoPartMesh()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            Colors = new[] { Color.Red, Color.Red, Color.Green, Color.Green },
            SubMeshCount = 2,
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.SetIndices(new[] { 0, 2 }, MeshTopology.Lines, 1);
        return mesh;
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void DrawMeshNowDrawsTheSubMeshesThroughTheMatrixAndTheMatrices(int subMesh, int draws)
    {
        // The sub-mesh index -1 means the whole mesh and so gives one draw per part, triangles
        // first.
        var mesh = TwoPartMesh();
        var m = new Material(Shader.Find("Sprites/Default")) { Color = Color.Blue };
        InFrame(() =>
        {
            m.SetPass(0);
            GL.LoadPixelMatrix();
            GL.MultMatrix(Matrix4x4.CreateTranslation(100f, 0f, 0f));
            // The mesh's own matrix applies before the current model matrix: vertex (1, 1) becomes
            // (10, 10), then (10, 60), and the earlier translation takes it to (110, 60).
            Graphics.DrawMeshNow(mesh, Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(0f, 50f, 0f), subMesh);
        });
        Assert.Equal(draws, device.Draws.Count);
        Assert.All(device.Draws, d => Assert.Equal(new Vector4(0f, 0f, 1f, 1f), d.Value("_Color")!.Value.Value));
        // For -1 this block and the next both run, one reading the first draw and the other the
        // last.
        if (subMesh != 1)
        {
            var tri = device.Draws[0];
            Assert.Equal(6, tri.Indices.Length);
            Assert.Equal(new Vector2(100f, 50f), XY(tri.Vertices[0]));
            Assert.Equal(new Vector2(110f, 60f), XY(tri.Vertices[2]));
            Assert.Equal(Color.Green, tri.Vertices[2].Color);
        }
        if (subMesh != 0)
        {
            var line = device.Draws[^1];
            Assert.Equal(6, line.Indices.Length);                 // one diagonal as a one-pixel quad
            var used = line.Indices.Select(i => line.Vertices[i]).ToArray();
            // The diagonal goes from (100, 50) to (110, 60), and the half pixel added at the ends
            // takes it past 100 and 110.
            Assert.True(used.Max(v => v.Position.X) > 110f && used.Min(v => v.Position.X) < 100f);
        }
    }

    [Fact]
    public void DrawMeshNowAtAPositionAndRotationAndItsErrors()
    {
        var mesh = TwoPartMesh();
        GL.LoadPixelMatrix();
        // The rotation turns about the mesh's origin before the position is added, so vertex 2
        // goes from (1, 1) to (-1, 1) and on to (49, 51).
        Graphics.DrawMeshNow(mesh, new Vector3(50f, 50f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 0);
        var d = Assert.Single(device.Draws);
        Assert.Equal(49f, d.Vertices[2].Position.X, 3);           // (1, 1) turned a quarter: (-1, 1)
        Assert.Equal(50f, d.Vertices[3].Position.X, 3);
        Assert.Equal(51f, d.Vertices[2].Position.Y, 3);

        // The mesh has parts 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshNow(mesh, Matrix4x4.Identity, 2));
        Assert.Throws<ArgumentNullException>(() => Graphics.DrawMeshNow(null!, Matrix4x4.Identity));
        EngineObject.DestroyImmediate(mesh);
        // A destroyed mesh is still a non-null reference, so it gets a plain ArgumentException,
        // distinct from the one for null.
        Assert.Throws<ArgumentException>(() => Graphics.DrawMeshNow(mesh, Matrix4x4.Identity));
    }

    [Fact]
    public void AnEngineResetForgetsTheBindingTheStackAndAnOpenBegin()
    {
        // These four lines leave a material bound, a matrix on the stack, a changed projection and
        // an open Begin, one leftover for each check below.
        new Material(Shader.Find("Sprites/Default")).SetPass(0);
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        GL.Begin(GL.Lines);
        // Ends the first engine early. The class's own Dispose calls this again after the test, so
        // the host has to bear a second call.
        host.Dispose();
        using var next = new EngineTestHost();
        Assert.Null(GL.BoundMaterial);
        Assert.Equal(Matrix4x4.Identity, GL.Projection);
        Assert.Throws<InvalidOperationException>(GL.PopMatrix);
        // Begin refuses to start inside another, so getting past this line shows that the earlier
        // one was forgotten.
        GL.Begin(GL.Lines);                                     // no Begin left open
        GL.End();
    }
}
