namespace GlimmerVigil.Enemies;

/// <summary>
/// How skills, bombs and enemy attacks hurt anything: enemies, bosses, the character and the
/// breakable crate. Callers find it on the object they hit, call DealDamage, then usually KnockBack.
/// </summary>
public interface IDamageable
{
    void DealDamage(int damageNumber);
    void KnockBack(float strength, float time);
}
