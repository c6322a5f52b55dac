using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A minion's bullet: flies straight at a steady speed and goes back to its pool on the first
/// enemy it touches, after its life time, or at the end of its 40-unit flight, whichever comes first.
/// </summary>
public sealed class ButterFlyBullet : Poolable
{
    /// <summary>How far a bullet flies at most.</summary>
    public const float FlightDistance = 40f;

    public static readonly Color SparkColor = new(1f, 0.85f, 1f);

    // The streak of each picture, by bullet type.
    private static readonly Color[] TrailColors =
    {
        Color.clear,
        new(0.95f, 0.95f, 1f, 0.7f),
        new(0.75f, 1f, 0.35f, 0.7f),
        new(0.35f, 0.7f, 1f, 0.7f),
        new(1f, 0.4f, 1f, 0.7f),
        new(1f, 0.9f, 0.3f, 0.7f),
    };

    public float speed;
    public int damage;
    public Vector3 direction;
    public int enemyLayer;
    public SpriteRenderer? spriteRenderer;
    public string colorString = "_Color";
    public Sprite? whiteSprite, greenSprite, blueSprite, purpleSprite, yellowSprite;
    /// <summary>A short streak behind the bullet, in the colour of its picture.</summary>
    public TrailRenderer? trailRenderer;
    /// <summary>The pool it came from; the spawner's bullet pool when unset.</summary>
    public Pool? pool;

    private bool _flying;
    private Action? _arrived;

    /// <summary>True from <see cref="SetData"/> until it goes back.</summary>
    public bool IsFlying => _flying;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init()
    {
        _flying = false;
        CancelInvoke();
    }

    /// <summary>A bullet from <paramref name="pool"/>, or null when the pool holds something else.</summary>
    public static ButterFlyBullet? Take(Pool? pool) => SkillBodies.Take<ButterFlyBullet>(pool);

    public void SetData(int damage, float speed, Vector3 direction, int enemyLayer, float timeLife, Color minionColor, ButterFlyBulletType bulletType)
    {
        this.speed = speed;
        this.damage = damage;
        this.direction = SkillBodies.Normalised(direction);
        this.enemyLayer = enemyLayer;
        Transform.Rotation = SkillBodies.RightTowards(new Vector2(this.direction.X, this.direction.Y));
        if (spriteRenderer is not null)
        {
            var sprite = SpriteOf(bulletType);
            spriteRenderer.sprite = sprite;
            spriteRenderer.Enabled = sprite is not null;
        }
        if (trailRenderer is not null)
        {
            var c = TrailColors[(int)bulletType < TrailColors.Length && bulletType >= 0 ? (int)bulletType : 0];
            trailRenderer.startColor = c;
            trailRenderer.endColor = c.WithAlpha(0f);
            trailRenderer.emitting = true;
            trailRenderer.Clear();
        }
        _flying = true;
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
        Transform.DOKill();
        float seconds = FlightDistance / MathF.Max(speed, 0.01f);
        Transform.DOMove(Transform.Position + this.direction * FlightDistance, seconds).SetEase(Ease.Linear).OnComplete(_arrived!);
    }

    public Sprite? SpriteOf(ButterFlyBulletType type) => type switch
    {
        ButterFlyBulletType.White => whiteSprite,
        ButterFlyBulletType.Green => greenSprite,
        ButterFlyBulletType.Blue => blueSprite,
        ButterFlyBulletType.Purple => purpleSprite,
        ButterFlyBulletType.Yellow => yellowSprite,
        _ => null,
    };

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_flying || !LayerUtility.CheckIsInLayer(other.GameObject.Layer, enemyLayer)) return;
        SkillBodies.Hit(RunTally.Minion, other, damage, 0f, knockBack: false, SparkColor);
        DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (!_flying || !GameObject.ActiveInHierarchy) return;
        _flying = false;
        CancelInvoke();
        Transform.DOKill();
        trailRenderer?.Clear();
        SkillBodies.Release(pool ?? Spawner.Instance?.butterFlyBullet, this);
    }
}
