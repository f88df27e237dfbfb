using SkiaSharp;

namespace Engine.Graphics.Pictures;

/// <summary>PNG encoding and decoding of straight-alpha RGBA8 <see cref="Image"/>s, done by Skia.</summary>
public static class PngCodec
{
    /// <summary>zlib level for <see cref="Encode"/>: 6 is the usual balance; caches that are written often use less.</summary>
    public const int DefaultCompression = 6;

    public static byte[] Encode(Image image, int compression = DefaultCompression)
    {
        if (image.Width == 0 || image.Height == 0) throw new ArgumentException("cannot encode an empty image as PNG");
        using var pixmap = Wrap(image, out var pin);
        try
        {
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, Math.Clamp(compression, 0, 9)))
                ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally { pin.Free(); }
    }

    /// <summary>
    /// The largest picture decoded unless a caller says otherwise: 4096 × 4096 (64 MB of pixels). A file's header
    /// can claim any size in a few bytes; the claim is checked before anything is allocated.
    /// </summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    /// <summary>
    /// Decodes PNG (or any format Skia reads) into RGBA8 with straight alpha; throws <see cref="InvalidDataException"/>,
    /// also for a picture whose header claims more than <paramref name="maxPixels"/> pixels.
    /// </summary>
    public static Image Decode(ReadOnlySpan<byte> bytes, long maxPixels = DefaultMaxPixels)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(bytes.ToArray()))
            ?? throw new InvalidDataException("not a picture Skia can decode");
        long w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) throw new InvalidDataException($"the picture claims a size of {w} x {h}");
        if (w * h > maxPixels) throw new InvalidDataException($"the picture claims {w} x {h} pixels, more than the {maxPixels} allowed");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new Image(info.Width, info.Height);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"picture decoding failed: {result}");
            }
        }
        return image;
    }

    /// <summary>
    /// Decodes a picture of a known size straight into <paramref name="destination"/> (RGBA8, straight alpha, at least
    /// width × height × 4 bytes), so a caller can decode into a reused buffer; throws <see cref="InvalidDataException"/>
    /// when the picture cannot be read or has another size.
    /// </summary>
    public static void DecodeInto(byte[] bytes, int width, int height, Span<byte> destination)
    {
        if (destination.Length < width * height * 4) throw new ArgumentException($"the buffer holds {destination.Length} bytes, {width}x{height} needs {width * height * 4}");
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("not a picture Skia can decode");
        if (codec.Info.Width != width || codec.Info.Height != height)
            throw new InvalidDataException($"the picture is {codec.Info.Width}x{codec.Info.Height}, expected {width}x{height}");
        unsafe
        {
            fixed (byte* p = destination)
            {
                var result = codec.GetPixels(Info(width, height), (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                    throw new InvalidDataException($"picture decoding failed: {result}");
            }
        }
    }

    /// <summary>A Skia view of the image's own buffer (no copy); free the pin after the pixmap is done.</summary>
    internal static SKPixmap Wrap(Image image, out System.Runtime.InteropServices.GCHandle pin)
    {
        pin = System.Runtime.InteropServices.GCHandle.Alloc(image.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        return new SKPixmap(Info(image.Width, image.Height), pin.AddrOfPinnedObject(), image.Width * 4);
    }

    internal static SKImageInfo Info(int width, int height) =>
        new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
}
