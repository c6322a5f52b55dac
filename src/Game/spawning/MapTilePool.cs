using GlimmerVigil.Core;

namespace GlimmerVigil.Spawning;

/// <summary>
/// A pool of map tiles. A template is a factory and carries no identifier of its own, so the pool
/// is told the identifier its tiles carry: a tile that knows only its own identifier finds its
/// pool through <see cref="Spawner.GetMapPoolByGUID"/>.
/// </summary>
public class MapTilePool : Pool
{
    /// <summary>The identifier every tile of this pool's template carries.</summary>
    public string templateGuid = "";
}
