using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace GlimmerVigil.Host.Storage;

/// <summary>
/// The per-install secret that seals saved values. It lives in a file only the user can read;
/// its bytes never go to the log.
/// </summary>
internal static partial class StoreKey
{
    public const int Size = 32;

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupOrOther =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>A key setting is the key's 32 bytes in base64.</summary>
    public static bool TryParse(string text, out byte[] key)
    {
        key = [];
        byte[] buffer = new byte[Size + 3];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out int written) || written != Size) return false;
        key = buffer.AsSpan(0, Size).ToArray();
        return true;
    }

    /// <summary>
    /// Reads the key file, making it when there is none. <paramref name="created"/> tells the
    /// caller that any values already saved were sealed with some other key.
    /// </summary>
    public static byte[] LoadOrCreate(string path, out bool created)
    {
        created = false;
        // A few rounds only matter when another process is making the file at the same moment.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (File.Exists(path))
            {
                byte[] existing = File.ReadAllBytes(path);
                if (existing.Length == Size)
                {
                    KeepPrivate(path);
                    return existing;
                }
                string aside = Quarantine.MoveAside(path);
                Log.Warning($"Save store key {Path.GetFileName(path)} was damaged ({existing.Length} bytes); moved it aside as {Path.GetFileName(aside)} and made a new one");
            }

            byte[] key = RandomNumberGenerator.GetBytes(Size);
            if (TryPublish(path, key))
            {
                created = true;
                return key;
            }
        }
        throw new IOException($"Could not settle the save store key {path}");
    }

    /// <summary>
    /// Writes the key to a private temp file and links it into place only if no key is there yet,
    /// so two processes starting together end up sharing one key and nobody reads half a file.
    /// </summary>
    private static bool TryPublish(string path, byte[] key)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UserOnly);
            return LinkIfAbsent(temp, path);
        }
        finally
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool LinkIfAbsent(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // File.Move checks for the target and then renames, which leaves a window for a
                // second process; link(2) fails atomically when the name is taken.
                if (Link(source, target) == 0) return true;
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EExist) return false;
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
            // A file system without hard links: fall through to the plain move.
        }
        try
        {
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(target))
        {
            return false;
        }
    }

    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & GroupOrOther) == 0) return;
        File.SetUnixFileMode(path, mode & ~GroupOrOther);
        Log.Warning($"Save store key {Path.GetFileName(path)} was readable by other users; made it private");
    }

    private const int EExist = 17; // the same on Linux and macOS

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string oldPath, string newPath);
}
