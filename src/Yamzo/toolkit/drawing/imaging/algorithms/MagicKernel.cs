// Weight tables of the magic kernel, the quadratic B-spline m(x) = 0.75 − x² for |x| ≤ 0.5,
// 0.5 (|x| − 1.5)² up to 1.5 and 0 beyond, for resampling one axis from oldLength to newLength
// with pixel centres aligned. Enlarging samples the kernel at each output centre over three
// source pixels (edge pixels repeated); shrinking widens it to the output pixel's footprint and
// renormalises what lies inside the source. Each thread keeps its own tables, reused between
// calls and grown when a call needs more than they hold, so any length a raster can have works.
using System;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Algorithms.Convolution;

/// <summary>The weights of one output position: weight[ki .. ki + max − min] for source indices min .. max.</summary>
public struct KernelInfo
{
    public int ki;
    public int min;
    public int max;

    public KernelInfo(int ki, int min, int max)
    {
        this.ki = ki;
        this.min = min;
        this.max = max;
    }

    public readonly int Count => max - min + 1;
}

public static class MagicKernel
{
    /// <summary>Initial sizes of each thread's tables.</summary>
    public const int KernelInfosMaxCount = 8192;
    public const int KernelWeightsMaxCount = 32768;

    [ThreadStatic] private static KernelInfo[]? kernelInfosX;
    [ThreadStatic] private static KernelInfo[]? kernelInfosY;
    [ThreadStatic] private static float[]? kernelWeightsX;
    [ThreadStatic] private static float[]? kernelWeightsY;

    /// <summary>Fills the calling thread's tables for both axes; they stay valid until the thread resamples again.</summary>
    public static void CalculateKernels(int oldWidth, int oldHeight, int newWidth, int newHeight,
        out KernelInfo[] infosX, out KernelInfo[] infosY, out float[] weightsX, out float[] weightsY)
    {
        infosX = Ensure(ref kernelInfosX, Math.Max(newWidth, KernelInfosMaxCount));
        infosY = Ensure(ref kernelInfosY, Math.Max(newHeight, KernelInfosMaxCount));
        weightsX = Ensure(ref kernelWeightsX, Math.Max(WeightBound(oldWidth, newWidth), KernelWeightsMaxCount));
        weightsY = Ensure(ref kernelWeightsY, Math.Max(WeightBound(oldHeight, newHeight), KernelWeightsMaxCount));
        CalculateKernels(oldWidth, newWidth, infosX, weightsX);
        CalculateKernels(oldHeight, newHeight, infosY, weightsY);
    }

    private static T[] Ensure<T>(ref T[]? table, int size)
    {
        if (table is null || table.Length < size) table = new T[size];
        return table;
    }

    /// <summary>The most weights one axis can need: three per position when enlarging, the footprint's taps when shrinking.</summary>
    public static int WeightBound(int oldLength, int newLength)
    {
        if (newLength < 1) return 0;
        double step = oldLength / (double)newLength;
        double perPosition = step < 1 ? 3 : Math.Min(3 * step + 3, oldLength + 1.0);
        return (int)Math.Min(newLength * perPosition, int.MaxValue);
    }

    /// <summary>Fills one axis' tables; an ArgumentException when they are too small for the lengths.</summary>
    public static void CalculateKernels(int oldLength, int newLength, KernelInfo[] kernelInfos, float[] kernelWeights)
    {
        float scale = newLength / (float)oldLength;
        float step = 1f / scale;
        float start = (step - 1f) * 0.5f;
        if (newLength > kernelInfos.Length)
            throw new ArgumentException($"A table of {kernelInfos.Length} kernel entries cannot hold {newLength} output positions.", nameof(kernelInfos));
        if (step < 1f) CalculateUpsamplingKernels(oldLength, newLength, kernelInfos, kernelWeights, scale, step, start);
        else CalculateDownsamplingKernels(oldLength, newLength, kernelInfos, kernelWeights, scale, step, start);
    }

    public static void CalculateUpsamplingKernels(int oldLength, int newLength, KernelInfo[] kernelInfos, float[] kernelWeights, float scale, float step, float start)
    {
        int next = 0;
        for (int i = 0; i < newLength; i++)
        {
            float a = i * step + start;
            int d = (int)Math.Round((double)a, MidpointRounding.ToEven);
            float t = a - d;
            float wL = (t - 0.5f) * ((t - 0.5f) * 0.5f), wC = 0.75f - t * t, wR = (t + 0.5f) * ((t + 0.5f) * 0.5f);
            bool leftIn = d - 1 >= 0, rightIn = d + 1 < oldLength;
            EnsureRoom(kernelWeights, next, 3);
            kernelInfos[i].ki = next;
            if (leftIn && rightIn)
            {
                kernelWeights[next++] = wL;
                kernelWeights[next++] = wC;
                kernelWeights[next++] = wR;
                kernelInfos[i].min = d - 1;
                kernelInfos[i].max = d + 1;
            }
            else if (rightIn)
            {
                kernelWeights[next++] = wC + wL;
                kernelWeights[next++] = wR;
                kernelInfos[i].min = 0;
                kernelInfos[i].max = d + 1;
            }
            else if (leftIn)
            {
                kernelWeights[next++] = wL;
                kernelWeights[next++] = wC + wR;
                kernelInfos[i].min = d - 1;
                kernelInfos[i].max = oldLength - 1;
            }
            else
            {
                kernelWeights[next++] = wL + wC + wR;
                kernelInfos[i].min = 0;
                kernelInfos[i].max = 0;
            }
        }
    }

    public static void CalculateDownsamplingKernels(int oldLength, int newLength, KernelInfo[] kernelInfos, float[] kernelWeights, float scale, float step, float start)
    {
        int next = 0;
        for (int i = 0; i < newLength; i++)
        {
            float b = i * step + start;
            int first = (int)MathF.Ceiling(b - 1.5f * step), last = (int)MathF.Floor(b + 1.5f * step);
            int min = Math.Max(first, 0), max = Math.Min(last, oldLength - 1);
            EnsureRoom(kernelWeights, next, Math.Max(max - min + 1, 0));
            int ki = next;
            float sum = 0f;
            for (int k = min; k <= max; k++)
            {
                float g = MathF.Abs(k - b) * scale;
                float weight = g <= 0.5f ? 0.75f - g * g : (g - 1.5f) * ((g - 1.5f) * 0.5f);
                kernelWeights[next++] = weight;
                sum += weight;
            }
            float normal = 1f / sum;
            for (int k = ki; k < next; k++) kernelWeights[k] *= normal;
            kernelInfos[i] = new KernelInfo(ki, min, max);
        }
    }

    private static void EnsureRoom(float[] kernelWeights, int next, int count)
    {
        if (next + count > kernelWeights.Length)
            throw new ArgumentException($"A table of {kernelWeights.Length} kernel weights is too small for this resampling.", nameof(kernelWeights));
    }
}
