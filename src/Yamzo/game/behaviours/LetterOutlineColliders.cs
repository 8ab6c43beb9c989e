// Tools that prepare the touchable 3D letters of the letter games while a scene is authored:
// photograph each letter mesh with an off-screen orthographic camera and give the letter the traced
// outline as a 2D polygon, thin such polygons on nearly straight runs, and note reference corners
// of two letter meshes. Nothing in play calls them.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri;

/// <summary>
/// Traces one letter at a time: GetAllChild shows a letter and schedules CreatePolygonCollider2D,
/// which starts WaitSomething, which calls CreatePolygonCollider; that raises count and calls
/// GetAllChild again until the list is done.
/// </summary>
public sealed class QA_CreatePolygonColliderOnMesh : Behaviour
{
    /// <summary>
    /// The number behind each name is passed unchanged as the render texture's depth argument, so
    /// it must stay a depth the engine accepts.
    /// </summary>
    public enum NumberOfBits
    {
        ZIRO = 0,
        SIXTEEN = 16,
        TWENTY_FOUR = 24,
    }

    public const string PictureObjectName = "QA_LetterOutlinePicture";
    public const float PassDelay = 0.5f;
    private const int PictureSize = 2048;

    public SceneObject? parentObj;
    public int sizeTexture = 512;
    public NumberOfBits numnerOfBits = NumberOfBits.SIXTEEN;
    public RenderTextureFormat renderTextureFormat = RenderTextureFormat.ARGB32;
    public Camera? camera;
    public RenderTexture? renderTexture;
    public Texture2D? myTexture2D;
    public SpriteRenderer? newSprite;
    public Vector2[] _points = Array.Empty<Vector2>();
    /// <summary>
    /// The letters to trace, in order; count is the index of the one being worked on, so the list
    /// must not change during a run.
    /// </summary>
    public List<SceneObject> child = new();
    public int count;

    public void StartAction()
    {
        CreateCameraAndSetBaseParam();
        SetRenderTextureToCamera();
    }

    private void CreateCameraAndSetBaseParam()
    {
        var holder = new SceneObject("RenderCamera");
        camera = holder.AddComponent<Camera>();
        holder.Transform.Position = new Vector3(-5000, 0, 0);
        camera.Orthographic = true;
        camera.OrthographicSize = 160;
        // Only depth is cleared, not colour, so a reused texture would still show the previous
        // letter; CreateRenderTexture therefore makes a new one for each.
        camera.ClearFlags = CameraClearFlags.Depth;
        if (!parentObj.IsAlive()) throw new InvalidOperationException("QA_CreatePolygonColliderOnMesh needs parentObj: the root of the letters to trace.");
        parentObj!.Transform.SetParent(holder.Transform);
        parentObj.Transform.LocalPosition = new Vector3(0, 0, 100);

        // Inactive letters are collected too. Each is centred in front of the camera and hidden,
        // so that GetAllChild can show exactly one per picture.
        foreach (var t in holder.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (t == parentObj.Transform || t == holder.Transform) continue;
            t.LocalPosition = Vector3.Zero;
            t.SceneObject.SetActive(false);
            child.Add(t.SceneObject);
        }
        if (child.Count > 0) GetAllChild();
    }

    private void GetAllChild()
    {
        CreateRenderTexture();
        SetRenderTextureToCamera();
        child[count].SetActive(true);
        // The delay gives the camera time to draw the letter into the new texture before its
        // pixels are read.
        Invoke(nameof(CreatePolygonCollider2D), PassDelay);
    }

    private void CreateRenderTexture()
    {
        renderTexture = new RenderTexture(sizeTexture, sizeTexture, (int)numnerOfBits, renderTextureFormat);
        renderTexture.Create();
    }

    private void SetRenderTextureToCamera()
    {
        if (camera.IsAlive()) camera!.TargetTexture = renderTexture;
    }

    private void CreatePolygonCollider2D()
    {
        myTexture2D = new Texture2D(PictureSize, PictureSize, TextureFormat.ARGB32, mipChain: false);
        var previous = RenderTexture.Active;
        // ReadPixels copies from the active render texture, so ours is made active for the read
        // and the previous one is put back afterwards.
        RenderTexture.Active = renderTexture;
        myTexture2D.ReadPixels(new Rect(0, 0, renderTexture!.Width, renderTexture.Height), 0, 0);
        RenderTexture.Active = previous;
        myTexture2D.Apply();

        var picture = new SceneObject(PictureObjectName);
        newSprite = picture.AddComponent<SpriteRenderer>();
        // The zero pivot measures the outline from the picture's lower left corner at 10000 pixels
        // per unit, so 2048 pixels span 0.2048 units. The constants in CreatePolygonCollider
        // depend on both.
        newSprite.Sprite = Sprite.Create(myTexture2D, new Rect(0, 0, myTexture2D.Width, myTexture2D.Height), Vector2.Zero, 10000f);
        picture.AddComponent<PolygonCollider2D>();
        picture.Transform.Position = new Vector3(-6000, 0, 0);
        StartRoutine(WaitSomething());
    }

    private IEnumerator WaitSomething()
    {
        while (true)
        {
            var picture = SceneObject.Find(PictureObjectName);
            if (picture.IsAlive())
            {
                CreatePolygonCollider(picture!);
                yield break;
            }
            yield return null;
        }
    }

