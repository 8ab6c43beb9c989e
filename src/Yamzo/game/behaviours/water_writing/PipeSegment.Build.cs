// The one-time build of a pipe, called by its pipe system in flow order with a running distance
// shared by the whole line: the flow direction, the tube mesh's distance code or the balloon's
// drop points joined to its neighbours' mouths, the centre line of path points, its
// simplification and the balloon's water-drops mesh. The drawing stage sees no vertex z, so a
// drop's length fraction also rides in the second texture channel of the water mesh, as the
// direction (cos, sin) of the angle fraction × 90°: that channel reaches the GPU normalised.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public abstract partial class PipeSegment
{
    /// <summary>
    /// Vertices in one cross row of the tube mesh: the first and last of a row lie on its two
    /// edges, so their midpoint is the centre line. A mesh of another row width would be cut into
    /// false rows.
    /// </summary>
    private const int RowSize = 7;

    /// <summary>
    /// The order matters: the direction decides how the distance code and path run, Initialize
    /// fills drops_data for the path, and the path yields the simplified line the water mesh is cut
    /// from. Run it once, since a second run would join a balloon to its neighbours' mouths again.
    /// </summary>
    public void Build(double spatial_resolution, ref double accum_dist, ref Vector3 accum_last_p)
    {
        DetectDirection();
        Initialize();
        CreatePathPoints(spatial_resolution, ref accum_dist, ref accum_last_p);
        CreateWaterDrops(spatial_resolution);
    }

    private void DetectDirection()
    {
        // A direction already set is kept. Otherwise water comes from a neighbour whose direction
        // is known: through end 0 gives 1, through end 1 gives -1. Failing that, a pipe linked at
        // one end only fills from its hanging end. With neither, it stays 0 and is treated as
        // forward.
        if (flow_direction != 0) return;
        if (end0 is { Linked: true } && end0.pipe!.flow_direction != 0) flow_direction = 1;
        else if (end1 is { Linked: true } && end1.pipe!.flow_direction != 0) flow_direction = -1;
        else if (hangingEndID != -1) flow_direction = hangingEndID == 0 ? 1 : -1;
    }

    public void Initialize()
    {
        if (isBallon) InitializeBalloon();
        else InitializeTube();
    }

    private void InitializeTube()
    {
        var skin = GetComponent<SkinnedMeshRenderer>();
        var shared = skin.IsAlive() ? skin!.SharedMesh : null;
        var global = skin.GetSkinnedVertices(Space.World, 2);
        if (global is null || !shared.IsAlive())
            throw new InvalidOperationException($"Pipe '{Name}': a tube needs a skinned mesh renderer with a mesh.");
        int vcount = global.Length;
        if (vcount == 0 || vcount % RowSize != 0)
            throw new InvalidOperationException($"Pipe '{Name}': the tube mesh has {vcount} vertices, not whole rows of {RowSize}.");
        int rows = vcount / RowSize;
        // A tube's drop points are made from its rows, replacing what the field held: x and y are
        // the row's centre in local space, z half the row's width.
        drops_data = new Vector3[rows];
        final_distance = 0f;
        var distance = new float[vcount];
        var toLocal = Transform.WorldToLocalMatrix;
        var previous = Vector3.Zero;
        for (int k = 0; k < rows; k++)
        {
            var a = global[RowSize * k];
            var c = (a + global[RowSize * k + RowSize - 1]) * 0.5f;
            // Length is summed in world units between row centres, and all seven vertices of a row
            // get the same value, so the water front runs straight across the tube.
            if (k > 0) final_distance += Vector3.Distance(previous, c);
            previous = c;
            for (int j = 0; j < RowSize; j++) distance[RowSize * k + j] = final_distance;
            var lc = Vector3.Transform(c, toLocal);
            drops_data[k] = new Vector3(lc.X, lc.Y, Vector3.Distance(Vector3.Transform(a, toLocal), lc));
        }

        var meshColors = GetMeshColors(shared!, vcount);
        var colors = new Color[vcount];
        for (int i = 0; i < vcount; i++)
        {
            // Rows at 0, 2 and 8 give 0, 0.25 and 1, and with backward flow 1, 0.75 and 0, so 0 is
            // where the water enters. A tube of no length avoids the division by zero.
            float v = final_distance > 0f ? distance[i] / final_distance : 0f;
            if (flow_direction < 0) v = 1f - v;
            // The fraction is spread over red, green and blue; alpha stays the mesh's own.
            var code = MathUtils.EncodeFloatRgba(v);
            colors[i] = new Color(code.X, code.Y, code.Z, meshColors[i].A);
        }

        // The colours go into a copy, because the shared mesh may serve other pipes that have
        // another direction.
        var mesh = Instantiate(shared!);
        mesh.Colors = colors;
        var uv = shared!.UV;
        // Each vertex also gets the texture point at the middle of its row, taken from the two
        // edge vertices. These stay zero when the mesh has no full set of texture coordinates.
        var centre = new Vector2[vcount];
        if (uv.Length == vcount)
            for (int k = 0; k < rows; k++)
            {
                var mid = (uv[RowSize * k] + uv[RowSize * k + RowSize - 1]) * 0.5f;
                for (int j = 0; j < RowSize; j++) centre[RowSize * k + j] = mid;
            }
        mesh.UV3 = centre;

        // Each pipe needs its own material instance, as the fill amount set on it later belongs to
        // this pipe alone.
        var template = skin!.SharedMaterial;
        var material = template.IsAlive() ? new Material(template!) : new Material(Material.DefaultSprite);
        material.SetFloat("_InflationScale", InflationScale);
        // A direction not yet known counts as forward, as the distance code does.
        var entry = flow_direction < 0 ? end1 : end0;
        var exit = flow_direction < 0 ? end0 : end1;
        material.SetFloat("_InflateEnd0", entry?.inflation ?? 0f);
        material.SetFloat("_InflateEnd1", exit?.inflation ?? 0f);

        // Baking freezes the bent shape: the world vertices return to local space and a plain
        // renderer replaces the skinned one, so moving the bones afterwards no longer bends the
        // tube. Unbaked, the skin stays and takes the new mesh and material.
        if (BakeVertices)
        {
            var local = new Vector3[vcount];
            for (int i = 0; i < vcount; i++) local[i] = Vector3.Transform(global[i], toLocal);
            mesh.Vertices = local;
            mesh.RecalculateBounds();
            skin.Enabled = false;
            Destroy(skin);
            SceneObject.EnsureComponent<MeshFilter>().SharedMesh = mesh;
            SceneObject.EnsureComponent<MeshRenderer>().SharedMaterial = material;
        }
        else
        {
            skin.SharedMesh = mesh;
            skin.SharedMaterial = material;
        }
        ActiveMaterial = material;
    }

    /// <summary>
    /// The mouths of linked tubes become the first and last drop points, so the water meets the
    /// tube without a gap. The two flags record which of them were added and are read by
    /// CreatePathPoints.
    /// </summary>
    private void InitializeBalloon()
    {
        var list = new List<Vector3>(drops_data.Length + 2);
        exclude_first_point = AddDropData(list, end0);
        list.AddRange(drops_data);
        exclude_last_point = AddDropData(list, end1);
        drops_data = list.ToArray();
    }

    /// <summary>A balloon linked to a tube begins or ends at the tube's mouth, with its width.</summary>
    private bool AddDropData(List<Vector3> drops_data_ext, PipeEnd? endI)
    {
        // Nothing is added for an open end or a balloon neighbour; the track then begins or ends
        // at its own drop point.
        if (endI is null || !endI.pipe.IsAlive() || endI.pipe!.isBallon) return false;
        var partner = endI.GetEnd();
        if (partner is null || !partner.tfm.IsAlive())
        {
            if (ToleratesMissingEnds) return false;
            throw new InvalidOperationException($"Pipe '{Name}': the end of '{endI.pipe.Name}' it is linked to has no transform.");
        }
        // The mouth is brought into this pipe's space, and its width is halved because z of a drop
        // point is a radius.
        var p = Transform.InverseTransformPoint(partner.tfm!.Position);
        drops_data_ext.Add(new Vector3(p.X, p.Y, CalcOtherDropSize(partner) / 2f));
        return true;
    }

    /// <summary>The mesh's colours, lengthened to <paramref name="vcount"/> from its 32-bit colours, else zeros.</summary>
    private static Color[] GetMeshColors(Mesh mesh, int vcount)
    {
        if (vcount < 0) vcount = mesh.VertexCount;
        var colors = mesh.Colors;
        // This may be the longer array; the caller reads only the first vcount entries.
        if (colors.Length >= vcount) return colors;
        var bytes = mesh.Colors32;
        var result = new Color[vcount];
        Array.Copy(colors, result, colors.Length);
        for (int i = colors.Length; i < vcount && i < bytes.Length; i++)
            result[i] = new Color(bytes[i].R / 255f, bytes[i].G / 255f, bytes[i].B / 255f, bytes[i].A / 255f);
        return result;
    }

    /// <summary>
    /// Walks the drop points in flow order and samples a curve through them. Each path point holds
    /// local x, y and radius, with the distance along the whole line in w. Both ref values carry on
    /// into the next pipe; without drop points they stay unchanged.
    /// </summary>
    public void CreatePathPoints(double spatial_resolution, ref double accum_dist, ref Vector3 accum_last_p)
    {
        if (drops_data.Length == 0) return;
        path_points = new List<Vector4>();
        var spline = isLinear ? new SplineInterpolator(SplineType.Linear) : new SplineInterpolator(SplineType.Hermite) { Tension = 0f, Bias = 0f };
        int last = drops_data.Length - 1;
        int dir = flow_direction >= 0 ? 1 : -1;
        int start = dir > 0 ? 0 : last, end = dir > 0 ? last : 0;
        // Only the line's very first sample has no predecessor, so it becomes its own and adds 0.
        // In later pipes the first sample adds the distance from the previous pipe's last one,
        // which counts the gap at the joint.
        bool first = accum_dist <= float.Epsilon;
        ManualSegmentStart = (float)accum_dist;
        ManualSegmentFinish = (float)(accum_dist + 0.25 * spatial_resolution);
        int manualStart = exclude_first_point ? start + dir : start;
        int manualEnd = exclude_last_point ? end - dir : end;
        var boundaries = new List<int> { 0 };
        var toGlobal = Transform.LocalToWorldMatrix;
        // Each pass covers the span from v to its next point; the outer two points only shape the
        // curve and repeat the end point at the track's ends. A single drop point gives no span
        // and no path.
        for (int v = start; start != end && v != end; v += dir)
        {
            Vector3 p0 = D(v - dir), p1 = D(v), p2 = D(v + dir), p3 = D(v + 2 * dir);
            Vector3 g0 = G(p0), g1 = G(p1), g2 = G(p2), g3 = G(p3);
            if (v == manualStart) ManualSegmentStart = (float)accum_dist;
            if (v == manualEnd) ManualSegmentFinish = (float)accum_dist;
            // The length of all three chords is used, which samples more densely than the span
            // alone needs: points 10 apart at resolution 2 give 30 / 1.9, so 16 steps for 10
            // units.
            double span = Vector3.Distance(g1, g0) + Vector3.Distance(g2, g1) + Vector3.Distance(g3, g2);
            double steps = Math.Ceiling(span / (0.95 * spatial_resolution));
            // At least 5 steps and at most a million; a zero resolution gives an infinite or
            // undefined count and falls back to 5.
            int n = double.IsFinite(steps) && steps > 5 ? (int)Math.Min(steps, 1_000_000) : 5;
            int upTo = v == manualEnd ? n : n - 1;
            for (int i = 0; i <= upTo; i++)
            {
                var w = spline[(float)i / n];
                var q = w.X * g0 + w.Y * g1 + w.Z * g2 + w.W * g3;
                if (first) accum_last_p = q;
                accum_dist += Vector2.Distance(new Vector2(accum_last_p.X, accum_last_p.Y), new Vector2(q.X, q.Y));
                var local = w.X * p0 + w.Y * p1 + w.Z * p2 + w.W * p3;
                path_points.Add(new Vector4(local.X, local.Y, local.Z, (float)accum_dist));
                accum_last_p = q;
                first = false;
            }
            // Remembers where each span ends, so that simplification runs span by span and cannot
            // drop those points.
            boundaries.Add(path_points.Count - 1);
        }
        if (!isBallon) return;
        simplified_points = new List<Vector4>();
        for (int k = 0; k + 1 < boundaries.Count; k++)
            SimplifyPath(path_points, simplified_points, 0.5f * (float)spatial_resolution, boundaries[k], boundaries[k + 1]);

        Vector3 D(int i) => drops_data[Math.Clamp(i, 0, last)];
        // The z of a drop point is a radius, not a depth, so it is zeroed before the transform and
        // cannot shift the world position.
        Vector3 G(Vector3 p) => Vector3.Transform(new Vector3(p.X, p.Y, 0f), toGlobal);
    }

    /// <summary>Ramer–Douglas–Peucker on x and y between <paramref name="i0"/> and <paramref name="i1"/> (negative:
    /// the last point); z and w ride along. Consecutive ranges share their boundary point.</summary>
    internal static void SimplifyPath(List<Vector4> points, List<Vector4> kept_points, float epsilon, int i0, int i1)
    {
        if (i1 < 0) i1 = points.Count - 1;
        while (true)
        {
            var a = points[i0];
            var b = points[i1];
            var u = new Vector3(b.X - a.X, b.Y - a.Y, 0f);
            // Ends nearly on the same spot give no usable direction; zero then makes every
            // distance 0 and only the range's end is kept.
            u = u.Length() > 1e-5f ? Vector3.Normalize(u) : Vector3.Zero;
            int far = -1;
            float best = 0f;
            for (int j = i0 + 1; j < i1; j++)
            {
                // With a unit direction the cross product's length is the distance from the chord:
                // for a chord from (0,0) to (10,0), the point (4,3) gives 3.
                var d = Vector3.Cross(u, new Vector3(points[j].X - a.X, points[j].Y - a.Y, 0f)).Length();
                if (d > best) { best = d; far = j; }
            }
            if (far < 0 || best <= epsilon) break;
            // The left half is finished first and the loop goes on with the right half, so points
            // are kept in path order.
            SimplifyPath(points, kept_points, epsilon, i0, far);
            i0 = far;
        }
        // Only the very first range adds its start; every later one starts at the point just added
        // as an end.
        if (kept_points.Count == 0) kept_points.Add(points[i0]);
        kept_points.Add(points[i1]);
    }

    public void CreateWaterDrops(double spatial_resolution)
    {
        if (!isBallon) return;
        // Simplification leaves the list empty when the path had no span, that is, with fewer than
        // two drop points.
        if (simplified_points.Count == 0)
            throw new InvalidOperationException($"Pipe '{Name}': a balloon needs at least two drop points to carry water.");
        if (!WaterMaterial.IsAlive())
            throw new InvalidOperationException($"Pipe '{Name}': a balloon needs a water material (its own or its pipe system's).");
        water_drops_obj = new SceneObject("water_drops");
        var t = water_drops_obj.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = new Vector3(0f, 0f, WaterZOffset);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var filter = water_drops_obj.EnsureComponent<MeshFilter>();
        var renderer = water_drops_obj.EnsureComponent<MeshRenderer>();

        // Must come before the scale below, because Resample sets final_distance.
        var resampled = Resample((float)spatial_resolution);
        float s = final_distance > float.Epsilon ? 1f / final_distance : 1f;
        int count = resampled.Count;
        var vertices = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var fraction = new Vector2[count * 4];
        var colors = new Color[count * 4];
        var triangles = new int[count * 6];
        for (int k = 0; k < count; k++)
        {
            var (x, y, r, l) = (resampled[k].X, resampled[k].Y, resampled[k].Z, resampled[k].W);
            // The four corners share one random colour, so it is constant over a drop and differs
            // between drops.
            var random = new Color(Engine.Random.Value, Engine.Random.Value, Engine.Random.Value, Engine.Random.Value);
            int b = k * 4;
            float z = s * l;
            var angle = z * MathF.PI / 2f;
            // A fraction of 0 gives (1, 0), 0.5 about (0.707, 0.707) and 1 gives (0, 1). The
            // length is 1 already, so normalising changes nothing and the angle can be read back.
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            vertices[b] = new Vector3(x - r, y - r, z);
            vertices[b + 1] = new Vector3(x - r, y + r, z);
            vertices[b + 2] = new Vector3(x + r, y + r, z);
            vertices[b + 3] = new Vector3(x + r, y - r, z);
            uv[b] = new Vector2(0f, 0f);
            uv[b + 1] = new Vector2(0f, 1f);
            uv[b + 2] = new Vector2(1f, 1f);
            uv[b + 3] = new Vector2(1f, 0f);
            for (int j = 0; j < 4; j++) { colors[b + j] = random; fraction[b + j] = direction; }
            // Two triangles per square: the third drop has b = 8 and ti = 12, giving 8, 9, 10 and
            // 8, 10, 11.
            int ti = k * 6;
            (triangles[ti], triangles[ti + 1], triangles[ti + 2]) = (b, b + 1, b + 2);
            (triangles[ti + 3], triangles[ti + 4], triangles[ti + 5]) = (b, b + 2, b + 3);
        }
        var mesh = new Mesh { Name = "water_drops" };
        mesh.Vertices = vertices;
        mesh.UV = uv;
        mesh.UV2 = fraction;
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        filter.SharedMesh = mesh;
        var material = new Material(WaterMaterial!);
        renderer.SharedMaterial = material;
        ActiveMaterial = material;
    }

    /// <summary>The simplified line resampled at the resolution (finer where drops are small), with the
    /// balloon's running length in w; sets <see cref="final_distance"/>.</summary>
    private List<Vector4> Resample(float spatial_resolution)
    {
        var result = new List<Vector4>();
        final_distance = 0f;
        var toGlobal = Transform.LocalToWorldMatrix;
        var previous = Vector3.Zero;
        var points = simplified_points;
        for (int k = 0; k + 1 < points.Count; k++)
        {
            Vector4 a = points[k], b = points[k + 1];
            var d = b - a;
            // Big drops may lie further apart: at resolution 0.1, radii 2 and 1 give a step of
            // 0.2, while radii of 0.4 stay at 0.1.
            float step = Math.Max(spatial_resolution, 0.2f * Math.Min(Math.Abs(a.Z), Math.Abs(b.Z)));
            double steps = Math.Ceiling(new Vector2(d.X, d.Y).Length() / step);
            int n = double.IsFinite(steps) && steps > 1 ? (int)Math.Min(steps, 1_000_000) : 1;
            // Only the last segment includes its end point; the others leave it to the next
            // segment, so no drop is laid twice.
            int upTo = k + 2 == points.Count ? n : n - 1;
            for (int i = 0; i <= upTo; i++)
            {
                float t = Math.Clamp((float)i / n, 0f, 1f);
                var p = new Vector2(a.X + d.X * t, a.Y + d.Y * t);
                var g = Vector3.Transform(new Vector3(p, 0f), toGlobal);
                if (result.Count > 0) final_distance += Vector3.Distance(previous, g);
                previous = g;
                // The w of the simplified points, the distance along the whole line, is dropped
                // here for the balloon's own world length, starting at 0.
                result.Add(new Vector4(p.X, p.Y, a.Z + d.Z * t, final_distance));
            }
        }
        return result;
    }
}
