// Vertices and edges of Graph<TVertex,TEdge>: small objects with identity. Callers derive their
// own vertex and edge types and carry payload in them; the graph compares them by reference.
// An edge packs its directed flag into bit 31 of its cached hash, so it carries no extra field.
using System;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tiko.ToolKit.Core.Types.Graphs;

/// <summary>
/// To and Link make directed and undirected edges starting at this vertex, but do not add them to a
/// graph; that takes Graph.AddEdge.
/// </summary>
public class GraphVertex
{
    /// <summary>Scratch value; propagation writes distances here (-1 for unreached).</summary>
    public int Tag;

    /// <summary>
    /// Doubled braces print as single ones, so Tag 5 gives {}:5.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{{}}:{0}", Tag);

    /// <summary>Copies another vertex's payload into this one (never the tag).</summary>
    public virtual void CopyData(GraphVertex vertex) { }

    /// <summary>
    /// TVertex is inferred from the argument, and the cast fails at run time if this vertex is not
    /// of that type. Calling To on a plain GraphVertex with a GraphVertex&lt;int&gt; argument
    /// throws InvalidCastException.
    /// </summary>
    public GraphEdge<TVertex> To<TVertex>(TVertex vertex) where TVertex : GraphVertex =>
        new((TVertex)(object)this, vertex, true);

    public GraphEdge<TVertex> Link<TVertex>(TVertex vertex) where TVertex : GraphVertex =>
        new((TVertex)(object)this, vertex, false);

    public GraphEdge<TVertex, TData> To<TVertex, TData>(TVertex vertex, TData data) where TVertex : GraphVertex =>
        new((TVertex)(object)this, vertex, true, data);

    public GraphEdge<TVertex, TData> Link<TVertex, TData>(TVertex vertex, TData data) where TVertex : GraphVertex =>
        new((TVertex)(object)this, vertex, false, data);
}

public class GraphVertex<TData> : GraphVertex
{
    public TData Data = default!;

    /// <summary>
    /// The graph creates vertices through this constructor; Data then stays at its default until
    /// CopyData or SetData runs.
    /// </summary>
    public GraphVertex() { }

    public GraphVertex(TData data) { Data = data; }

    public GraphVertex<TData> SetData(TData data)
    {
        Data = data;
        return this;
    }

    public override void CopyData(GraphVertex vertex)
    {
        // A vertex with another payload type is ignored without an error. The assignment copies a
        // reference for class payloads, so both vertices then share the object.
        if (vertex is GraphVertex<TData> other) Data = other.Data;
    }

    /// <summary>
    /// The outer brace pairs are literal: Data 7 with Tag 0 prints {7}:0.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{{{0}}}:{1}", Data, Tag);
}

public class GraphEdge<TVertex> : IEquatable<GraphEdge<TVertex>> where TVertex : GraphVertex
{
    /// <summary>
    /// The ends are read-only because the hash is computed from them and the graph finds the edge's
    /// map entries through them.
    /// </summary>
    public readonly TVertex Vertex1;
    public readonly TVertex Vertex2;
    public int Tag;
    private readonly int hashCode;

    public GraphEdge(TVertex vertex1, TVertex vertex2, bool isDirected)
    {
        if (vertex1 is null) throw new ArgumentNullException(nameof(vertex1));
        if (vertex2 is null) throw new ArgumentNullException(nameof(vertex2));
        // The graph relies on this rule: it changes a neighbour's map while walking the vertex's
        // own, which needs two distinct vertices.
        if (ReferenceEquals(vertex1, vertex2)) throw new ArgumentException("vertex1 cannot be the same as vertex2");
        Vertex1 = vertex1;
        Vertex2 = vertex2;
        // PairHash leaves bit 31 clear, so setting it for a directed edge loses no part of the
        // hash.
        hashCode = PairHash(vertex1, vertex2) | (isDirected ? int.MinValue : 0);
    }

    private static int PairHash(TVertex vertex1, TVertex vertex2)
    {
        int a = RuntimeHelpers.GetHashCode(vertex1);
        int b = RuntimeHelpers.GetHashCode(vertex2);
        // Ordering the two hashes first makes the result the same for swapped ends. For hashes 2
        // and 5, either order gives (2 * 33) ^ 5 = 71. Overflow simply wraps.
        int h = unchecked(a < b ? (a * 33) ^ b : (b * 33) ^ a);
        return h & int.MaxValue;
    }

    /// <summary>
    /// Bit 31 is the sign bit, so a directed edge has a negative stored value.
    /// </summary>
    public bool IsDirected => hashCode < 0;

    /// <summary>The other end, or null when <paramref name="vertex"/> is not an end.</summary>
    public TVertex? this[TVertex vertex] => GetOpposite(vertex);

    public TVertex? GetOpposite(TVertex vertex)
    {
        if (ReferenceEquals(vertex, Vertex1)) return Vertex2;
        if (ReferenceEquals(vertex, Vertex2)) return Vertex1;
        return null;
    }

