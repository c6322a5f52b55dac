using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// Base of every object that is recycled through a pool during a run. By convention each kind
/// returns itself to its pool in an operation named <c>DestroyByPool</c>, which does nothing when
/// the object is already inactive.
/// </summary>
public abstract class Poolable : Component
{
    /// <summary>
    /// Identifier of the template this object was copied from. A template's builder sets it, so every
    /// copy carries it and can find its pool when the pool is chosen at run time (map tiles).
    /// </summary>
    protected string guid = "";

    public string Guid => guid;

    /// <summary>Sets the identifier; meant for template builders, nothing calls it during play.</summary>
    public void SetGUID(string guid) => this.guid = guid ?? "";

    /// <summary>Resets the object for a fresh use; the pool calls it every time it hands the object out, after activating it.</summary>
    public abstract void Init();
}
