using System;
using BenchmarkDotNet.Attributes;
using Engine;
using SkiaSharp;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

namespace Benchmarks;

/// <summary>The raster kit on one 1024 × 1024 RGBA picture, beside SkiaSharp doing the same user-level task:
/// the almost-Gaussian blur against Skia's blur image filter of the same sigma, the magic-kernel
/// resample (2× down, 2× up) against Skia's high-quality (cubic) scaling, and the distance
/// transforms of a seed raster of the same size. Targets: the blur and the resamples within 1.5× of
/// Skia's time; no allocation beyond the result rasters (the blur's working array comes from the shared pool).</summary>
[MemoryDiagnoser]
public class ImagingBenchmark
{
    private const int Size = 1024;
    private const float Sigma = 4f;

    private Pixmap<Color32> picture = null!;
    private Pixmap<bool> seeds = null!;
    private SKBitmap bitmap = null!;
    private SKImage image = null!;
    private SKSurface surface = null!;
    private SKPaint blurPaint = null!;
    private SKBitmap half = null!;
    private SKBitmap full = null!;
    private readonly Color32Accumulator accumulator = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(7);
        picture = new Pixmap<Color32>(Size, Size);
        seeds = new Pixmap<bool>(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                picture.Pixels[i] = new Color32((byte)(x / 4), (byte)(y / 4), (byte)random.Next(256), 255);
                seeds.Pixels[i] = random.Next(5000) == 0;
            }
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(picture.ToBytes(), 0, bitmap.GetPixels(), Size * Size * 4);
        image = SKImage.FromBitmap(bitmap);
        surface = SKSurface.Create(info);
        blurPaint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(Sigma, Sigma, SKShaderTileMode.Clamp) };
        half = new SKBitmap(new SKImageInfo(Size / 2, Size / 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        blurPaint.Dispose();
        surface.Dispose();
        image.Dispose();
        bitmap.Dispose();
        half.Dispose();
        full.Dispose();
    }

    [Benchmark]
    public Pixmap<Color32> Blur() => picture.Blurred(accumulator, Sigma);

    [Benchmark]
    public int SkiaBlur()
    {
        surface.Canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default, blurPaint);
        surface.Flush();
        return surface.Canvas.DeviceClipBounds.Width;
    }

    [Benchmark]
    public Pixmap<Color32> HalveAndDouble() => picture.Resampled(Size / 2, Size / 2).Resampled(Size, Size);

    [Benchmark]
    public Pixmap<Color32> HalveAndDoubleGeneric() =>
        picture.Resampled(accumulator, Size / 2, Size / 2).Resampled(accumulator, Size, Size);

    [Benchmark]
    public bool SkiaHalveAndDouble()
    {
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        return bitmap.ScalePixels(half, sampling) && half.ScalePixels(full, sampling);
    }

    [Benchmark]
    public Pixmap<Tiko.ToolKit.Extensions.Int2D> VectorDistanceField() => seeds.DistanceField(v => v);

    [Benchmark]
    public Pixmap<int> SquaredDistanceField() => seeds.DistanceField(v => v ? 0 : -1);

    [Benchmark]
    public Pixmap<float> SignedDistanceField() => seeds.SignedDistanceField(v => v);
}