    private void CreatePolygonCollider(SceneObject picture)
    {
        _points = picture.GetComponent<PolygonCollider2D>()!.Points;
        DestroyImmediate(picture);
        // Shifts the origin into the picture and scales down: (0.1026, 0.1025) becomes (0, 0), and
        // an x of 0.2048 becomes about 0.016.
        for (int i = 0; i < _points.Length; i++)
            _points[i] = new Vector2((_points[i].X - 0.1026f) / 6.4f, (_points[i].Y - 0.1025f) / 6.4f);

        var letter = child[count];
        var collider = letter.GetComponent<PolygonCollider2D>() ?? letter.AddComponent<PolygonCollider2D>();
        collider.Points = _points;
        // Moved away and hidden, the finished letter cannot appear in the next picture.
        letter.Transform.Position = new Vector3(-7000, 0, 0);
        letter.SetActive(false);
        count++;
        // Only the field gets a new array; the points just handed to the collider are not emptied.
        _points = Array.Empty<Vector2>();

        if (count == child.Count) ResetAllVariables();
        else GetAllChild();
    }

    /// <summary>
    /// Clears the index and the list together, so the next StartAction begins at its own first
    /// letter.
    /// </summary>
    private void ResetAllVariables()
    {
        count = 0;
        child = new List<SceneObject>();
    }
}

public sealed class QA_OptimizePolCollider : Behaviour
{
    public SceneObject? parent;
    /// <summary>
    /// Tolerance in degrees around a straight 180. The test is strict: with 5, a corner of 176 goes
    /// and one of 175 stays; with 0 nothing is removed.
    /// </summary>
    public float range;
    public bool createNewPolygonCollider;
    public Vector2[] points = Array.Empty<Vector2>();
    public List<Vector2> pointsList = new();
    public List<float> angle = new();
    public int count;

    public void ResetValue()
    {
        points = Array.Empty<Vector2>();
        pointsList = new List<Vector2>();
        angle = new List<float>();
    }

    /// <summary>
    /// Looks at the parent and its descendants but passes over inactive objects. The tracing tool
    /// leaves its letters inactive, so they must be activated first.
    /// </summary>
    public void GetAllChild()
    {
        if (!parent.IsAlive()) return;
        foreach (var t in parent!.GetComponentsInChildren<Transform>())
        {
            var go = t.SceneObject;
            if (go.ActiveInHierarchy && go.GetComponent<PolygonCollider2D>() is not null && go.GetComponent<MeshFilter>() is not null)
                OptimizePolCollider(go);
        }
    }

    public void OptimizePolCollider(SceneObject go)
    {
        var source = go.GetComponent<PolygonCollider2D>()
            ?? throw new InvalidOperationException($"{go.Name} has no 2D polygon collider to thin.");
        points = source.Points;
        pointsList = new List<Vector2>(points);
        angle = new List<float>();
        // angle[j] is the corner at pointsList[j + 1], measured once on the full outline.
        for (int k = 2; k <= pointsList.Count - 2; k++)
            angle.Add(GetAngle(pointsList[k - 2], pointsList[k - 1], pointsList[k]));

        for (int j = 0; j < angle.Count - 1;)
        {
            if (180f - range < angle[j] && angle[j] < 180f + range)
            {
                // Both lists shrink together to keep that pairing, and j stays put because the
                // next corner has moved into its place.
                angle.RemoveAt(j);
                pointsList.RemoveAt(j + 1);
            }
            else j++;
        }

        // With a new collider the source keeps its full outline beside the thinned one; otherwise
        // the source is overwritten.
        var target = createNewPolygonCollider ? go.AddComponent<PolygonCollider2D>() : source;
        target.Points = pointsList.ToArray();
    }

    /// <summary>
    /// Angle at b in degrees: (0,0), (1,0), (2,0) gives 180, and (0,0), (1,0), (1,1) gives 90.
    /// Coinciding neighbours give 0. The clamp keeps rounding from pushing Acos outside its domain.
    /// </summary>
    public float GetAngle(Vector2 a, Vector2 b, Vector2 c)
    {
        var u = Normalised(b - a);
        var v = Normalised(b - c);
        if (u.Length() * v.Length() < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f)) * 57.29578f;
    }

    private static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}

public sealed class QA_Fix3DLetterPosition : Behaviour
{
    public SceneObject? etalon;
    public SceneObject? test;
    public List<SceneObject> otherLetter = new();
    public Mesh? etalonMesh;
    public Mesh? testMesh;
    /// <summary>
    /// Holds the minimum corner of the mesh bounds, not their centre.
    /// </summary>
    public Vector3 etalonBoundsCenter;
    public Vector3 testBoundsCenter;

    /// <summary>Records the minimum corners of the two meshes' bounds; nothing moves.</summary>
    public void FixLetterPosition()
    {
        etalonMesh = MeshOf(etalon, nameof(etalon));
        etalonBoundsCenter = etalonMesh.Bounds.Min;
        testMesh = MeshOf(test, nameof(test));
        testBoundsCenter = testMesh.Bounds.Min;
    }

    /// <summary>
    /// A dead object, a missing mesh filter and an empty mesh all end in the same exception, which
    /// names the field to fill.
    /// </summary>
    private static Mesh MeshOf(SceneObject? go, string field)
        => (go.IsAlive() ? go!.GetComponent<MeshFilter>()?.SharedMesh : null)
           ?? throw new InvalidOperationException($"QA_Fix3DLetterPosition.{field} needs an object with a mesh.");
}