    /// <summary>
    /// An undirected edge leaves from both of its ends, so either one qualifies.
    /// </summary>
    public bool IsFrom(TVertex vertex) => ReferenceEquals(vertex, Vertex1) || (!IsDirected && ReferenceEquals(vertex, Vertex2));

    public bool IsTo(TVertex vertex) => ReferenceEquals(vertex, Vertex2) || (!IsDirected && ReferenceEquals(vertex, Vertex1));

    /// <summary>A new edge of the same type with the ends swapped, same directedness, tag and payload.</summary>
    public static GraphEdge<TVertex> operator -(GraphEdge<TVertex> edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        var reversed = edge.CreateReversed();
        // The tag is set here because neither CreateReversed nor CopyData carries it over.
        reversed.Tag = edge.Tag;
        return reversed;
    }

    /// <summary>Builds the reversed edge; types with their own payload copy it over.</summary>
    protected virtual GraphEdge<TVertex> CreateReversed()
    {
        var type = GetType();
        // The exact base type is built directly. A derived type goes through reflection so that
        // the result keeps its runtime type, and it needs a public (TVertex, TVertex, bool)
        // constructor.
        if (type == typeof(GraphEdge<TVertex>)) return new GraphEdge<TVertex>(Vertex2, Vertex1, IsDirected);
        var ctor = type.GetConstructor(new[] { typeof(TVertex), typeof(TVertex), typeof(bool) })
            ?? throw new InvalidOperationException(EdgeFactoryText.MissingConstructor(type, typeof(TVertex)));
        var reversed = (GraphEdge<TVertex>)ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, new object[] { Vertex2, Vertex1, IsDirected }, null);
        // The three-argument constructor knows nothing of the payload, so a derived type must
        // override CopyData for its data to survive the reversal.
        reversed.CopyData(this);
        return reversed;
    }

    /// <summary>
    /// The result is a separate edge with the same ends, directedness and tag, and it is not in any
    /// graph until added.
    /// </summary>
    public GraphEdge<TVertex, TData> WithData<TData>(TData data) =>
        new(Vertex1, Vertex2, IsDirected, data) { Tag = Tag };

    /// <summary>
    /// Compares ends by reference and ignores tags and payload. Edges with the same ends in the
    /// same order are equal whatever their directedness; with swapped ends, at least one must be
    /// undirected. The graph itself looks edges up by identity instead.
    /// </summary>
    public virtual bool Equals(GraphEdge<TVertex>? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(other.Vertex1, Vertex1) && ReferenceEquals(other.Vertex2, Vertex2)) return true;
        if (!IsDirected || !other.IsDirected)
            return ReferenceEquals(other.Vertex1, Vertex2) && ReferenceEquals(other.Vertex2, Vertex1);
        return false;
    }

    public override bool Equals(object? obj) => obj is GraphEdge<TVertex> other && Equals(other);

    /// <summary>
    /// The direction bit is masked off because a directed and an undirected edge can be equal and
    /// must then hash alike; the symmetric PairHash covers swapped ends.
    /// </summary>
    public override int GetHashCode() => hashCode & int.MaxValue;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, IsDirected ? "({0} -> {1}):{2}" : "({0} -- {1}):{2}", Vertex1, Vertex2, Tag);

    /// <summary>Copies another edge's payload into this one (never the tag).</summary>
    public virtual void CopyData(GraphEdge<TVertex> edge) { }
}

public class GraphEdge<TVertex, TData> : GraphEdge<TVertex> where TVertex : GraphVertex
{
    public TData Data = default!;

    /// <summary>
    /// The graph's factory looks for this parameter list by reflection, so edge types derived from
    /// this one must declare it too if the graph is to create them.
    /// </summary>
    public GraphEdge(TVertex vertex1, TVertex vertex2, bool isDirected) : base(vertex1, vertex2, isDirected) { }

    public GraphEdge(TVertex vertex1, TVertex vertex2, bool isDirected, TData data) : base(vertex1, vertex2, isDirected)
    {
        Data = data;
    }

    public GraphEdge<TVertex, TData> SetData(TData data)
    {
        Data = data;
        return this;
    }

    public override void CopyData(GraphEdge<TVertex> edge)
    {
        // An edge with a different payload type leaves Data unchanged.
        if (edge is GraphEdge<TVertex, TData> other) Data = other.Data;
    }

    protected override GraphEdge<TVertex> CreateReversed()
    {
        if (GetType() == typeof(GraphEdge<TVertex, TData>)) return new GraphEdge<TVertex, TData>(Vertex2, Vertex1, IsDirected, Data);
        // A further derived type is built by the base method, which then brings Data over through
        // CopyData.
        return base.CreateReversed();
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, IsDirected ? "({0} -> {1} | {2}):{3}" : "({0} -- {1} | {2}):{3}", Vertex1, Vertex2, Data, Tag);
}

/// <summary>
/// Shared by the graph's factory and CreateReversed, which need the same constructor, so both
/// report its absence in the same words.
/// </summary>
internal static class EdgeFactoryText
{
    public static string MissingConstructor(Type edgeType, Type vertexType) =>
        edgeType.Name + " does not have a constructor with (" + vertexType.Name + ", " + vertexType.Name + ", bool) parameters";
}
