// A triangle of three vertices: distances to its edges, winding by the sign of each edge's cross
// product (made orientation-independent), barycentric weights, and ScanBarycentric, which
// reports the pixels whose centres the triangle covers with the weights of its three vertices
// (or, extrapolating, every viewport pixel with weights computed in floating point). The covered
// pixels come from the fixed-point scan converter in TriangleScan.
using System;
using System.Numerics;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Rasterization;

public partial class TriangleRasterizer : ShapeRasterizer
{
    protected Vector2 vertex0, vertex1, vertex2;
    protected Vector2 edge0, edge1, edge2;
    protected Vector2 scaledEdge0, scaledEdge1, scaledEdge2;
    protected Vector2 orientedEdge0, orientedEdge1, orientedEdge2;
    protected Vector2 barycentricFactor1, barycentricFactor2;

    /// <summary>Subpixel precision of the fixed-point scan, 0 to 16 bits (values beyond act as the nearest).</summary>
    public int SubpixelBits { get; set; } = 4;

    public Vector2 Vertex0 => vertex0;
    public Vector2 Vertex1 => vertex1;
    public Vector2 Vertex2 => vertex2;

    /// <summary>A degenerate triangle (area 0) gets orientation +1 and non-finite barycentric factors.</summary>
    public void Set(Vector2 vertex0, Vector2 vertex1, Vector2 vertex2)
    {
        this.vertex0 = vertex0;
        this.vertex1 = vertex1;
        this.vertex2 = vertex2;
        edge0 = vertex1 - vertex0;
        edge1 = vertex2 - vertex1;
        edge2 = vertex0 - vertex2;
        scaledEdge0 = ScaleEdge(edge0);
        scaledEdge1 = ScaleEdge(edge1);
        scaledEdge2 = ScaleEdge(edge2);
        float area = edge0.X * edge2.Y - edge0.Y * edge2.X;
        orientation = area >= 0f ? 1 : -1;
        orientedEdge0 = edge0 * orientation;
        orientedEdge1 = edge1 * orientation;
        orientedEdge2 = edge2 * orientation;
        barycentricFactor1 = edge2 / area;
        barycentricFactor2 = edge0 / area;
    }

    /// <summary>edge / |edge|², or (0, 0) for an edge too short to divide by.</summary>
    public static Vector2 ScaleEdge(Vector2 edge)
    {
        float squared = edge.X * edge.X + edge.Y * edge.Y;
        return squared > float.Epsilon ? edge / squared : Vector2.Zero;
    }

    public override void Evaluate(Vector2 point, out float squaredDistance, out float windingNumber)
    {
        squaredDistance = float.PositiveInfinity;
        bool inside = true;
        Edge(point, vertex0, edge0, scaledEdge0, orientedEdge0, ref squaredDistance, ref inside);
        Edge(point, vertex1, edge1, scaledEdge1, orientedEdge1, ref squaredDistance, ref inside);
        Edge(point, vertex2, edge2, scaledEdge2, orientedEdge2, ref squaredDistance, ref inside);
        windingNumber = inside ? 1f : 0f;
    }

    private static void Edge(Vector2 point, Vector2 start, Vector2 edge, Vector2 scaled, Vector2 oriented, ref float squaredDistance, ref bool inside)
    {
        var d = point - start;
        float t = Math.Clamp(Vector2.Dot(d, scaled), 0f, 1f);
        float squared = (d - t * edge).LengthSquared();
        if (squared < squaredDistance) squaredDistance = squared;
        if (!(d.X * oriented.Y - d.Y * oriented.X > 0f)) inside = false;
    }

    /// <summary>The weights of vertex0, vertex1 and vertex2 at the point; negative outside the triangle.</summary>
    public Vector3 GetBarycentric(Vector2 point)
    {
        var d = point - vertex0;
        float b1 = d.X * barycentricFactor1.Y - d.Y * barycentricFactor1.X;
        float b2 = d.X * barycentricFactor2.Y - d.Y * barycentricFactor2.X;
        return new Vector3(1f - b1 - b2, b1, b2);
    }

    /// <summary>The covered pixels with their weights (nothing when culled); with extrapolate every viewport pixel.</summary>
    public void ScanBarycentric(Action<int, int, Vector3> callback, bool extrapolate = false)
    {
        if (extrapolate)
        {
            for (int y = viewport.Min.Y; y < viewport.Max.Y; y++)
                for (int x = viewport.Min.X; x < viewport.Max.X; x++)
                    callback(x, y, GetBarycentric(new Vector2(x + 0.5f, y + 0.5f)));
            return;
        }
        if (IsCulled) return;
        var helper = new RasterizationHelper();
        helper.Initialize(vertex0, vertex1, vertex2, orientation, SubpixelBits);
        if (helper.CalculateBoundaries(viewport)) helper.Rasterize(callback);
    }
}
