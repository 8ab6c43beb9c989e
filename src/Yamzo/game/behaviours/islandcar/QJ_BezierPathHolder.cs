// A queue of path points for the island car: points are added at the end and taken from the front.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.Behaviours.IslandCar
{
    public sealed class QJ_BezierPathHolder : Behaviour
    {
        public List<Vector3> points = new();

        public void AddPoint(Vector3 point) => points.Add(point);

        public void ClearAll() => points.Clear();

        /// <summary>Removes and returns the first point; an empty queue is an error and stays empty.</summary>
        public Vector3 GetNextPoint()
        {
            if (points.Count == 0)
                throw new InvalidOperationException($"The path holder on '{SceneObject.Name}' has no points left to give.");
            var first = points[0];
            points.RemoveAt(0);
            return first;
        }
    }
}
