namespace GlimmerVigil.Host.Storage;

/// <summary>Why progress is not reaching the disk, as far as the player needs to know it.</summary>
public enum StoreTrouble
{
    None,
    /// <summary>The folder or the store file cannot be written (read-only, no permission).</summary>
    CannotWrite,
    /// <summary>The store key exists but cannot be read.</summary>
    KeyUnreadable,
    /// <summary>The store key setting is not a key.</summary>
    BadKeySetting,
    /// <summary>The store file is a database laid out by something else; it is left as it is.</summary>
    ForeignFile,
    /// <summary>Anything else that kept the store from opening.</summary>
    CannotOpen,
    /// <summary>The store opened, but its last save found the disk full; it keeps retrying.</summary>
    DiskFull,
    /// <summary>The store opened, but its last save failed for another reason; it keeps retrying.</summary>
    WriteFailing,
}
