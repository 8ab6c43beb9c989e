// Turns a flat vector picture into a packed vector mesh, run by hand when the picture changes:
//   dotnet run --project tools/PackedMeshes -- IN.svg OUT.bytes
// It reads the picture's <path> elements (absolute M, L, H, V, C and Z commands) with a flat fill
// and an optional stroke, in document order: each fill becomes a part (triangulated by ear
// clipping), each stroke a band of its width along the outline (mitred joins), drawn over its
// fill. Parts keep the picture's order, so later shapes cover earlier ones. Coordinates are the
// picture's pixels about its centre, y up (one unit a pixel, as a picture with pixelsPerUnit 1),
// kept to an eighth of a pixel. Each distinct colour is a fill index; the tool prints them in
// index order for the material (_Fill0, _Fill1...), which the packed-picture shader reads.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Xml.Linq;
using Tiko.ToolKit.SvgComponentsAndCompressor;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PackedMeshes IN.svg OUT.bytes");
    return 2;
}

var svg = XDocument.Load(args[0]).Root!;
var box = Numbers(svg.Attribute("viewBox")!.Value);
var centre = new Vector2(box[0] + box[2] / 2f, box[1] + box[3] / 2f);
Vector2 ToMesh(Vector2 p) => new(p.X - centre.X, centre.Y - p.Y);

var colours = new List<string>();
int FillIndex(string colour)
{
    colour = colour.ToUpperInvariant();
    int i = colours.IndexOf(colour);
    if (i < 0) { colours.Add(colour); i = colours.Count - 1; }
    return i;
}

var parts = new List<PackedMeshPart>();
foreach (var path in svg.Descendants().Where(e => e.Name.LocalName == "path"))
{
    var outline = Flatten(path.Attribute("d")!.Value).Select(ToMesh).ToList();
    string fill = (string?)path.Attribute("fill") ?? "#000000";
    string stroke = (string?)path.Attribute("stroke") ?? "none";
    if (fill != "none")
        parts.Add(Part(outline.ToArray(), EarClip(outline), FillIndex(fill)));
    if (stroke != "none")
    {
        float width = float.Parse((string?)path.Attribute("stroke-width") ?? "1", CultureInfo.InvariantCulture);
        var (vertices, triangles) = Band(outline, width);
        parts.Add(Part(vertices, triangles, FillIndex(stroke)));
    }
}
for (int i = 0; i < parts.Count; i++) parts[i].Depth = (byte)i;

var bytes = PackedMeshWriter.Write(1, 3, parts);
File.WriteAllBytes(args[1], bytes);
Console.WriteLine($"{args[1]}: {bytes.Length} bytes, {parts.Count} parts, {parts.Sum(p => p.Vertices.Length)} vertices, {parts.Sum(p => p.Triangles.Length / 3)} triangles");
for (int i = 0; i < colours.Count; i++) Console.WriteLine($"_Fill{i}: \"{colours[i]}\"");
return 0;

static PackedMeshPart Part(Vector2[] vertices, int[] triangles, int fill) =>
    new() { Vertices = vertices, Triangles = triangles, FillKind = 0, FillIndex = fill };

static float[] Numbers(string text) =>
    text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();

