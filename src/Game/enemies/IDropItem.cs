namespace GlimmerVigil.Enemies;

/// <summary>
/// The drop table on an enemy's object: what it leaves behind when it dies or is cleared away by
/// a boss's arrival. Enemies without one drop nothing.
/// </summary>
public interface IDropItem
{
    void Drop();
}
