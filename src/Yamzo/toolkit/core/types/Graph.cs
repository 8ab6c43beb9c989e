// A graph of directed and undirected edges in one adjacency structure: for every ordered pair of
// neighbouring vertices the map holds the edge in each direction (an undirected edge fills both).
// Every structural change bumps a version; every sequence the graph hands out captures it when
// obtained and fails at any step once the graph has changed. One thread at a time.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;

namespace Tiko.ToolKit.Core.Types.Graphs;

/// <summary>
/// Shorthand for graphs whose edges carry no payload type of their own.
/// </summary>
public class Graph<TVertex> : Graph<TVertex, GraphEdge<TVertex>> where TVertex : GraphVertex { }

/// <summary>
/// The edge A to B is stored twice: as EdgeFrom in vertices[A][B] and as EdgeTo in vertices[B][A].
/// Each method that changes an edge must update both maps, edgeCount and version together, because
/// lookups read just one side and trust it to mirror the other.
/// </summary>
public class Graph<TVertex, TEdge> where TVertex : GraphVertex where TEdge : GraphEdge<TVertex>
{
    internal const string ModifiedMessage = "Graph was modified; enumeration operation may not execute.";

    /// <summary>The two directions of one ordered pair (v, u): the edge from v to u and the edge from u to v.</summary>
    public readonly struct Link
    {
        public readonly TEdge? EdgeFrom;
        public readonly TEdge? EdgeTo;

        public Link(TEdge? edgeFrom, TEdge? edgeTo)
        {
            EdgeFrom = edgeFrom;
            EdgeTo = edgeTo;
        }

        /// <summary>
        /// An undirected edge sits in both slots as the same object and counts once; two opposite
        /// directed edges count as 2.
        /// </summary>
        public int Count => EdgeFrom is null
            ? (EdgeTo is null ? 0 : 1)
            : (EdgeTo is null || ReferenceEquals(EdgeFrom, EdgeTo) ? 1 : 2);

        public IEnumerable<TEdge> UniqueEdges
        {
            get
            {
                var from = EdgeFrom;
                var to = EdgeTo;
                // Both slots are read here and passed as arguments, so the lazy sequence works on
                // the link as it was when the property was read.
                return Walk(from, to);

                static IEnumerable<TEdge> Walk(TEdge? from, TEdge? to)
                {
                    if (from is not null) yield return from;
                    if (to is not null && !ReferenceEquals(to, from)) yield return to;
                }
            }
        }
    }

    /// <summary>
    /// Vertices are keyed by reference, so a vertex type that overrides Equals still gets one entry
    /// per object, in line with the ReferenceEquals tests on edges.
    /// </summary>
    private static readonly IEqualityComparer<TVertex> Identity = ReferenceEqualityComparer.Instance;

    private readonly Dictionary<TVertex, Dictionary<TVertex, Link>> vertices = new(Identity);
    /// <summary>
    /// Number of distinct edges. Updates add or subtract Link.Count from one side of a pair;
    /// counting both sides would double it.
    /// </summary>
    private int edgeCount;
    /// <summary>
    /// Checked by the edge, neighbour and chain sequences and by Propagate. Tag changes leave it
    /// alone, since tags are not structure.
    /// </summary>
    private int version;
    // Only vertex additions and removals, for the live Vertices view.
    private int vertexSetVersion;
    private Factory? factory;

    public int VertexCount => vertices.Count;

    public int EdgeCount => edgeCount;

    /// <summary>Live view of the vertices: walking it fails once a vertex is added or removed.</summary>
    public IReadOnlyCollection<TVertex> Vertices
    {
        get => new VertexView(this);
        set
        {
            ClearVertices();
            AddVertices(value);
        }
    }

