// Flight paths of fanfare objects: each call gives a start and an end point in the flight area.
// Vertical flights keep consecutive start points apart along x, horizontal ones along y; the
// centre pattern starts every object under the camera. Depth: in front of the camera by the
// asset's plane depth plus a random 2 to 12 units, the same at both ends.
using System;
using System.Numerics;
using Engine;

namespace Zoriri
{
    public interface ITrajectory
    {
        (Vector3 start, Vector3 end) Calculate(CameraExtreme extreme);
    }

    internal static class FanfareDepth
    {
        public static float Of(Camera? camera, Total_fanfares_Data options)
        {
            float cameraZ = camera.IsAlive() ? camera!.Transform.Position.Z : 0f;
            return cameraZ + options.posZ + Random.Range(2f, 12f);
        }

        /// <summary>Moves a coordinate that lies too near the previous one by the spacing, inwards at the far edge.</summary>
        public static float Spaced(float value, float previous, float spacing, float farEdge)
        {
            if (Math.Abs(value - previous) >= spacing) return value;
            return value + spacing < farEdge ? value + spacing : value - spacing;
        }
    }

    /// <summary>What every flight path knows: the run's camera and the settings asset.</summary>
    public abstract class FanfareTrajectory : ITrajectory
    {
        public Camera? camera;
        public Total_fanfares_Data Options;

        protected FanfareTrajectory(Camera? camera, Total_fanfares_Data options)
        {
            this.camera = camera;
            Options = options;
        }

        public abstract (Vector3 start, Vector3 end) Calculate(CameraExtreme extreme);

        protected float Depth() => FanfareDepth.Of(camera, Options);
    }

    /// <summary>A path whose start points keep a spacing along one axis from the previous start.</summary>
    public abstract class SpacedTrajectory : FanfareTrajectory
    {
        // The previous start coordinate (x for vertical flights, y for horizontal ones).
        public float oldFanfarePositionX;

        protected SpacedTrajectory(Camera? camera, Total_fanfares_Data options) : base(camera, options) { }

        protected float NextStart(float drawn, float spacing, float farEdge) =>
            oldFanfarePositionX = FanfareDepth.Spaced(drawn, oldFanfarePositionX, spacing, farEdge);
    }

    public sealed class VerticalMove : SpacedTrajectory
    {
        public float minimalDistance;

        public VerticalMove(float minimalDistance, Camera? camera, Total_fanfares_Data options) : base(camera, options) =>
            this.minimalDistance = minimalDistance;

        public override (Vector3 start, Vector3 end) Calculate(CameraExtreme extreme)
        {
            float z = Depth();
            float x = Random.Range(extreme.left, extreme.right);
            float startX = NextStart(x, minimalDistance, extreme.right);
            float endX = Random.Range(0.6f * x, 1.4f * x);
            return (new Vector3(startX, extreme.down, z), new Vector3(endX, extreme.up, z));
        }
    }

    public sealed class HorizontalMove : SpacedTrajectory
    {
        public float distanseBetweenFan;

        public HorizontalMove(float distanseBetweenFan, Camera? camera, Total_fanfares_Data options) : base(camera, options) =>
            this.distanseBetweenFan = distanseBetweenFan;

        public override (Vector3 start, Vector3 end) Calculate(CameraExtreme extreme)
        {
            float z = Depth();
            bool fromLeft = Random.Range(0f, 1f) < 0.5f;
            float y = Random.Range(extreme.down, extreme.up);
            float startY = NextStart(y, distanseBetweenFan, extreme.up);
            float k = Random.Range(0.2f, 0.5f);
            float sign = Random.Range(0, 2) == 0 ? 1f : -1f;
            float endY = startY * (1f - k * sign);
            float first = fromLeft ? extreme.left : extreme.right;
            float other = fromLeft ? extreme.right : extreme.left;
            return (new Vector3(first, startY, z), new Vector3(other, endY, z));
        }
    }

    public sealed class VerticalMoveFromCenter : FanfareTrajectory
    {
        public VerticalMoveFromCenter(Camera? camera, Total_fanfares_Data options) : base(camera, options) { }

        public override (Vector3 start, Vector3 end) Calculate(CameraExtreme extreme)
        {
            float z = Depth();
            float x = camera.IsAlive() ? camera!.Transform.Position.X : 0f;
            return (new Vector3(x, extreme.down, z), new Vector3(Random.Range(extreme.left, extreme.right), extreme.up, z));
        }
    }
}
