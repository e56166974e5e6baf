using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Reads a rectangle of a colour texture's texels back from OpenGL, through a framebuffer the texture
/// is attached to. MonoGame's own read-back reads (and allocates) the whole texture whatever part was
/// asked for: for a glyph of an atlas page that is a 16 MB copy to read a few hundred texels. Like
/// <see cref="FramebufferBlit"/> this asks SDL for the GL entry points and reads the texture's name;
/// when anything is missing <see cref="TryCreate"/> gives null, and a refused read returns false, so
/// the caller reads the whole texture instead. The read framebuffer binding and the pack alignment
/// are put back as they were.
/// </summary>
public sealed unsafe class TexelReader : IDisposable
{
    const int Texture2D = 0x0DE1, ReadFramebuffer = 0x8CA8, ReadFramebufferBinding = 0x8CAA, ColorAttachment0 = 0x8CE0;
    const int FramebufferComplete = 0x8CD5, Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    readonly delegate* unmanaged<int, int*, void> genFramebuffers;
    readonly delegate* unmanaged<int, int*, void> deleteFramebuffers;
    readonly delegate* unmanaged<int, int, void> bindFramebuffer;
    readonly delegate* unmanaged<int, int, int, int, int, void> framebufferTexture2D;
    readonly delegate* unmanaged<int, int> checkFramebufferStatus;
    readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    readonly delegate* unmanaged<int, int*, void> getIntegerv;
    readonly delegate* unmanaged<int, int, void> pixelStorei;
    readonly delegate* unmanaged<int> getError;
    int framebuffer;
    Texture2D? named;
    int name;
    bool refused;

    TexelReader(IntPtr[] f)
    {
        genFramebuffers = (delegate* unmanaged<int, int*, void>)f[0];
        deleteFramebuffers = (delegate* unmanaged<int, int*, void>)f[1];
        bindFramebuffer = (delegate* unmanaged<int, int, void>)f[2];
        framebufferTexture2D = (delegate* unmanaged<int, int, int, int, int, void>)f[3];
        checkFramebufferStatus = (delegate* unmanaged<int, int>)f[4];
        readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)f[5];
        getIntegerv = (delegate* unmanaged<int, int*, void>)f[6];
        pixelStorei = (delegate* unmanaged<int, int, void>)f[7];
        getError = (delegate* unmanaged<int>)f[8];
    }

    /// <summary>The reader on this GL context, or null where it cannot be had.</summary>
    public static TexelReader? TryCreate()
    {
        if (!GlEntryPoints.Usable) return null;
        string[] names = ["glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glFramebufferTexture2D",
            "glCheckFramebufferStatus", "glReadPixels", "glGetIntegerv", "glPixelStorei", "glGetError"];
        return GlEntryPoints.LookUp(names) is { } found ? new TexelReader(found) : null;
    }

    /// <summary>
    /// Reads the texels of <paramref name="area"/> (inside the texture, in its own rows: row 0 is the
    /// first row written) into <paramref name="into"/>, rows packed, as the texture's <c>GetData</c>
    /// gives them; false when GL refused, and then it is not tried again.
    /// </summary>
    public bool TryRead(Texture2D texture, XnaRectangle area, Span<uint> into)
    {
        if (refused || texture.Format != SurfaceFormat.Color || into.Length < area.Width * area.Height) return false;
        if (area.X < 0 || area.Y < 0 || area.Right > texture.Width || area.Bottom > texture.Height || area.Width <= 0 || area.Height <= 0) return false;
        if (named != texture)
        {
            name = GlEntryPoints.TextureName(texture);
            named = texture;
        }
        if (name <= 0) return false;
        // Errors left by earlier calls are not this read's.
        while (getError() != 0) { }
        int read, alignment;
        getIntegerv(ReadFramebufferBinding, &read);
        getIntegerv(PackAlignment, &alignment);
        if (framebuffer == 0)
        {
            int made;
            genFramebuffers(1, &made);
            framebuffer = made;
        }
        bindFramebuffer(ReadFramebuffer, framebuffer);
        framebufferTexture2D(ReadFramebuffer, ColorAttachment0, Texture2D, name, 0);
        bool ok = checkFramebufferStatus(ReadFramebuffer) == FramebufferComplete;
        if (ok)
        {
            pixelStorei(PackAlignment, 4);
            fixed (uint* p = into)
                readPixels(area.X, area.Y, area.Width, area.Height, Rgba, UnsignedByte, p);
            pixelStorei(PackAlignment, alignment);
            ok = getError() == 0;
        }
        // The texture is let go again, so nothing else finds it attached.
        framebufferTexture2D(ReadFramebuffer, ColorAttachment0, Texture2D, 0, 0);
        bindFramebuffer(ReadFramebuffer, read);
        refused = !ok;
        return ok;
    }

    public void Dispose()
    {
        if (framebuffer == 0) return;
        int made = framebuffer;
        deleteFramebuffers(1, &made);
        framebuffer = 0;
    }
}