    public IEnumerable<TEdge> Edges
    {
        get => EdgesWalk(version);
        set
        {
            // Vertices stay when the edges are replaced, and AddEdges skips new edges whose ends
            // are not in the graph.
            ClearEdges();
            AddEdges(value);
        }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Graph(Vertices: {0}, Edges: {1})", VertexCount, EdgeCount);

    public bool ContainsVertex(TVertex? vertex) => vertex is not null && vertices.ContainsKey(vertex);

    public bool AddVertex(TVertex vertex)
    {
        ArgumentNullException.ThrowIfNull(vertex);
        if (vertices.ContainsKey(vertex)) return false;
        AddVertexCore(vertex);
        return true;
    }

    /// <summary>
    /// The caller must have checked that the vertex is absent, as Dictionary.Add throws on a
    /// duplicate. The new map is returned so that AddEdge can fill it without a second lookup.
    /// </summary>
    private Dictionary<TVertex, Link> AddVertexCore(TVertex vertex)
    {
        var map = new Dictionary<TVertex, Link>(Identity);
        vertices.Add(vertex, map);
        version++;
        vertexSetVersion++;
        return map;
    }

    public bool AddVertices(IEnumerable<TVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        bool any = false;
        // The parameter hides the field of the same name here. The |= operator calls AddVertex for
        // each item, where || would stop adding after the first success.
        foreach (var v in vertices) any |= AddVertex(v);
        return any;
    }

    public TVertex AddVertex()
    {
        // Creation goes through Activator, so TVertex needs a public parameterless constructor;
        // without one this throws.
        var vertex = GetFactory().NewVertex();
        AddVertex(vertex);
        return vertex;
    }

    public bool RemoveVertex(TVertex vertex)
    {
        // Detaching comes first because it needs the vertex's own map to find the neighbours that
        // point back to it. It also bumps version, so just the vertex-set counter is left to bump
        // here.
        if (!DetachAll(vertex)) return false;
        vertices.Remove(vertex);
        vertexSetVersion++;
        return true;
    }

    public bool RemoveVertices(IEnumerable<TVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        bool any = false;
        foreach (var v in vertices) any |= RemoveVertex(v);
        return any;
    }

    public bool RemoveIncidentEdges(TVertex vertex)
    {
        // The empty-map test keeps a call that changes nothing from bumping version and breaking
        // running enumerations.
        if (vertex is null || !vertices.TryGetValue(vertex, out var map) || map.Count == 0) return false;
        DetachAll(vertex);
        return true;
    }

    // Drops every neighbour entry of the vertex on both sides; the vertex itself stays.
    private bool DetachAll(TVertex vertex)
    {
        if (vertex is null || !vertices.TryGetValue(vertex, out var map)) return false;
        version++;
        // Removing from vertices[u] while walking map is possible because u is a different vertex:
        // the edge constructor rejects equal ends, so no map lists its own vertex.
        foreach (var (u, link) in map)
        {
            vertices[u].Remove(vertex);
            edgeCount -= link.Count;
        }
        map.Clear();
        return true;
    }

    public bool ContainsEdge(TEdge? edge)
    {
        if (edge is null) return false;
        if (!TryGetLink(edge.Vertex1, edge.Vertex2, out var link)) return false;
        // Identity decides, so another edge object between the same ends is not contained even if
        // Equals says they match.
        return ReferenceEquals(link.EdgeFrom, edge) || ReferenceEquals(link.EdgeTo, edge);
    }

    public bool ContainsEdge(TVertex vertex1, TVertex vertex2) => GetEdge(vertex1, vertex2) is not null;

    /// <summary>The edge usable from <paramref name="vertex1"/> to <paramref name="vertex2"/>, directed or not.</summary>
    public TEdge? GetEdge(TVertex vertex1, TVertex vertex2) =>
        TryGetLink(vertex1, vertex2, out var link) ? link.EdgeFrom : null;

    /// <summary>
    /// Gives the link as seen from vertex1. A null or unknown vertex yields false and an empty
    /// link, which lets callers pass unchecked vertices.
    /// </summary>
    private bool TryGetLink(TVertex? vertex1, TVertex? vertex2, out Link link)
    {
        link = default;
        if (vertex1 is null || vertex2 is null) return false;
        return vertices.TryGetValue(vertex1, out var map) && map.TryGetValue(vertex2, out link);
    }

    /// <summary>Adds the edge, replacing whatever held the same direction of its pair.</summary>
    public bool AddEdge(TEdge edge, bool addVertices = false)
    {
        ArgumentNullException.ThrowIfNull(edge);
        var v1 = edge.Vertex1;
        var v2 = edge.Vertex2;
        if (!vertices.TryGetValue(v1, out var map1))
        {
            if (!addVertices) return false;
            map1 = AddVertexCore(v1);
        }
        map1.TryGetValue(v2, out var a);
        // The same object already in place means nothing to do, so false is returned without a
        // version bump. The test precedes the second vertex lookup because a stored edge has both
        // ends in the graph.
        if (ReferenceEquals(a.EdgeFrom, edge)) return false;
        if (!vertices.TryGetValue(v2, out var map2))
        {
            // With addVertices false, both missing-vertex exits come before any change, so a
            // refused edge leaves the graph as it was.
            if (!addVertices) return false;
            map2 = AddVertexCore(v2);
        }
        map2.TryGetValue(v1, out var b);

        version++;
        // The old content of the pair is subtracted and the new content added below, which covers
        // each kind of replacement. With A to B and B to A present, adding an undirected edge
        // gives -2 + 1, so the count drops by one.
        edgeCount -= a.Count;
        // Start from the directed case: the new edge takes the v1 to v2 direction on both sides,
        // and the opposite direction keeps its edge.
        TEdge? aFrom = edge, aTo = a.EdgeTo, bFrom = b.EdgeFrom, bTo = edge;
        if (!edge.IsDirected)
        {
            // An undirected edge takes over the opposite direction too, displacing a directed edge
            // held there.
            aTo = edge;
            bFrom = edge;
        }
        else if (aTo is not null && !aTo.IsDirected)
        {
            // The opposite slot holds an undirected edge that also filled the direction just
            // replaced. Leaving it there would keep half of an undirected edge, so it goes from
            // both sides.
            aTo = null;
            bFrom = null;
        }
        var newA = new Link(aFrom, aTo);
        map1[v2] = newA;
        map2[v1] = new Link(bFrom, bTo);
        edgeCount += newA.Count;
        return true;
    }

    public bool AddEdges(IEnumerable<TEdge> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        bool any = false;
        // Edges with an end outside the graph are skipped, not reported one by one; the result is
        // true if at least one edge was added.
        foreach (var e in edges) any |= AddEdge(e, false);
        return any;
    }

    /// <summary>The existing edge from vertex1 to vertex2, or a new one (adding missing vertices).</summary>
    public TEdge AddEdge(TVertex vertex1, TVertex vertex2, bool directed = true)
    {
        // An existing edge is returned as it is, whatever its directedness; the directed argument
        // matters just for a new edge.
        var existing = GetEdge(vertex1, vertex2);
        if (existing is not null) return existing;
        var edge = GetFactory().NewEdge(vertex1, vertex2, directed);
        // A new undirected edge replaces a directed edge from vertex2 to vertex1, through the
        // replacement rules of the main overload.
        AddEdge(edge, true);
        return edge;
    }

    public bool RemoveEdge(TEdge edge)
    {
        if (edge is null) return false;
        if (!TryGetLink(edge.Vertex1, edge.Vertex2, out var link)) return false;
        // Seen from the edge's own Vertex1, a directed edge is in EdgeFrom alone and an undirected
        // one in both slots, so these two flags tell the kinds apart.
        bool inFrom = ReferenceEquals(link.EdgeFrom, edge);
        bool inTo = ReferenceEquals(link.EdgeTo, edge);
        if (!inFrom && !inTo) return false;
        version++;
        edgeCount--;
        var map1 = vertices[edge.Vertex1];
        var map2 = vertices[edge.Vertex2];
        if (inFrom && inTo)
        {
            // An undirected edge was the whole content of the pair, so both entries can go.
            map1.Remove(edge.Vertex2);
            map2.Remove(edge.Vertex1);
        }
        else
        {
            map1[edge.Vertex2] = new Link(null, link.EdgeTo);
            map2[edge.Vertex1] = new Link(map2[edge.Vertex1].EdgeFrom, null);
        }
        return true;
    }

    /// <summary>Removes the edge from vertex1 to vertex2; with <paramref name="directed"/> false
    /// both directions of the pair go.</summary>
    public bool RemoveEdge(TVertex vertex1, TVertex vertex2, bool directed = true)
    {
        if (!TryGetLink(vertex1, vertex2, out var link) || link.EdgeFrom is null) return false;
        version++;
        var map1 = vertices[vertex1];
        var map2 = vertices[vertex2];
        // An undirected edge fills both slots and cannot be removed by halves, so it takes the
        // other branch even when directed is true.
        if (!ReferenceEquals(link.EdgeFrom, link.EdgeTo) && directed)
        {
            edgeCount--;
            map1[vertex2] = new Link(null, link.EdgeTo);
            map2[vertex1] = new Link(map2[vertex1].EdgeFrom, null);
        }
        else
        {
            // Link.Count gives 1 for an undirected edge or a lone directed one, and 2 for an
            // opposite pair.
            edgeCount -= link.Count;
            map1.Remove(vertex2);
            map2.Remove(vertex1);
        }
        return true;
    }

    public bool RemoveEdges(IEnumerable<TEdge> edges)
    {
        ArgumentNullException.ThrowIfNull(edges);
        bool any = false;
        foreach (var e in edges) any |= RemoveEdge(e);
        return any;
    }

    /// <summary>Moves the source's connections onto the target (the target's own edges win) and
    /// deletes the source.</summary>
    public void Merge(TVertex sourceVertex, TVertex targetVertex)
    {
        if (!ContainsVertex(sourceVertex)) throw new ArgumentException("Source vertex is not in the graph");
        if (!ContainsVertex(targetVertex)) throw new ArgumentException("Target vertex is not in the graph");
        var sourceMap = vertices[sourceVertex];
        var targetMap = vertices[targetVertex];
        // Snapshot: the additions below touch the neighbours' maps.
        var entries = new List<KeyValuePair<TVertex, Link>>(sourceMap);
        foreach (var (u, s) in entries)
        {
            // Edges between source and target are not carried over: they would join the target to
            // itself, which the edge constructor rejects. They disappear with the source.
            if (ReferenceEquals(u, targetVertex)) continue;
            targetMap.TryGetValue(u, out var t);
            if (s.EdgeFrom is not null && !s.EdgeFrom.IsDirected)
            {
                if (t.EdgeFrom is null || t.EdgeTo is null)
                {
                    var edge = GetFactory().NewEdge(targetVertex, u, false);
                    edge.CopyData(s.EdgeFrom);
                    AddEdge(edge, false);
                }
                continue;
            }
            // The two directions are handled separately. If the source has edges to and from u and
            // the target has just its own edge to u, only the edge from u is recreated. An
            // undirected target edge fills both slots and so blocks both.
            if (s.EdgeFrom is not null && t.EdgeFrom is null)
            {
                var edge = GetFactory().NewEdge(targetVertex, u, true);
                // The copy takes the payload but not the tag, so the new edge starts with Tag 0.
                edge.CopyData(s.EdgeFrom);
                AddEdge(edge, false);
            }
            if (s.EdgeTo is not null && t.EdgeTo is null)
            {
                var edge = GetFactory().NewEdge(u, targetVertex, true);
                edge.CopyData(s.EdgeTo);
                AddEdge(edge, false);
            }
        }
        // This comes last because the loop still needs the source's edges for their payloads; it
        // also drops the originals that were recreated on the target.
        RemoveVertex(sourceVertex);
    }

    /// <summary>Cuts the edge (and its opposite-direction partner) by a new vertex, which is returned.</summary>
    public TVertex Split(TEdge edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        // The partner is looked up before the removal. For an undirected edge the lookup returns
        // the edge itself, which the later reference test filters out.
        var reverse = GetEdge(edge.Vertex2, edge.Vertex1);
        if (!RemoveEdge(edge)) throw new ArgumentException("Edge is not in the graph");
        var f = GetFactory();
        var middle = f.NewVertex();
        // The new vertex takes its payload from Vertex1 of the given edge, also when the opposite
        // edge is cut with it.
        middle.CopyData(edge.Vertex1);
        AddVertex(middle);
        // One directed edge A to B becomes A to M and M to B. With B to A present as well, B to M
        // and M to A follow, and the edge count goes from 2 to 4.
        AddHalves(f, edge, middle);
        if (reverse is not null && !ReferenceEquals(reverse, edge))
        {
            RemoveEdge(reverse);
            AddHalves(f, reverse, middle);
        }
        return middle;
    }

    /// <summary>
    /// The ends and the middle must already be in the graph, as addVertices is false and AddEdge
    /// would otherwise just return false. Both halves keep the directedness and payload of the cut
    /// edge.
    /// </summary>
    private void AddHalves(Factory f, TEdge edge, TVertex middle)
    {
        var first = f.NewEdge(edge.Vertex1, middle, edge.IsDirected);
        first.CopyData(edge);
        AddEdge(first, false);
        var second = f.NewEdge(middle, edge.Vertex2, edge.IsDirected);
        second.CopyData(edge);
        AddEdge(second, false);
    }

    public void ClearVertices()
    {
        if (vertices.Count == 0) return;
        edgeCount = 0;
        version++;
        vertexSetVersion++;
        vertices.Clear();
    }

    public void ClearEdges()
    {
        if (edgeCount == 0) return;
        edgeCount = 0;
        version++;
        // The vertices keep their now empty maps, so vertexSetVersion stays and a walk over
        // Vertices can go on.
        foreach (var map in vertices.Values) map.Clear();
    }

    public void SetTags(int vertexTag, int edgeTag)
    {
        SetVertexTags(vertexTag);
        SetEdgeTags(edgeTag);
    }

    public void SetVertexTags(int vertexTag)
    {
        foreach (var v in vertices.Keys) v.Tag = vertexTag;
    }

    public void SetEdgeTags(int edgeTag)
    {
        // Each edge is reached from both ends, and assigning the same tag twice does no harm.
        foreach (var map in vertices.Values)
        {
            foreach (var link in map.Values)
            {
                if (link.EdgeFrom is not null) link.EdgeFrom.Tag = edgeTag;
                if (link.EdgeTo is not null) link.EdgeTo.Tag = edgeTag;
            }
        }
    }

    public int CountAdjacentVertices(TVertex vertex) =>
        vertex is not null && vertices.TryGetValue(vertex, out var map) ? map.Count : 0;

    public int CountIncidentEdges(TVertex vertex)
    {
        if (vertex is null || !vertices.TryGetValue(vertex, out var map)) return 0;
        int n = 0;
        // Link.Count keeps an undirected edge at 1, unlike CountEdges, where it adds to both
        // numbers. One undirected and one leaving edge to different neighbours give 2 here and (2,
        // 1) there.
        foreach (var link in map.Values) n += link.Count;
        return n;
    }

    /// <summary>(edges leaving, edges arriving); an undirected edge counts in both.</summary>
    public (int From, int To) CountEdges(TVertex vertex)
    {
        if (vertex is null || !vertices.TryGetValue(vertex, out var map)) return (0, 0);
        int from = 0, to = 0;
        foreach (var link in map.Values)
        {
            if (link.EdgeFrom is not null) from++;
            if (link.EdgeTo is not null) to++;
        }
        return (from, to);
    }

    /// <summary>
    /// The version argument is evaluated at this call, while the iterator body starts at the first
    /// step. A change made in between is therefore caught by its opening check.
    /// </summary>
    public IEnumerable<TEdge> EnumerateIncidentEdges(TVertex vertex) => NeighbourEdges(vertex, version, true, true);

    public IEnumerable<TEdge> EnumerateEdgesFrom(TVertex vertex) => NeighbourEdges(vertex, version, true, false);

    public IEnumerable<TEdge> EnumerateEdgesTo(TVertex vertex) => NeighbourEdges(vertex, version, false, true);

    public IEnumerable<TVertex> EnumerateAdjacentVertices(TVertex vertex) => AdjacentWalk(vertex, version);

    private void CheckVersion(int captured)
    {
        if (captured != version) throw new InvalidOperationException(ModifiedMessage);
    }

    private IEnumerable<TEdge> EdgesWalk(int captured)
    {
        CheckVersion(captured);
        foreach (var (v, map) in vertices)
        {
            foreach (var (_, link) in map)
            {
                var e = link.EdgeFrom;
                // A directed edge appears as EdgeFrom at its Vertex1 alone, but an undirected one
                // appears at both ends. Taking the latter just at Vertex1 yields each edge once.
                if (e is null || (!e.IsDirected && !ReferenceEquals(e.Vertex1, v))) continue;
                yield return e;
                // The check runs before the dictionary enumerators move on. They do not notice
                // removals, nor changes in other vertices' maps, so the version is what detects
                // them.
                CheckVersion(captured);
            }
        }
    }

    private IEnumerable<TEdge> NeighbourEdges(TVertex vertex, int captured, bool from, bool to)
    {
        CheckVersion(captured);
        // A null or unknown vertex gives an empty sequence, not an exception.
        if (vertex is null || !vertices.TryGetValue(vertex, out var map)) yield break;
        foreach (var link in map.Values)
        {
            if (from && link.EdgeFrom is not null)
            {
                yield return link.EdgeFrom;
                CheckVersion(captured);
            }
            // When both directions are wanted, an undirected edge was already returned from the
            // EdgeFrom slot and is skipped here.
            if (to && link.EdgeTo is not null && !(from && ReferenceEquals(link.EdgeTo, link.EdgeFrom)))
            {
                yield return link.EdgeTo;
                CheckVersion(captured);
            }
        }
    }

    private IEnumerable<TVertex> AdjacentWalk(TVertex vertex, int captured)
    {
        CheckVersion(captured);
        if (vertex is null || !vertices.TryGetValue(vertex, out var map)) yield break;
        foreach (var u in map.Keys)
        {
            yield return u;
            CheckVersion(captured);
        }
    }

    /// <summary>Follows the unbranched chain that leaves <paramref name="startVertex"/> towards
    /// <paramref name="nextVertex"/>; it ends at a branch, a dead end or back at the start.</summary>
    public IEnumerable<(TEdge? Edge, TVertex Vertex)> Walk(TVertex startVertex, TVertex nextVertex, bool includeFirst = false) =>
        ChainWalk(startVertex, nextVertex, includeFirst, version);

    private IEnumerable<(TEdge? Edge, TVertex Vertex)> ChainWalk(TVertex start, TVertex next, bool includeFirst, int captured)
    {
        CheckVersion(captured);
        // As this is an iterator, the argument errors surface at the first step of the enumeration
        // and not at the call to Walk.
        if (!ContainsVertex(start)) throw new ArgumentException("Start vertex is not in the graph");
        if (!ContainsVertex(next)) throw new ArgumentException("Next vertex is not in the graph");
        if (includeFirst)
        {
            yield return (null, start);
            CheckVersion(captured);
        }
        if (ReferenceEquals(next, start)) yield break;
        // Seen from next, EdgeTo is the edge that leads from start to next. If travel is possible
        // just the other way, the walk has nothing more to give.
        if (!vertices[next].TryGetValue(start, out var arriving) || arriving.EdgeTo is null) yield break;
        yield return (arriving.EdgeTo, next);
        var previous = start;
        var current = next;
        while (true)
        {
            if (ReferenceEquals(current, start)) yield break;
            CheckVersion(captured);
            var map = vertices[current];
            if (!map.ContainsKey(previous)) yield break;
            TEdge? onward = null;
            int found = 0;
            foreach (var (u, link) in map)
            {
                // The way back is ignored, and so are neighbours with arriving edges alone; they
                // do not count as branches. With A to B, B to C and D to B, a walk from A passes B
                // and returns B, then C.
                if (ReferenceEquals(u, previous) || link.EdgeFrom is null) continue;
                onward = link.EdgeFrom;
                // Two ways onward already prove a branch, so the rest of the map need not be read.
                if (++found > 1) break;
            }
            if (found != 1) yield break;
            // The edge came from current's own map, so current is one of its ends and the opposite
            // vertex is not null.
            var other = onward!.GetOpposite(current)!;
            yield return (onward, other);
            previous = current;
            current = other;
        }
    }

    public void Propagate(TVertex seed, Func<TEdge?, TVertex, bool> callback, bool from = true, bool to = false) =>
        Propagate(new[] { seed }, callback, from, to);

    /// <summary>Breadth-first flood from the seeds: accepted vertices get their distance in rounds,
    /// traversed edges the distance of the vertex they were crossed from, everything else -1.</summary>
    public void Propagate(IEnumerable<TVertex> seeds, Func<TEdge?, TVertex, bool> callback, bool from = true, bool to = false)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        ArgumentNullException.ThrowIfNull(callback);
        var seen = new HashSet<TVertex>(Identity);
        var wave = new List<TVertex>();
        foreach (var s in seeds)
        {
            // Seeds that are null, unknown or repeated are dropped, so a seed gets at most one
            // seed callback.
            if (ContainsVertex(s) && seen.Add(s)) wave.Add(s);
        }
        int captured = version;
        // Tags start at 0 on new objects, which would read as already reached, so the whole graph
        // is set to -1 first. The seeds are collected before this and may be chosen by their old
        // tags.
        SetTags(-1, -1);
        // With no direction or no usable seed the callback is not called, but the tags have been
        // reset all the same.
        if ((!from && !to) || wave.Count == 0) return;

        var seeded = new List<TVertex>(wave.Count);
        foreach (var s in wave)
        {
            // The tag is set before the callback so that the callback can read the distance. A
            // rejected seed returns to -1 and can still be reached later over an edge.
            s.Tag = 0;
            bool accepted = callback(null, s);
            CheckPropagation(captured);
            if (accepted) seeded.Add(s);
            else s.Tag = -1;
        }
        wave = seeded;
        var nextWave = new List<TVertex>();
        while (wave.Count > 0)
        {
            // Two lists swap roles each round, so this clears the wave before last. Step can add
            // to one while the other is being walked.
            nextWave.Clear();
            foreach (var v in wave)
            {
                foreach (var link in vertices[v].Values)
                {
                    if (from) Step(link.EdgeFrom, v, callback, nextWave, captured);
                    // An undirected edge has already been tried through EdgeFrom, so it is not
                    // tried again.
                    if (to && !(from && ReferenceEquals(link.EdgeFrom, link.EdgeTo))) Step(link.EdgeTo, v, callback, nextWave, captured);
                }
            }
            (wave, nextWave) = (nextWave, wave);
        }
    }

