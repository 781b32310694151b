/*
 * Decodes a PNG into pixels with the graphics device, then hands them to the native SDL library
 * through function pointers looked up at run time. Apply is the entry point: it checks the file,
 * reads the pixels, finds SDL with TryLoadSdl, binds three functions with Export and makes the
 * calls. Every failure it expects ends in one logged warning and a normal return, so a caller gets
 * no result to check.
 */
using System.Runtime.InteropServices;
using Icewake.Platform.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Icewake.Window;

/// <summary>
/// Puts the game's icon (content/icon.png) on the window and the task bar, through the SDL library the window
/// already runs on. An icon that cannot be set costs one warning; the game goes on with the system's default.
/// </summary>
internal static class WindowIcon
{
    /// <summary>
    /// Tried from first to last, and the first name that loads wins, so the order decides which
    /// copy is used when several are present.
    /// </summary>
    private static readonly string[] SdlNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];

    /// <summary>
    /// The calling convention and parameter list must match the C function exactly; nothing checks
    /// them at run time, and a mismatch corrupts the call.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static void Apply(GameWindow window, GraphicsDevice device, string pngPath, Log log)
    {
        if (!File.Exists(pngPath))
        {
            log.Warning($"The window icon '{pngPath}' is missing; the window keeps the system's icon.");
            return;
        }
        try
        {
            Color[] pixels;
            int w, h;
            // The stream and the texture are needed only until GetData has copied the colours into
            // the managed array, so both are released before any SDL call.
            using (var stream = File.OpenRead(pngPath))
            using (var texture = Texture2D.FromStream(device, stream))
            {
                w = texture.Width;
                h = texture.Height;
                pixels = new Color[w * h];
                texture.GetData(pixels);
            }
            if (!TryLoadSdl(out var sdl))
            {
                log.Warning("The window icon could not be set: the SDL library was not found.");
                return;
            }
            var create = Export<CreateSurfaceFrom>(sdl, "SDL_CreateRGBSurfaceFrom");
            var set = Export<SetIcon>(sdl, "SDL_SetWindowIcon");
            var free = Export<FreeSurface>(sdl, "SDL_FreeSurface");
            // SDL gets a raw address, so the garbage collector must not move the array while the
            // surface refers to it.
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // Colours are R, G, B, A bytes in memory: these masks read them on a little-endian machine.
                IntPtr surface = create(pin.AddrOfPinnedObject(), w, h, 32, w * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                // SDL reports failure by a null pointer; throwing here leads through the finally
                // block to the warning below.
                if (surface == IntPtr.Zero) throw new InvalidOperationException("SDL made no picture of it");
                set(window.Handle, surface);
                // The surface borrows the pinned pixels instead of owning a copy, so it is freed
                // before the pin is released.
                free(surface);
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or EntryPointNotFoundException or DllNotFoundException or ArgumentException or UnauthorizedAccessException)
        {
            log.Warning($"The window icon '{pngPath}' could not be set ({e.Message}); the window keeps the system's icon.");
        }
    }

    private static bool TryLoadSdl(out IntPtr handle)
    {
        foreach (var name in SdlNames)
        {
            // A bare name leaves the search to the system's loader; the next attempt looks beside
            // the program itself.
            if (NativeLibrary.TryLoad(name, out handle)) return true;
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }

    /// <summary>
    /// GetExport throws EntryPointNotFoundException for a missing name, which Apply catches and
    /// turns into its warning.
    /// </summary>
    private static T Export<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));
}
