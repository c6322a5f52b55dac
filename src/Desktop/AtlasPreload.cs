using GlimmerVigil.Authoring;

namespace GlimmerVigil.Desktop;

/// <summary>
/// The sprite atlas and its baked pages, made on a worker while the main thread opens the saves
/// and the window. Started once the log is open, so whatever the sprites have to say is kept.
/// </summary>
public sealed class AtlasPreload
{
    private readonly Task<SpriteDrawer.BakedPages> _work = Task.Run(() => SpriteDrawer.ReadBakedPages(GameBoot.LoadAtlas()));

    /// <summary>
    /// Waits for the worker; call before anything else reads the atlas. Null when the worker
    /// failed: the main thread then makes the atlas itself and meets the same trouble there, where
    /// it is reported as any other.
    /// </summary>
    public SpriteDrawer.BakedPages? Take()
    {
        try { return _work.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }
}
