using System.Security.Cryptography;
using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// A short fingerprint of the data the game plays by (every file under content/data): two runs
/// with the same seed and the same input play alike only on the same data, so a replay names it.
/// </summary>
public static class ContentVersion
{
    private static string? _current;

    /// <summary>Twelve hex digits, worked out once per process.</summary>
    public static string Current => _current ??= Compute(ContentPaths.Data);

    public static string Compute(string dataFolder)
    {
        if (!Directory.Exists(dataFolder)) return "none";
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(dataFolder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(dataFolder, file).Replace('\\', '/') + "\n"));
            sha.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..12].ToLowerInvariant();
    }
}
