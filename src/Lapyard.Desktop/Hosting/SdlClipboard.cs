using System.Text;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The system clipboard through the SDL library MonoGame already loaded. Without it (or when SDL
/// refuses) the text is not copied and the caller says so; nothing else depends on it.
/// </summary>
internal sealed unsafe class SdlClipboard(ILog log) : IClipboard
{
    static readonly delegate* unmanaged<byte*, int> setText = (delegate* unmanaged<byte*, int>)SdlLibrary.Export("SDL_SetClipboardText");
    static readonly delegate* unmanaged<byte*> getText = (delegate* unmanaged<byte*>)SdlLibrary.Export("SDL_GetClipboardText");
    static readonly delegate* unmanaged<void*, void> free = (delegate* unmanaged<void*, void>)SdlLibrary.Export("SDL_free");

    public string? GetText()
    {
        if (getText == null || free == null)
        {
            log.Warning("No clipboard: SDL_GetClipboardText is not available.");
            return null;
        }
        byte* p = getText();
        if (p == null) return null;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p); }
        finally { free(p); }
    }

    public bool SetText(string text)
    {
        if (setText == null)
        {
            log.Warning("No clipboard: SDL_SetClipboardText is not available.");
            return false;
        }
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes) return setText(p) == 0;
    }
}
