using SkiaSharp;
using Svg.Skia;

namespace Lapyard.Desktop.Art;

/// <summary>Hand-written SVG pictures under assets/art, parsed once and drawn at any size.</summary>
internal sealed class SvgSource
{
    private readonly string? directory;
    private readonly Dictionary<string, SKPicture?> pictures = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public SvgSource(string? directory) => this.directory = directory;

    /// <summary>
    /// assets/art beside the executable (where the build copies it), or the repository's own
    /// assets/art when running from a source tree; null when neither exists.
    /// </summary>
    public static string? FindArtDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "art");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "art");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Draws the named file scaled from its view box into a box of the given size at the
    /// canvas origin. Returns false when the file is missing or does not parse.
    /// </summary>
    public bool Draw(SKCanvas canvas, string fileName, float width, float height)
    {
        var picture = Load(fileName);
        if (picture is null) return false;
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) return false;
        float scale = Math.Min(width / bounds.Width, height / bounds.Height);
        canvas.Save();
        canvas.Translate((width - bounds.Width * scale) / 2, (height - bounds.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
        return true;
    }

    private SKPicture? Load(string fileName)
    {
        lock (gate)
        {
            if (pictures.TryGetValue(fileName, out var cached)) return cached;
            SKPicture? picture = null;
            if (directory is not null)
            {
                var path = Path.Combine(directory, fileName);
                if (File.Exists(path))
                {
                    var svg = new SKSvg();
                    picture = svg.Load(path);
                }
            }
            pictures[fileName] = picture;
            return picture;
        }
    }
}
