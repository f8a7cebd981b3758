/*
 * Encodes the pixels in memory before creating the file, so a failed encode leaves an existing
 * picture untouched.
 */
using SkiaSharp;

namespace Fryday.Desktop.Rendering;

/// <summary>Writes RGBA pixels (rows top first, opaque) as a PNG file.</summary>
internal static class PngFile
{
    public static unsafe void Write(string file, int w, int h, byte[] rgba)
    {
        // The full path gives even a bare file name a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = rgba)
        {
            // Reads the pinned array in place, rows unpadded: 2 x 2 pixels need 16 bytes.
            using var pixmap = new SKPixmap(info, (IntPtr)p, w * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidOperationException("the PNG encoder failed");
            using var fs = File.Create(file);
            data.SaveTo(fs);
        }
    }
}
