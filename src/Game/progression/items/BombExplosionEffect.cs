using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Progression;

/// <summary>
/// Met by bosses: a bomb explosion hurts a boss once, then the boss is immune to bombs until its
/// own behaviour clears the immunity.
/// </summary>
public interface IBombImmune
{
    bool IsImmuneWithBomb { get; }
    void SetImmuneWithBomb();
}

/// <summary>
/// An explosion: plays its effect and goes back to its pool when the effect is over. Armed with
/// <see cref="SetData"/> it also hurts what lies within its radius 0.1 s later; taken without
/// it only shows (a boss uses it for its look).
/// </summary>
public class BombExplosionEffect : Poolable
{
    public ParticleSystem? effect;
    public Vector3 defaultScale = Vector3.One;
    public float defaultDamageRange = 1.5f;
    public int damage;
    public int targetLayer;
    public IBombImmune? tmpBoss;
    public Collider2D[] colliders = new Collider2D[64];

    /// <summary>How long the effect shows when it has no particle system.</summary>
    public float fallbackDuration = 0.6f;

    public override void Init()
    {
        effect?.Play();
        Invoke(nameof(DestroyByPool), effect?.duration ?? fallbackDuration);
    }

    public void SetData(int damage, int targetLayer)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        Invoke(nameof(DealDamage), 0.1f);
    }

    /// <summary>Damage radius at the current scale.</summary>
    public float DamageRadius => defaultScale.X == 0f ? defaultDamageRange : Transform.LocalScale.X / defaultScale.X * defaultDamageRange;

    public void DealDamage()
    {
        int n = Physics2D.OverlapCircleNonAlloc(Transform.Position2, DamageRadius, colliders, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var go = colliders[i].GameObject;
            var boss = go.GetComponent<IBombImmune>();
            if (boss is not null)
            {
                tmpBoss = boss;
                if (boss.IsImmuneWithBomb) continue;
                go.GetComponent<IDamageable>()?.DealDamage(damage);
                boss.SetImmuneWithBomb();
                continue;
            }
            go.GetComponent<IDamageable>()?.DealDamage(damage);
        }
        Array.Clear(colliders, 0, n);
    }

    public void DestroyByPool() => ItemPools.Release(Spawner.Instance?.bombExplosionEffect, this);
}
