/*
 * Checks a graph whose edges are directed or undirected, with at most one edge for each direction
 * of a vertex pair. Two randomised tests compare the graph and its distance propagation with
 * simple reference versions, using fixed seeds so that a failure can be repeated. The remaining
 * tests pin single rules: merging, splitting, walking along chains, edge equality and construction
 * errors. Enumerations and propagation watch a version of the graph and fail once its structure
 * changes, while the Tag values that propagation writes do not count as structure.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Tiko.ToolKit.Core.Types.Graphs;
using Xunit;

namespace Tiko.ToolKit.Core.Types.Graphs.Tests;

public class GraphTests
{
    public sealed class V : GraphVertex<string>
    {
        public V() { }
        public V(string name) : base(name) { }
    }

    /// <summary>
    /// The constructor taking two vertices and a flag is the one the graph needs to build edges
    /// itself, as in AddEdge(a, b, isDirected).
    /// </summary>
    public sealed class E : GraphEdge<V, int>
    {
        public E(V vertex1, V vertex2, bool isDirected) : base(vertex1, vertex2, isDirected) { }
    }

    /// <summary>
    /// Lacks the constructor with the direction flag, so a graph can hold this edge type but cannot
    /// create such edges.
    /// </summary>
    private sealed class NoFactoryEdge : GraphEdge<V>
    {
        public NoFactoryEdge(V vertex1, V vertex2) : base(vertex1, vertex2, true) { }
    }

    private static V[] Vertices(Graph<V, E> g, int n)
    {
        var vs = Enumerable.Range(0, n).Select(i => new V("v" + i)).ToArray();
        g.AddVertices(vs);
        return vs;
    }

    private static bool UsableFrom(E e, V v) => e.IsFrom(v);

    // The graph against a naive list of edges: adding replaces whatever held the same direction
    // of the pair (an undirected edge holds both), removal and vertex removal drop edges. Every
    // step compares counts, the edge set, GetEdge and the per-vertex views.
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void MatchesANaiveEdgeListUnderRandomOperations(int seed)
    {
        var rng = new System.Random(seed);
        var g = new Graph<V, E>();
        var vs = Vertices(g, 6).ToList();
        var model = new List<E>();

        for (int step = 0; step < 1500; step++)
        {
            // Both picks can be the same vertex. Edges to oneself are refused on construction, so
            // the branches that work on a pair check a != b first; an add that fails this check
            // falls through to the edge removal below.
            var a = vs[rng.Next(vs.Count)];
            var b = vs[rng.Next(vs.Count)];
            int op = rng.Next(10);
            if (op < 5 && a != b)
            {
                var e = new E(a, b, rng.Next(2) == 0);
                // An edge running the same way is replaced whatever its kind. One running the
                // other way goes only if either of the two is undirected: a -> b and b -> a can
                // stand side by side, but an undirected a -- b displaces both.
                model.RemoveAll(x =>
                    (ReferenceEquals(x.Vertex1, a) && ReferenceEquals(x.Vertex2, b)) ||
                    (ReferenceEquals(x.Vertex1, b) && ReferenceEquals(x.Vertex2, a) && (!x.IsDirected || !e.IsDirected)));
                model.Add(e);
                Assert.True(g.AddEdge(e));
                // Adding the same edge object again changes nothing and returns false.
                Assert.False(g.AddEdge(e));
            }
            else if (op < 7 && model.Count > 0)
            {
                var e = model[rng.Next(model.Count)];
                model.Remove(e);
                Assert.True(g.RemoveEdge(e));
                Assert.False(g.RemoveEdge(e));
            }
            else if (op == 7 && a != b)
            {
                bool directed = rng.Next(2) == 0;
                // The call succeeds only if an edge can be crossed from a to b. When it does and
                // directed is false, an edge b -> a is removed too; when only b -> a exists, the
                // result is false and that edge stays.
                var removed = model.Where(x => x.IsFrom(a) && x.IsTo(b) && ReferenceEquals(x.GetOpposite(a), b)).ToList();
                bool expected = removed.Count > 0;
                if (expected && !directed)
                    removed = model.Where(x => x.GetOpposite(a) is not null && ReferenceEquals(x.GetOpposite(a), b)).ToList();
                Assert.Equal(expected, g.RemoveEdge(a, b, directed));
                foreach (var x in removed) model.Remove(x);
            }
            else if (op == 8 && rng.Next(4) == 0)
            {
                Assert.True(g.RemoveVertex(a));
                model.RemoveAll(x => ReferenceEquals(x.Vertex1, a) || ReferenceEquals(x.Vertex2, a));
                vs.Remove(a);
                // A fresh vertex takes the place of the removed one, so there are six to choose
                // from throughout the run.
                var fresh = new V("n" + step);
                Assert.True(g.AddVertex(fresh));
                vs.Add(fresh);
            }
            else if (op == 9 && rng.Next(4) == 0)
            {
                g.RemoveIncidentEdges(a);
                model.RemoveAll(x => ReferenceEquals(x.Vertex1, a) || ReferenceEquals(x.Vertex2, a));
                // Clearing a vertex this way also drops its adjacency entries, unlike RemoveEdge,
                // which leaves an emptied pair behind.
                Assert.Equal(0, g.CountAdjacentVertices(a));
            }

            Assert.Equal(model.Count, g.EdgeCount);
            Assert.Equal(vs.Count, g.VertexCount);
            var edges = g.Edges.ToList();
            Assert.Equal(model.Count, edges.Count);
            // Sets compare by reference because the edges' own Equals treats a directed and an
            // undirected edge over the same pair as equal, which would hide a wrong edge object.
            Assert.True(new HashSet<E>(model, ReferenceEqualityComparer.Instance).SetEquals(edges));
            foreach (var v in vs)
            {
                var touching = model.Where(x => x.GetOpposite(v) is not null).ToList();
                Assert.True(new HashSet<E>(touching, ReferenceEqualityComparer.Instance).SetEquals(g.EnumerateIncidentEdges(v)));
                Assert.Equal(touching.Count, g.CountIncidentEdges(v));
                // An undirected edge counts both as leaving and as arriving, so the two numbers
                // together can exceed the number of incident edges.
                Assert.Equal((touching.Count(x => x.IsFrom(v)), touching.Count(x => x.IsTo(v))), g.CountEdges(v));
                foreach (var u in vs)
                {
                    // SingleOrDefault also guards the model: it throws if two edges ever cover the
                    // same direction of a pair. For u equal to v nothing matches, and GetEdge must
                    // give null.
                    var expected = model.SingleOrDefault(x => x.IsFrom(v) && ReferenceEquals(x.GetOpposite(v), u));
                    Assert.Same(expected, g.GetEdge(v, u));
                }
            }
        }
    }

    // Propagation against a plain breadth-first search over random mixed graphs, forwards,
    // backwards and both ways; edges must carry the distance of the end they were crossed from.
    [Theory]
    [InlineData(21, true, false)]
    [InlineData(22, false, true)]
    [InlineData(23, true, true)]
    [InlineData(24, true, false)]
    public void PropagationMatchesBreadthFirstSearch(int seed, bool from, bool to)
    {
        var rng = new System.Random(seed);
        var g = new Graph<V, E>();
        var vs = Vertices(g, 14);
        // Makes at most 20 edges: equal picks are skipped, and a new edge can displace an earlier
        // one. About two in three are directed.
        for (int i = 0; i < 20; i++)
        {
            var a = vs[rng.Next(vs.Length)];
            var b = vs[rng.Next(vs.Length)];
            if (a != b) g.AddEdge(new E(a, b, rng.Next(3) > 0));
        }
        // Taken from the graph and not from the loop above, because some of the edges added there
        // may have been replaced.
        var edges = g.Edges.ToList();
        // The random seed may be vs[0] again, so the call also covers a seed that is named twice.
        var seeds = new[] { vs[0], vs[rng.Next(vs.Length)] };

        // Tells whether e can be crossed starting at v: along its direction for from, against it
        // for to. An undirected edge passes either way.
        bool Steps(E e, V v) => (from && e.IsFrom(v)) || (to && e.IsTo(v));
        var dist = vs.ToDictionary(v => v, _ => -1); // vertices compare by reference
        var queue = new Queue<V>();
        foreach (var s in seeds.Distinct())
        {
            dist[s] = 0;
            queue.Enqueue(s);
        }
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var e in edges.Where(e => e.GetOpposite(v) is not null && Steps(e, v)))
            {
                var w = e.GetOpposite(v)!;
                // A distance of -1 means not reached yet. Breadth-first order makes the first
                // distance found the shortest, so it is not overwritten.
                if (dist[w] < 0) { dist[w] = dist[v] + 1; queue.Enqueue(w); }
            }
        }

        int calls = 0;
        g.Propagate(seeds, (_, _) => { calls++; return true; }, from, to);
        Assert.True(calls >= seeds.Distinct().Count());
        foreach (var v in vs) Assert.Equal(dist[v], v.Tag);
        foreach (var e in edges)
        {
            // Collects the distances of the reached ends from which the edge can be crossed. The
            // edge must carry the smaller one, or -1 if there is none: between ends at 1 and 2, an
            // undirected edge gets 1.
            var ends = new[] { e.Vertex1, e.Vertex2 }.Where(v => dist[v] >= 0 && Steps(e, v)).Select(v => dist[v]).ToList();
            Assert.Equal(ends.Count == 0 ? -1 : ends.Min(), e.Tag);
        }
    }

    [Fact]
    public void PropagationOnAPathAndItsRejections()
    {
        var g = new Graph<V, E>();
        var (a, b, c, lone) = (new V("a"), new V("b"), new V("c"), new V("x"));
        // This overload also adds vertices that the graph does not hold yet, which is why only
        // lone needs AddVertex.
        var ab = g.AddEdge(a, b, false);
        var bc = g.AddEdge(b, c, false);
        g.AddVertex(lone);
        g.Propagate(a, (_, _) => true);
        Assert.Equal(new[] { 0, 1, 2, -1 }, new[] { a.Tag, b.Tag, c.Tag, lone.Tag });
        // An edge takes the tag of the end it was crossed from, so bc has 1 and not the 2 of
        // vertex c.
        Assert.Equal(new[] { 0, 1 }, new[] { ab.Tag, bc.Tag });

        // A rejected vertex goes back to -1 and the flood stops there.
        g.Propagate(a, (_, v) => v != b);
        // c could be reached only through b, so it stays at -1 and loses the 2 left by the first
        // run.
        Assert.Equal(new[] { 0, -1, -1 }, new[] { a.Tag, b.Tag, c.Tag });

        bool called = false;
        // With both directions off there is nothing to cross. The callback does not even run for
        // the start vertex, whose tag is reset as well.
        g.Propagate(a, (_, _) => called = true, from: false, to: false);
        Assert.False(called);
        Assert.Equal(-1, a.Tag);
    }

    [Fact]
    public void ChangingTheGraphFromAPropagationCallbackFails()
    {
        var g = new Graph<V, E>();
        var (a, b) = (new V("a"), new V("b"));
        g.AddEdge(a, b, false);
        // The start vertex passes unchanged, and the graph is altered when the flood arrives at b.
        // The propagation must notice this and throw instead of going on.
        var e = Assert.Throws<InvalidOperationException>(() => g.Propagate(a, (_, v) => { if (v == b) g.AddVertex(new V("z")); return true; }));
        Assert.Equal("Graph was modified; enumeration operation may not execute.", e.Message);
    }

    /// <summary>
    /// Supplies ways to obtain a guarded sequence from a graph and one of its vertices. The absent
    /// vertex shows that even an enumeration with nothing to give checks the version.
    /// </summary>
    public static IEnumerable<object[]> GuardedSequences()
    {
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.Edges) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.EnumerateIncidentEdges(v)) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.EnumerateEdgesFrom(v)) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.EnumerateEdgesTo(v)) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.EnumerateAdjacentVertices(v)) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.EnumerateIncidentEdges(new V("absent"))) };
        yield return new object[] { (Func<Graph<V, E>, V, IEnumerable<object?>>)((g, v) => g.Walk(v, g.EnumerateAdjacentVertices(v).First()).Select(p => (object?)p.Vertex)) };
    }

    // Every sequence captures the version when obtained: a change before the first step fails
    // it, a change between steps fails the next step, and a fresh sequence works again.
    [Theory]
    [MemberData(nameof(GuardedSequences))]
    public void SequencesFailAfterAStructuralChange(Func<Graph<V, E>, V, IEnumerable<object?>> obtain)
    {
        var g = new Graph<V, E>();
        var vs = Vertices(g, 3);
        // These edges give vs[0] an undirected, a leaving and an arriving edge, so each of the
        // sequences has something to return for it.
        g.AddEdge(vs[0], vs[1], false);
        g.AddEdge(vs[0], vs[2], true);
        g.AddEdge(vs[2], vs[0], true);

        var stale = obtain(g, vs[0]);
        g.AddVertex(new V("late"));
        var e = Assert.Throws<InvalidOperationException>(() => stale.GetEnumerator().MoveNext());
        Assert.Equal("Graph was modified; enumeration operation may not execute.", e.Message);
        Assert.Throws<InvalidOperationException>(() => stale.ToList()); // a new walk compares with the same captured version

        var fresh = obtain(g, vs[0]);
        g.SetTags(5, 5); // tags are not structure
        _ = fresh.ToList();
    }

    /// <summary>
    /// Adding and removing edges inside the loop is allowed, since the view covers vertices alone.
    /// Removing a vertex makes the next step of the loop throw.
    /// </summary>
    [Fact]
    public void TheVertexViewFailsOnVertexChangesOnly()
    {
        var g = new Graph<V, E>();
        var vs = Vertices(g, 3);
        var walked = new List<V>();
        foreach (var v in g.Vertices)
        {
            walked.Add(v);
            g.AddEdge(vs[0], vs[1]);
            g.RemoveEdge(vs[0], vs[1]);
        }
        Assert.Equal(3, walked.Count);
        Assert.Throws<InvalidOperationException>(() => { foreach (var v in g.Vertices) g.RemoveVertex(v); });
    }

    [Fact]
    public void DirectionRulesOfThePairs()
    {
        var g = new Graph<V, E>();
        var (a, b) = (new V("a"), new V("b"));
        g.AddVertices(new[] { a, b });

        var ab = new E(a, b, true);
        var ba = new E(b, a, true);
        g.AddEdge(ab);
        g.AddEdge(ba);
        Assert.Equal(2, g.EdgeCount);
        Assert.Equal((1, 1), g.CountEdges(a));
        Assert.Equal(new[] { ab, ba }, g.EnumerateIncidentEdges(a));
        // With false as the last argument the pair is emptied in both directions, so ab and ba go
        // in one call.
        Assert.True(g.RemoveEdge(a, b, false));
        Assert.Equal(0, g.EdgeCount);

        g.AddEdge(ba);
        // No edge leads from a to b yet, so a new undirected one is made. It covers both
        // directions and therefore displaces ba.
        var link = g.AddEdge(a, b, false);
        Assert.Same(link, g.AddEdge(b, a)); // existing edge returned, nothing added
        Assert.Equal(1, g.EdgeCount);
        Assert.Same(link, g.GetEdge(b, a));

        g.AddEdge(ab); // directed over undirected removes the undirected one entirely
        Assert.Equal(1, g.EdgeCount);
        Assert.Null(g.GetEdge(b, a));
        Assert.True(g.RemoveEdge(a, b));
        Assert.Equal(0, g.EdgeCount);
        Assert.Equal(1, g.CountAdjacentVertices(a)); // the emptied pair still counts as adjacency

        var outsider = new V("out");
        // An edge object needs both ends in the graph already and is refused otherwise, leaving no
        // trace. The overload that takes two vertices would add them.
        Assert.False(g.AddEdge(new E(a, outsider, true)));
        Assert.Equal(1, g.CountAdjacentVertices(a));
        Assert.False(g.ContainsVertex(outsider));
    }

    [Fact]
    public void MergeMovesConnectionsAndTheTargetsOwnEdgesWin()
    {
        var g = new Graph<V, E>();
        // The set-up has s -- u with 42, t -> u, w -> s with 7, t -> w and s -- t, so merging s
        // into t meets an overlap at u, an opposite direction at w and an edge that would become a
        // loop.
        var (s, t, u, w) = (new V("s"), new V("t"), new V("u"), new V("w"));
        var su = g.AddEdge(s, u, false);
        su.Data = 42;
        g.AddEdge(t, u, true);
        var ws = g.AddEdge(w, s, true);
        ws.Data = 7;
        var tw = g.AddEdge(t, w, true);
        g.AddEdge(s, t, false);

        g.Merge(s, t);

        Assert.False(g.ContainsVertex(s));
        var tu = g.GetEdge(t, u)!;
        // The connection moved from s is undirected and stands in place of the directed t -> u,
        // with the payload 42 carried over.
        Assert.False(tu.IsDirected);
        Assert.Equal(42, tu.Data);
        Assert.Same(tw, g.GetEdge(t, w));
        Assert.Equal(7, g.GetEdge(w, t)!.Data);
        // What remains is t -- u, t -> w and w -> t. The edge between s and t is gone, as it would
        // have joined t to itself.
        Assert.Equal(3, g.EdgeCount);

        Assert.Equal("Source vertex is not in the graph", Assert.Throws<ArgumentException>(() => g.Merge(s, t)).Message);
        Assert.Equal("Target vertex is not in the graph", Assert.Throws<ArgumentException>(() => g.Merge(t, s)).Message);
    }

    [Fact]
    public void SplitCutsAnEdgeAndItsReverse()
    {
        var g = new Graph<V, E>();
        var (a, b) = (new V("a"), new V("b"));
        var ab = g.AddEdge(a, b, true);
        var ba = g.AddEdge(b, a, true);
        ab.Data = 1;
        ba.Data = 2;
        // Splitting puts a new vertex between the ends. The reverse edge is cut along with the
        // given one, so two edges become four, and both halves keep the direction and payload of
        // the edge they came from.
        var m = g.Split(ab);
        Assert.Equal("a", m.Data); // payload of the first end
        Assert.Equal(4, g.EdgeCount);
        Assert.Equal(1, g.GetEdge(a, m)!.Data);
        Assert.Equal(1, g.GetEdge(m, b)!.Data);
        Assert.Equal(2, g.GetEdge(b, m)!.Data);
        Assert.Equal(2, g.GetEdge(m, a)!.Data);
        Assert.Null(g.GetEdge(a, b));

        var h = new Graph<V, E>();
        var link = h.AddEdge(a, b, false);
        var mid = h.Split(link);
        Assert.Equal(2, h.EdgeCount);
        Assert.False(h.GetEdge(mid, a)!.IsDirected);
        // The first split removed link from the graph, so a second is refused and the two halves
        // stay as they are.
        Assert.Equal("Edge is not in the graph", Assert.Throws<ArgumentException>(() => h.Split(link)).Message);
        Assert.Equal(2, h.EdgeCount);
    }

    [Fact]
    public void WalkFollowsUnbranchedChains()
    {
        var g = new Graph<V, E>();
        var (s, n, x, y) = (new V("s"), new V("n"), new V("x"), new V("y"));
        var sn = g.AddEdge(s, n, false);
        var nx = g.AddEdge(n, x, false);
        var xs = g.AddEdge(x, s, false);
        // Each item pairs the edge crossed with the vertex reached. The chain s, n, x closes to a
        // ring, and the walk stops on coming back to s. Passing true puts the start in front, with
        // a null edge.
        Assert.Equal(new (E?, V)[] { (sn, n), (nx, x), (xs, s) }, g.Walk(s, n).ToArray());
        Assert.Equal(new (E?, V)[] { (null, s), (sn, n), (nx, x), (xs, s) }, g.Walk(s, n, true).ToArray());

        g.AddEdge(x, y, false); // x now branches
        // Beyond x there are now two ways on, s and y. The walk still returns x itself and ends
        // there.
        Assert.Equal(new (E?, V)[] { (sn, n), (nx, x) }, g.Walk(s, n).ToArray());

        // The call itself does not throw, because the arguments are checked only when the sequence
        // is first stepped.
        var walk = g.Walk(new V("absent"), n);
        Assert.Equal("Start vertex is not in the graph", Assert.Throws<ArgumentException>(() => walk.ToList()).Message);
        Assert.Equal("Next vertex is not in the graph", Assert.Throws<ArgumentException>(() => g.Walk(s, new V("z")).ToList()).Message);
    }

    [Fact]
    public void EdgeIdentityTextsAndConstructionErrors()
    {
        var (a, b) = (new GraphVertex { Tag = 1 }, new GraphVertex { Tag = 2 });
        var ab = a.To(b);
        var undirected = a.Link(b);
        var ba = b.To(a);
        // An undirected edge equals a directed one over the same pair either way round, but two
        // opposite directed edges differ. Equality is thus not transitive, and the hash code must
        // ignore direction so that equal edges share it.
        Assert.True(ab.Equals(undirected));
        Assert.True(undirected.Equals(ba));
        Assert.False(ab.Equals(ba));
        Assert.Equal(ab.GetHashCode(), ba.GetHashCode());
        Assert.False(ab.Equals("not an edge"));

        undirected.Tag = 3;
        // The pattern is both vertices with payload and tag, an arrow or a double dash for the
        // kind, then the edge's own tag. An edge payload follows a bar.
        Assert.Equal("({}:1 -- {}:2):3", undirected.ToString());
        Assert.Equal("({v}:0 -> {w}:0 | 9):0", new V("v").To(new V("w"), 9).ToString());

        // The minus operator gives an edge with its ends exchanged that keeps the payload "p" and
        // the edge type.
        var reversed = -(new GraphVertex<int>(5).To(new GraphVertex<int>(6), "p"));
        Assert.IsType<GraphEdge<GraphVertex<int>, string>>(reversed);
        Assert.Equal("({6}:0 -> {5}:0 | p):0", reversed.ToString());

        Assert.Equal("vertex1", Assert.Throws<ArgumentNullException>(() => new GraphEdge<GraphVertex>(null!, b, true)).ParamName);
        Assert.Equal("vertex2", Assert.Throws<ArgumentNullException>(() => new GraphEdge<GraphVertex>(a, null!, true)).ParamName);
        Assert.Equal("vertex1 cannot be the same as vertex2", Assert.Throws<ArgumentException>(() => a.Link(a)).Message);
        Assert.Throws<InvalidCastException>(() => a.To(new V("v")));
    }

    [Fact]
    public void AnEdgeTypeWithoutTheFactoryConstructorIsReported()
    {
        var g = new Graph<V, NoFactoryEdge>();
        var e = Assert.Throws<InvalidOperationException>(() => g.AddEdge(new V("a"), new V("b")));
        Assert.Equal("NoFactoryEdge does not have a constructor with (V, V, bool) parameters", e.Message);
        // The failure must come before the vertices are added, so the failed call leaves the graph
        // empty.
        Assert.Equal(0, g.VertexCount);
        Assert.Equal("Graph(Vertices: 0, Edges: 0)", g.ToString());
    }
}