// The closed outline of a path, its curves cut into short straight pieces; the closing point is not repeated.
static List<Vector2> Flatten(string d)
{
    var tokens = new List<string>();
    var number = new System.Text.StringBuilder();
    void Flush() { if (number.Length > 0) { tokens.Add(number.ToString()); number.Clear(); } }
    foreach (char ch in d)
    {
        if (char.IsLetter(ch) && ch != 'e') { Flush(); tokens.Add(ch.ToString()); }
        else if (ch is ' ' or ',' or '\n' or '\t') Flush();
        else if (ch == '-' && number.Length > 0 && number[^1] != 'e') { Flush(); number.Append(ch); }
        else number.Append(ch);
    }
    Flush();

    var points = new List<Vector2>();
    var at = Vector2.Zero;
    char command = 'M';
    int k = 0;
    float Next() => float.Parse(tokens[k++], CultureInfo.InvariantCulture);
    while (k < tokens.Count)
    {
        if (char.IsLetter(tokens[k][0])) command = tokens[k++][0];
        switch (command)
        {
            case 'M':
            case 'L':
                at = new Vector2(Next(), Next());
                points.Add(at);
                break;
            case 'H':
                at = new Vector2(Next(), at.Y);
                points.Add(at);
                break;
            case 'V':
                at = new Vector2(at.X, Next());
                points.Add(at);
                break;
            case 'C':
                var c1 = new Vector2(Next(), Next());
                var c2 = new Vector2(Next(), Next());
                var end = new Vector2(Next(), Next());
                // Few pieces: a drawn frame sends the whole mesh again for every box it redraws over it, so each
                // triangle costs every frame something moves across the picture (24 pieces a curve cost the
                // winter field 4 % of a core while idle; 10 cost nothing measurable and stay within a pixel).
                const int Pieces = 10;
                for (int i = 1; i <= Pieces; i++)
                {
                    float t = i / (float)Pieces, u = 1f - t;
                    points.Add(u * u * u * at + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end);
                }
                at = end;
                break;
            case 'Z':
                break;
            default:
                throw new NotSupportedException($"path command {command}");
        }
    }
    if (points.Count > 1 && Vector2.Distance(points[0], points[^1]) < 1e-3f) points.RemoveAt(points.Count - 1);
    return points;
}

static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

// Counter-clockwise triangles of a simple polygon; points on a straight run are kept as corners of thin triangles.
static int[] EarClip(List<Vector2> polygon)
{
    var order = Enumerable.Range(0, polygon.Count).ToList();
    double area = 0;
    for (int i = 0; i < polygon.Count; i++) area += Cross(Vector2.Zero, polygon[i], polygon[(i + 1) % polygon.Count]);
    if (area < 0) order.Reverse();
    var triangles = new List<int>();
    while (order.Count > 3)
    {
        int n = order.Count, ear = -1;
        for (int i = 0; i < n && ear < 0; i++)
        {
            int a = order[(i + n - 1) % n], b = order[i], c = order[(i + 1) % n];
            if (Cross(polygon[a], polygon[b], polygon[c]) <= 1e-4f) continue;
            bool empty = true;
            foreach (int p in order)
            {
                if (p == a || p == b || p == c) continue;
                if (Cross(polygon[a], polygon[b], polygon[p]) >= 0 && Cross(polygon[b], polygon[c], polygon[p]) >= 0
                    && Cross(polygon[c], polygon[a], polygon[p]) >= 0) { empty = false; break; }
            }
            if (empty) ear = i;
        }
        if (ear < 0) ear = 0;   // only straight runs are left: any corner closes them
        triangles.AddRange(new[] { order[(ear + n - 1) % n], order[ear], order[(ear + 1) % n] });
        order.RemoveAt(ear);
    }
    triangles.AddRange(order);
    return triangles.ToArray();
}

// A band of the given width centred on the closed outline: two points at each corner (mitred, the mitre held to
// twice the width), two counter-clockwise triangles along each side.
static (Vector2[] Vertices, int[] Triangles) Band(List<Vector2> outline, float width)
{
    int n = outline.Count;
    var vertices = new Vector2[2 * n];
    float half = width / 2f;
    for (int i = 0; i < n; i++)
    {
        var prev = outline[(i + n - 1) % n];
        var here = outline[i];
        var next = outline[(i + 1) % n];
        var n0 = Normal(here - prev);
        var n1 = Normal(next - here);
        var mitre = Vector2.Normalize(n0 + n1 == Vector2.Zero ? n1 : n0 + n1);
        float reach = half / MathF.Max(Vector2.Dot(mitre, n1), 0.25f);
        vertices[2 * i] = here + mitre * reach;
        vertices[2 * i + 1] = here - mitre * reach;
    }
    var triangles = new List<int>();
    for (int i = 0; i < n; i++)
    {
        int a = 2 * i, b = 2 * i + 1, c = 2 * ((i + 1) % n), e = 2 * ((i + 1) % n) + 1;
        triangles.AddRange(Ccw(vertices, a, b, c));
        triangles.AddRange(Ccw(vertices, b, e, c));
    }
    return (vertices, triangles.ToArray());

    static Vector2 Normal(Vector2 d) => Vector2.Normalize(new Vector2(-d.Y, d.X));
}

static int[] Ccw(Vector2[] v, int a, int b, int c) => Cross(v[a], v[b], v[c]) >= 0 ? new[] { a, b, c } : new[] { a, c, b };
