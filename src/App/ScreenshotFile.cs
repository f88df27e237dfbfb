using Engine.Graphics;
using SkiaSharp;

namespace App;

/// <summary>
/// Writes a captured frame as PNG through Skia. (The engine's picture codec will take this over; until then this
/// is the one place the app touches Skia.)
/// </summary>
internal static class ScreenshotFile
{
    public static byte[] EncodePng(Image image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
