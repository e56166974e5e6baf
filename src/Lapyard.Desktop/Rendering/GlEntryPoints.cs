using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// What the GL calls MonoGame does not offer need: the entry points of the current context, asked of
/// SDL, and a texture's GL name, read from MonoGame's private field. Either can be missing (another
/// platform, another MonoGame), and then the caller goes without.
/// </summary>
static class GlEntryPoints
{
    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
    static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    static readonly FieldInfo? TextureField = typeof(Texture).GetField("glTexture", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Whether a texture's GL name can be read at all, on a system where these calls are made (Linux).</summary>
    public static bool Usable => TextureField != null && OperatingSystem.IsLinux();

    /// <summary>The entry points of <paramref name="names"/>, in order; null when any is missing.</summary>
    public static IntPtr[]? LookUp(string[] names)
    {
        var found = new IntPtr[names.Length];
        try
        {
            for (int i = 0; i < names.Length; i++)
                if ((found[i] = GetProcAddress(names[i])) == IntPtr.Zero) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return found;
    }

    /// <summary>The texture's GL name, 0 when it has none (read once a texture by the callers: the field's value comes boxed).</summary>
    public static int TextureName(Texture texture) => TextureField?.GetValue(texture) is int n ? n : 0;
}
