using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Lapyard.Desktop.Hosting;

/// <summary>Writes what the back buffer holds as a PNG.</summary>
internal static class Screenshot
{
    public static void Save(GraphicsDevice device, string file)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var span = bitmap.GetPixelSpan();
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            // The back buffer's alpha is whatever blending left; the picture is of an opaque window.
            span[i * 4] = c.R;
            span[i * 4 + 1] = c.G;
            span[i * 4 + 2] = c.B;
            span[i * 4 + 3] = 255;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside the target and renamed, so a reader never sees half a file.
        var temp = file + ".tmp";
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(temp))
            data.SaveTo(stream);
        File.Move(temp, file, overwrite: true);
    }
}
