// Presents a row of points segment by segment as the four control points of a spline segment,
// repeating the first and the last point so that the curve passes through every point:
// A, B, C, D gives (A, A, B, C), (A, B, C, D), (B, C, D, D).
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.Extensions;

public class CurveSegmentIterator<T>
{
    public T Point0 = default!;
    public T Point1 = default!;
    public T Point2 = default!;
    public T Point3 = default!;
    private readonly IEnumerator<T> enumerator;
    private bool nextSegment;

    public CurveSegmentIterator(IEnumerable<T> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        enumerator = points.GetEnumerator();
    }

    /// <summary>Continues the walker from where it stands; the walker is not released here.</summary>
    public CurveSegmentIterator(IEnumerator<T> walker)
    {
        enumerator = walker ?? throw new ArgumentNullException(nameof(walker));
    }

    /// <summary>True when Point0 to Point3 hold the next segment.</summary>
    public bool MoveNext()
    {
        if (!enumerator.MoveNext())
        {
            if (!nextSegment) return false;
            Shift();
            nextSegment = false;
            return true;
        }
        if (nextSegment)
        {
            Shift();
            Point3 = enumerator.Current;
            return true;
        }
        Point0 = Point1 = enumerator.Current;
        if (!enumerator.MoveNext())
        {
            Point2 = Point3 = Point0;
            return false;
        }
        Point2 = enumerator.Current;
        if (enumerator.MoveNext())
        {
            Point3 = enumerator.Current;
            nextSegment = true;
        }
        else
        {
            Point3 = Point2;
        }
        return true;
    }

    private void Shift()
    {
        Point0 = Point1;
        Point1 = Point2;
        Point2 = Point3;
    }
}
