// Weights of the four control points of one curve segment at a parameter t in [0, 1]. The curve
// runs from P1 (t = 0) to P2 (t = 1); P0 and P3 shape the tangents. Every type's weights sum to
// 1, and the Hermite type with tension and bias both 0 equals Catmull-Rom.
using System.Numerics;

namespace Tiko.ToolKit.Extensions;

public class SplineInterpolator
{
    public readonly SplineType SplineType;
    private float bias;
    private float positiveWeight;
    private float negativeWeight;
    private float tension;

    public SplineInterpolator(SplineType splineType)
    {
        SplineType = splineType;
        CalculateWeights();
    }

    public float Tension
    {
        get => tension;
        set
        {
            tension = value;
            CalculateWeights();
        }
    }

    public float Bias
    {
        get => bias;
        set
        {
            bias = value;
            CalculateWeights();
        }
    }

    /// <summary>Recomputes the Hermite tangent weights from tension and bias.</summary>
    public void CalculateWeights()
    {
        float half = (1f - tension) / 2f;
        positiveWeight = half * (1f + bias);
        negativeWeight = half * (1f - bias);
    }

    /// <summary>(w0, w1, w2, w3): the point is w0·P0 + w1·P1 + w2·P2 + w3·P3.</summary>
    public Vector4 this[float time] => Weights(time);

    /// <summary>Sets the tension (it stays for later calls) and returns the weights.</summary>
    public Vector4 this[float time, float tension]
    {
        get
        {
            this.tension = tension;
            CalculateWeights();
            return Weights(time);
        }
    }

    public Vector4 this[float time, float tension, float bias]
    {
        get
        {
            this.tension = tension;
            this.bias = bias;
            CalculateWeights();
            return Weights(time);
        }
    }

    private Vector4 Weights(float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        switch (SplineType)
        {
            case SplineType.Cubic:
                return new Vector4(-t3 + 2f * t2 - t, t3 - 2f * t2 + 1f, -t3 + t2 + t, t3 - t2);
            case SplineType.Catmull:
                return new Vector4(
                    -0.5f * t3 + t2 - 0.5f * t,
                    1.5f * t3 - 2.5f * t2 + 1f,
                    -1.5f * t3 + 2f * t2 + 0.5f * t,
                    0.5f * t3 - 0.5f * t2);
            case SplineType.Hermite:
            {
                float h00 = 2f * t3 - 3f * t2 + 1f;
                float h10 = t3 - 2f * t2 + t;
                float h11 = t3 - t2;
                float h01 = -2f * t3 + 3f * t2;
                float p = positiveWeight, n = negativeWeight;
                return new Vector4(
                    -h10 * p,
                    h00 + h10 * p - h10 * n - h11 * p,
                    h01 + h10 * n + h11 * p - h11 * n,
                    h11 * n);
            }
            default:
                return new Vector4(0f, 1f - t, t, 0f);
        }
    }
}