    /// <summary>
    /// Crosses one edge at most once, while the callback can see the same vertex once for each edge
    /// that reaches it. With A to B, A to C and B to C and seed A, B and C get 1; B to C then gets
    /// tag 1 and reports C again, whose tag stays 1.
    /// </summary>
    private void Step(TEdge? edge, TVertex v, Func<TEdge?, TVertex, bool> callback, List<TVertex> nextWave, int captured)
    {
        if (edge is null || edge.Tag >= 0) return;
        edge.Tag = v.Tag;
        var w = edge.GetOpposite(v)!;
        // The earlier tag is kept for a refusal: a vertex first reached here returns to -1, and
        // one accepted earlier keeps its distance. The refused edge stays tagged and is not
        // crossed again.
        int previous = w.Tag;
        if (w.Tag < 0) w.Tag = v.Tag + 1;
        bool accepted = callback(edge, w);
        // The callback may have changed the graph, so this must throw before the caller's loop
        // over the neighbour map continues.
        CheckPropagation(captured);
        if (accepted) nextWave.Add(w);
        else w.Tag = previous;
    }

    private void CheckPropagation(int captured)
    {
        if (captured != version) throw new InvalidOperationException(ModifiedMessage);
    }

    private Factory GetFactory() => factory ??= new Factory();

