using System.Runtime.InteropServices;
using Lapyard.Desktop.Hosting;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// The X11 window the current GL context draws into, reached through GLX for the two things SDL
/// does not offer: how many frames old the back buffer is (GLX_EXT_buffer_age) and copying part of
/// the back buffer to the window without a swap (GLX_MESA_copy_sub_buffer). <see cref="TryOpen"/>
/// gives null anywhere else (another system, Wayland, EGL, a libGL without GLX), and every call it
/// needs is looked up first, so a missing one is a fallback rather than a crash.
/// </summary>
internal sealed unsafe class GlxSurface : IWindowSurface
{
    const int GlxScreen = 0x800C, BackBufferAge = 0x20F4;

    readonly IntPtr display;
    readonly delegate* unmanaged<IntPtr> currentDrawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int*, void> queryDrawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    GlxSurface(IntPtr display, IntPtr drawable, IntPtr query, IntPtr copy, string extensions)
    {
        this.display = display;
        currentDrawable = (delegate* unmanaged<IntPtr>)drawable;
        queryDrawable = (delegate* unmanaged<IntPtr, IntPtr, int, int*, void>)query;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        HasBufferAge = query != IntPtr.Zero && names.Contains("GLX_EXT_buffer_age");
        HasCopySubBuffer = copy != IntPtr.Zero && names.Contains("GLX_MESA_copy_sub_buffer");
    }

    public bool HasBufferAge { get; }

    public bool HasCopySubBuffer { get; }

    /// <summary>The GLX surface of the GL context current on this thread, or null where there is none to be had.</summary>
    public static GlxSurface? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var sdlDriver = SdlLibrary.Export("SDL_GetCurrentVideoDriver");
        if (sdlDriver == IntPtr.Zero || Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr>)sdlDriver)()) != "x11") return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl)) return null;
        IntPtr Find(string name) => NativeLibrary.TryGetExport(gl, name, out var f) ? f : IntPtr.Zero;
        IntPtr getContext = Find("glXGetCurrentContext"), getDisplay = Find("glXGetCurrentDisplay"), getDrawable = Find("glXGetCurrentDrawable"),
            queryContext = Find("glXQueryContext"), queryExtensions = Find("glXQueryExtensionsString"), getProc = Find("glXGetProcAddressARB");
        if (getContext == 0 || getDisplay == 0 || getDrawable == 0 || queryContext == 0 || queryExtensions == 0 || getProc == 0) return null;

        var context = ((delegate* unmanaged<IntPtr>)getContext)();
        var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
        if (context == 0 || display == 0 || ((delegate* unmanaged<IntPtr>)getDrawable)() == 0) return null;
        int screen = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0) screen = 0;
        var text = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(display, screen)) ?? "";
        IntPtr Proc(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)getProc)(p);
        }
        return new GlxSurface(display, getDrawable, Find("glXQueryDrawable"), Proc("glXCopySubBufferMESA"), text);
    }

    /// <summary>How many frames old the back buffer's contents are (1: the last frame presented); 0 when unknown.</summary>
    public int BackBufferAgeNow()
    {
        var drawable = currentDrawable();
        if (drawable == 0) return 0;
        int age = 0;
        queryDrawable(display, drawable, BackBufferAge, &age);
        return age;
    }

    /// <summary>
    /// Copies a rectangle of the back buffer (window pixels, top-left origin) onto the window of a
    /// back buffer <paramref name="height"/> rows high; GL counts rows from the bottom.
    /// </summary>
    public bool CopyToWindow(int x, int y, int width, int rectHeight, int height)
    {
        var drawable = currentDrawable();
        if (drawable == 0) return false;
        copySubBuffer(display, drawable, x, height - y - rectHeight, width, rectHeight);
        return true;
    }
}
