using System.Runtime.InteropServices;

namespace Icewake.Window;

/// <summary>
/// In the single-file build the window's native libraries (SDL, OpenAL) are unpacked to a folder of the
/// runtime's choosing, where MonoGame does not look. Loading them from there first lets its own lookup by
/// library name find the copies already in the process.
/// </summary>
internal static class BundledNatives
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "libopenal.so", "SDL2.dll", "soft_oal.dll"];

    public static void Preload()
    {
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is not string dirs) return;
        foreach (var dir in dirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path)) NativeLibrary.TryLoad(path, out _);
            }
        }
    }
}
