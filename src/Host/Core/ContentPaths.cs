/*
 * Resolves the content folder on first use, caches it in _root and builds the subfolder paths from
 * it. Assigning Root replaces the cached folder for later reads.
 */
namespace GlimmerVigil.Host;

/// <summary>Finds the content folder: beside the executable (copied at build) or up the tree in a checkout.</summary>
public static class ContentPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    public static string Sprites => Path.Combine(Root, "sprites");
    public static string Data => Path.Combine(Root, "data");
    public static string Fonts => Path.Combine(Root, "fonts");
    public static string Audio => Path.Combine(Root, "audio");
    /// <summary>Atlas pages baked at import (tools/AtlasBake), premultiplied.</summary>
    public static string Atlas => Path.Combine(Root, "atlas");

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("GLIMMER_CONTENT");
        // A variable that names a missing folder is passed over silently and the search goes on.
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // On the way up, a folder named content counts only if it holds sprites or data, so an
            // unrelated one is skipped.
            if (Directory.Exists(Path.Combine(candidate, "sprites")) || Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        Log.Error("Could not find the content folder; set GLIMMER_CONTENT.");
        // Returned although it does not exist; Root caches it, so the search and its error are not
        // repeated.
        return beside;
    }
}
