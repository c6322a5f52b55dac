namespace GlimmerVigil.Host.Storage;

/// <summary>
/// Moves a damaged save out of the way instead of deleting it, so a player (or we) can still
/// recover it by hand.
/// </summary>
internal static class Quarantine
{
    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" and each existing
    /// sibling "&lt;path&gt;&lt;suffix&gt;" to the same name plus the suffix, so a moved database keeps its
    /// journal beside it. Returns the new path of the main file.
    /// </summary>
    public static string MoveAside(string path, params string[] siblingSuffixes)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        // Two failures within one second must not overwrite the first one moved aside.
        for (int n = 1; Taken(target, siblingSuffixes); n++)
            target = path + ".corrupt-" + stamp + "-" + n;

        if (Present(path)) File.Move(path, target);
        foreach (string suffix in siblingSuffixes)
        {
            if (Present(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    // A link counts as there even when it leads nowhere; moving it moves the link, not what it points at.
    private static bool Present(string path) => File.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static bool Taken(string target, string[] suffixes)
    {
        if (Present(target)) return true;
        foreach (string suffix in suffixes)
            if (Present(target + suffix)) return true;
        return false;
    }
}
