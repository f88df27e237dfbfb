using SkiaSharp;

namespace Engine.Graphics.Pictures;

/// <summary>Bilinear resizing of RGBA8 pictures, sampled by Skia.</summary>
public static class ImageResize
{
    public static Image Bilinear(Image source, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot resize to {width}x{height}");
        var result = new Image(width, height);
        if (source.Width == 0 || source.Height == 0) return result;
        using var from = PngCodec.Wrap(source, out var fromPin);
        using var to = PngCodec.Wrap(result, out var toPin);
        try
        {
            // Skia filters in premultiplied space, so transparent neighbours do not darken soft edges.
            if (!from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
                throw new InvalidOperationException("bilinear resize failed");
        }
        finally { fromPin.Free(); toPin.Free(); }
        return result;
    }
}
