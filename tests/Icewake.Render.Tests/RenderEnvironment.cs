using System.Reflection;

namespace Icewake.Render.Tests;

/// <summary>What these tests need from the machine, and what is missing. On CI nothing may be missing.</summary>
internal static class RenderEnvironment
{
    private static readonly string[] LibraryDirs = ["/usr/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib"];

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string Executable => typeof(RenderEnvironment).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "IcewakeExecutable").Value!;

    /// <summary>Null when the window tests can run; otherwise what to install.</summary>
    public static string? Missing(bool needsXdotool = false)
    {
        var missing = new List<string>();
        if (!OperatingSystem.IsLinux()) return "these tests run the game under Xvfb on Linux";
        if (FindProgram("Xvfb") is null) missing.Add("Xvfb (apt-get install xvfb xauth)");
        if (!HasLibrary("libGL.so.1") || !HasLibrary("dri/swrast_dri.so")) missing.Add("OpenGL (apt-get install libgl1-mesa-dri libegl1 libegl-mesa0)");
        if (needsXdotool && FindProgram("xdotool") is null) missing.Add("xdotool (apt-get install xdotool)");
        if (needsXdotool && !HasLibrary("libXtst.so.6")) missing.Add("XTest (apt-get install libxtst6)");
        if (!File.Exists(Executable)) missing.Add($"the built game at {Executable}");
        return missing.Count == 0 ? null : "missing " + string.Join(", ", missing);
    }

    public static string? FindProgram(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static bool HasLibrary(string relative) => LibraryDirs.Any(d => File.Exists(Path.Combine(d, relative)));
}

/// <summary>A test that needs a display and OpenGL: skipped with the reason where they are missing, but run (and failing) on CI.</summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute(bool needsXdotool = false)
    {
        string? missing = RenderEnvironment.Missing(needsXdotool);
        if (missing is not null && !RenderEnvironment.OnCi) Skip = missing;
    }
}

internal static class RenderRequirements
{
    /// <summary>Fails with what is missing (on CI a skip would hide it).</summary>
    public static void Require(bool needsXdotool = false)
    {
        string? missing = RenderEnvironment.Missing(needsXdotool);
        if (missing is not null) throw new InvalidOperationException("render tests cannot run: " + missing);
    }
}
