namespace GlimmerVigil.Host.Storage;

/// <summary>
/// How the game opens the files it keeps in the data folder: made readable by this user only,
/// and never through a link someone planted under the file's name, which could otherwise make the
/// game write over, or read, any file of the player's.
/// </summary>
public static class PrivateFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>True when <paramref name="path"/> is a symbolic link, whether or not it leads anywhere.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// A new file at <paramref name="path"/>; fails when the name is taken by anything, a link
    /// included (create-exclusive never follows a link).
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        return new FileStream(path, options);
    }

    /// <summary>Opens <paramref name="path"/> to add to its end, or makes it; refuses a link in its place.</summary>
    public static FileStream OpenAppend(string path)
    {
        RefuseLink(path);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole with what <paramref name="write"/> writes: through a
    /// new temporary file, flushed to disk and renamed over it, so a crash leaves the old file or
    /// the new one, never half of one. A rename replaces a link itself, not what it points at.
    /// </summary>
    public static void Replace(string path, Action<Stream> write)
    {
        string temp = path + ".tmp";
        // A stale temp file (or a link planted in its name) is removed, never written through.
        if (File.Exists(temp) || IsLink(temp)) File.Delete(temp);
        try
        {
            using (var stream = CreateNew(temp))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The bytes of <paramref name="path"/>; refuses a link in its place.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        RefuseLink(path);
        return File.ReadAllBytes(path);
    }

    /// <summary>The text of <paramref name="path"/>; refuses a link in its place.</summary>
    public static string ReadAllText(string path)
    {
        RefuseLink(path);
        return File.ReadAllText(path);
    }

    private static void RefuseLink(string path)
    {
        if (IsLink(path)) throw new IOException($"{Path.GetFileName(path)} is a symbolic link, not a file; refused");
    }
}
