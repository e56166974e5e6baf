using Microsoft.Xna.Framework.Graphics;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Copies a render target onto the window's back buffer with OpenGL's framebuffer blit, a straight
/// copy of texels where drawing it as a quad runs a shader for every pixel (on a software renderer,
/// most of the cost of copying the backdrop). MonoGame has no public call for it, so this asks SDL
/// for the GL entry points and reads the render target's texture name; when anything is missing,
/// <see cref="TryCreate"/> gives null and the caller draws the quad instead. GL state it touches
/// (framebuffer bindings, the scissor test) is put back as it was, so MonoGame's view of the state holds.
/// </summary>
public sealed unsafe class FramebufferBlit : IDisposable
{
    const int ColorBufferBit = 0x4000, Nearest = 0x2600, ScissorTest = 0x0C11, Texture2D = 0x0DE1;
    const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorAttachment0 = 0x8CE0;
    const int ReadFramebufferBinding = 0x8CAA, DrawFramebufferBinding = 0x8CA6, FramebufferComplete = 0x8CD5;

    readonly delegate* unmanaged<int, int*, void> genFramebuffers;
    readonly delegate* unmanaged<int, int*, void> deleteFramebuffers;
    readonly delegate* unmanaged<int, int, void> bindFramebuffer;
    readonly delegate* unmanaged<int, int, int, int, int, void> framebufferTexture2D;
    readonly delegate* unmanaged<int, int> checkFramebufferStatus;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    readonly delegate* unmanaged<int, int*, void> getIntegerv;
    readonly delegate* unmanaged<int, byte> isEnabled;
    readonly delegate* unmanaged<int, void> enable, disable;
    readonly delegate* unmanaged<int> getError;
    int framebuffer, attached = -1;
    RenderTarget2D? named;
    int name;
    bool refused;

    FramebufferBlit(IntPtr[] f)
    {
        genFramebuffers = (delegate* unmanaged<int, int*, void>)f[0];
        deleteFramebuffers = (delegate* unmanaged<int, int*, void>)f[1];
        bindFramebuffer = (delegate* unmanaged<int, int, void>)f[2];
        framebufferTexture2D = (delegate* unmanaged<int, int, int, int, int, void>)f[3];
        checkFramebufferStatus = (delegate* unmanaged<int, int>)f[4];
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)f[5];
        getIntegerv = (delegate* unmanaged<int, int*, void>)f[6];
        isEnabled = (delegate* unmanaged<int, byte>)f[7];
        enable = (delegate* unmanaged<int, void>)f[8];
        disable = (delegate* unmanaged<int, void>)f[9];
        getError = (delegate* unmanaged<int>)f[10];
    }

    /// <summary>The blit on this GL context, or null where it cannot be had.</summary>
    public static FramebufferBlit? TryCreate()
    {
        if (!GlEntryPoints.Usable) return null;
        string[] names = ["glGenFramebuffers", "glDeleteFramebuffers", "glBindFramebuffer", "glFramebufferTexture2D",
            "glCheckFramebufferStatus", "glBlitFramebuffer", "glGetIntegerv", "glIsEnabled", "glEnable", "glDisable", "glGetError"];
        return GlEntryPoints.LookUp(names) is { } found ? new FramebufferBlit(found) : null;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (the back buffer's size, its rows in the back buffer's order)
    /// onto the back buffer, which must be bound; false when GL refused the copy, and then it is not tried again.
    /// </summary>
    public bool CopyToBackBuffer(RenderTarget2D source)
    {
        if (refused) return false;
        if (named != source)
        {
            name = GlEntryPoints.TextureName(source);
            named = source;
        }
        int texture = name;
        if (texture <= 0) return false;
        // Errors left by earlier calls are not this copy's.
        while (getError() != 0) { }
        int read, draw;
        getIntegerv(ReadFramebufferBinding, &read);
        getIntegerv(DrawFramebufferBinding, &draw);
        if (framebuffer == 0)
        {
            int name;
            genFramebuffers(1, &name);
            framebuffer = name;
        }
        bindFramebuffer(ReadFramebuffer, framebuffer);
        if (attached != texture)
        {
            framebufferTexture2D(ReadFramebuffer, ColorAttachment0, Texture2D, texture, 0);
            attached = checkFramebufferStatus(ReadFramebuffer) == FramebufferComplete ? texture : -1;
        }
        bool ok = attached == texture;
        if (ok)
        {
            bindFramebuffer(DrawFramebuffer, 0);
            bool scissor = isEnabled(ScissorTest) != 0;
            if (scissor) disable(ScissorTest);
            // The source holds its rows in the window's order (drawn upright), so rows copy straight across.
            int w = source.Width, h = source.Height;
            blitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit, Nearest);
            if (scissor) enable(ScissorTest);
            // A context that cannot blit into its window (a multisampled one, say) reports it here.
            ok = getError() == 0;
        }
        bindFramebuffer(ReadFramebuffer, read);
        bindFramebuffer(DrawFramebuffer, draw);
        refused = !ok;
        return ok;
    }

    public void Dispose()
    {
        if (framebuffer == 0) return;
        int name = framebuffer;
        deleteFramebuffers(1, &name);
        framebuffer = 0;
    }
}
