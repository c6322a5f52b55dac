using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>
/// The one character the player steers: its stats, health, movement by joystick direction, death
/// and revive, and the targeting questions every skill asks.
/// </summary>
public class PlayerBase : Component, IDamageable
{
    public Rigidbody2D? _rigidbody2D;
    public Collider2D? _collider;

    public CharacterStat speed = new(100f);
    public CharacterStat damage = new(1f);
    public CharacterStat maxHp = new(100f);
    public int currentHp;

    /// <summary>Layers the targeting queries search.</summary>
    public int enemyLayer;

    protected Vector2 moveDirection;
    protected bool isDied;

    public Vector2 MoveDirection => moveDirection;
    public bool IsDied => isDied;
    public CharacterStat Speed => speed;
    public CharacterStat Damage => damage;
    public CharacterStat MaxHp => maxHp;
    public Collider2D? Collider => _collider;
    public Vector3 Center => _collider is not null ? new Vector3(_collider.bounds.Center, 0f) : Transform.Position;

    public virtual int CurrentHp
    {
        get => currentHp;
        set => currentHp = Math.Clamp(value, 0, (int)MathF.Ceiling(maxHp.Value));
    }

    public virtual void DealDamage(int damageNumber)
    {
        if (isDied) return;
        CurrentHp = currentHp - damageNumber;
        if (currentHp <= 0) isDied = true;
    }

    /// <summary>The character stands its ground.</summary>
    public virtual void KnockBack(float strength, float time) { }
}