    // Makes the vertices and edges that Merge, Split and the creating overloads need. The edge
    // construction is looked up once and one argument holder is reused for every edge.
    private sealed class Factory
    {
        private bool isInitialized;
        private ConstructorInfo? edgeConstructor;
        private readonly object?[] arguments = new object?[3];
        private string? edgeConstructorError;

        public TVertex NewVertex() => (TVertex)Activator.CreateInstance(typeof(TVertex))!;

        public TEdge NewEdge(TVertex vertex1, TVertex vertex2, bool isDirected)
        {
            if (!isInitialized)
            {
                // Set before the lookup, so a failed search is not repeated; the stored message is
                // thrown on each later call.
                isInitialized = true;
                // GetConstructor without binding flags finds public constructors only.
                edgeConstructor = typeof(TEdge).GetConstructor(new[] { typeof(TVertex), typeof(TVertex), typeof(bool) });
                if (edgeConstructor is null) edgeConstructorError = EdgeFactoryText.MissingConstructor(typeof(TEdge), typeof(TVertex));
            }
            if (edgeConstructor is null) throw new InvalidOperationException(edgeConstructorError);
            arguments[0] = vertex1;
            arguments[1] = vertex2;
            arguments[2] = isDirected;
            try
            {
                // Exceptions from the edge constructor, such as the one for equal ends, reach the
                // caller unwrapped instead of inside a TargetInvocationException.
                return (TEdge)edgeConstructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
            }
            finally
            {
                // Clearing the holder keeps the factory from holding on to vertices after they
                // leave the graph; it runs even if the constructor throws.
                arguments[0] = arguments[1] = null;
            }
        }
    }

    private sealed class VertexView : IReadOnlyCollection<TVertex>
    {
        private readonly Graph<TVertex, TEdge> graph;

        public VertexView(Graph<TVertex, TEdge> graph) { this.graph = graph; }

        public int Count => graph.vertices.Count;

        public IEnumerator<TVertex> GetEnumerator()
        {
            // Being an iterator, this reads the counter at the first step. Only the vertex set
            // matters here, so adding or removing edges between existing vertices does not stop
            // the walk.
            int captured = graph.vertexSetVersion;
            foreach (var v in graph.vertices.Keys)
            {
                if (captured != graph.vertexSetVersion) break;
                yield return v;
            }
            // Checked after the loop as well, so a change made while the last vertex was being
            // handled is also reported.
            if (captured != graph.vertexSetVersion)
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
