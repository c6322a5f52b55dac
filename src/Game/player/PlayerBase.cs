using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>
/// The one character the player steers: its stats, health, movement by joystick direction, death
/// and revive, and the targeting questions every skill asks. Skills and experience attach to it
/// from their own files (this class is partial): the hooks declared here without a body are
/// filled in there and cost nothing until then.
/// </summary>
public partial class PlayerBase : Component, IDamageable
{
    public PlayerHealthBar? healthBar;
    public Rigidbody2D? _rigidbody2D;
    public CharacterAnimator? skeletonAnimator;
    /// <summary>The figure; turned to (0, 180, 0) to face left.</summary>
    public CharacterVisual? skeletonVisual;
    public Collider2D? _collider;
    public ItemPicker? itemPicker;

    public CharacterStat speed = new(150f);
    public CharacterStat damage = new(1f);
    public CharacterStat maxHp = new(100f);
    // The raw store behind CurrentHp, which clamps and redraws the bar; benches and tests write it
    // directly to make the character unkillable.
    public int currentHp;
    public CharacterStat skillCountDown = new(1f);
    public CharacterStat skillDuration = new(1f);
    public CharacterStat skillSizeA = new(1f);

    /// <summary>Layers the targeting queries search.</summary>
    public int enemyLayer;

    /// <summary>Slots around the character handed out to followers, each once per run.</summary>
    public Transform[] followTargets = [];
    public int currentFollowTransformIndex = -1;

    protected Vector2 moveDirection;
    protected bool isDied;

    // Working values of the searches, kept so a query allocates nothing.
    protected float distanceToObjectSquare, nearestDistance;
    protected int nearestIndex;
    protected readonly List<Collider2D> closestColliders = new(64);
    protected readonly List<Collider2D> closestDirectionColliders = new(64);
    protected Vector2 randomPositionOnScreen;
    protected int randomIndex;

    public Vector3 flipLeftVector = new(0f, 180f, 0f);
    public string movingParamAnimator = CharacterAnimator.MovingParam;
    public string diedParamAnimator = CharacterAnimator.DiedParam;
    public string attackParamAnimator = CharacterAnimator.AttackParam;

    public Vector2 MoveDirection => moveDirection;
    public bool IsDied => isDied;

    /// <summary>A multiplier damage skills apply; the character has no such bonus.</summary>
    public float XDamageValue => 1f;

    /// <summary>Centre of the body collider's bounds.</summary>
    public Vector3 Center => _collider is not null ? new Vector3(_collider.bounds.Center, 0f) : Transform.Position;

    /// <summary>The character's level; 1 until experience is attached.</summary>
    public int Level
    {
        get
        {
            int level = 1;
            ReadLevel(ref level);
            return level;
        }
    }

    /// <summary>Health, kept within 0 and the maximum rounded up; every change redraws the bar.</summary>
    public int CurrentHp
    {
        get => currentHp;
        set
        {
            currentHp = Math.Clamp(value, 0, MaxHpCeiling);
            UpdateHealthBar();
        }
    }

    private int MaxHpCeiling => (int)MathF.Ceiling(maxHp.Value);

    protected override void Start()
    {
        // The whole part of the maximum, without drawing: the bar starts full.
        currentHp = (int)maxHp.Value;
    }

    protected override void Update()
    {
        // A level on a key press is a cheat on a desktop: only for developers, and not while a
        // screen holds the run (Space spins and takes the lucky wheel).
        if (Application.isDeveloperMode && !GameplayTime.isPausing && Input.GetKeyDown(Key.Space)) LevelUpPlayer();
    }

    // ---- movement

    public void StartMove() => skeletonAnimator?.SetBool(movingParamAnimator, true);

    public void Move(Vector2 direction)
    {
        if (isDied) return;
        moveDirection = direction;
        float length = direction.Length();
        var u = length > 0.00001f ? direction / length : Vector2.Zero;
        // The speed stat is distance per physics step: 100 at 0.02 s moves 2 units a second.
        if (_rigidbody2D is not null) _rigidbody2D.velocity = u * (speed.Value * Time.fixedDeltaTime);
        if (skeletonVisual is not null) skeletonVisual.eulerAngles = direction.X > 0f ? Vector3.Zero : flipLeftVector;
    }

    /// <summary>Stands still; the last direction is kept, spells and spawn rules read it as the facing.</summary>
    public void StopMove()
    {
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
        skeletonAnimator?.SetBool(movingParamAnimator, false);
    }

    // ---- damage and life

    public virtual void DealDamage(int damageNumber)
    {
        int hurter = RunTally.TakeHurter();
        if (isDied) return;
        RunTally.Instance?.CharacterHurt(hurter, Math.Min(damageNumber, currentHp));
        CurrentHp = currentHp - damageNumber;
        RunSeams.Find<IRunSound>()?.Play_Sound("Player_Hit");
        skeletonAnimator?.Flash();
        if (currentHp <= 0) DoDie();
    }

    /// <summary>The character stands its ground.</summary>
    public virtual void KnockBack(float strength, float time) { }

    public void DoDie()
    {
        isDied = true;
        DeactivateSkills();
        // Moves are ignored from now on; without this the body would slide on at its last speed.
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
        skeletonAnimator?.SetBool(diedParamAnimator, true);
        RunSeams.Find<IRunSound>()?.Play_Sound("Player_Die");
        Invoke(nameof(RaisePlayerDied), 2f);
    }

    /// <summary>The death animation is over: the run controller decides what follows.</summary>
    public void RaisePlayerDied() => GameplayManager.Instance?.OnPlayerDie();

    public void Revive()
    {
        isDied = false;
        skeletonAnimator?.SetBool(diedParamAnimator, false);
        skeletonAnimator?.ResetPose();
        CurrentHp = MaxHpCeiling;
        ActivateSkills();
    }

    public void UpdateHealthBar() => healthBar?.UpdateHealthBar(currentHp, maxHp.Value);

    public void ShowHealEffect() => skeletonAnimator?.Flash();

    /// <summary>Widens the pickup radius by <paramref name="percent"/> (a fraction); replaces any earlier widening.</summary>
    public void IncreaseExpPickRange(float percent)
    {
        if (itemPicker is null) return;
        float s = 1f + percent;
        itemPicker.Transform.LocalScale = new Vector3(s, s, s);
    }

    public void PlayAttackAnimation() => skeletonAnimator?.SetTrigger(attackParamAnimator);

    /// <summary>Exactly one level up (the developer shortcut).</summary>
    public void LevelUpPlayer() => GrantMissingXP();

    // Filled in by the skill and experience files.
    partial void DeactivateSkills();
    partial void ActivateSkills();
    partial void ReadLevel(ref int level);
    partial void GrantMissingXP();

    // ---- targeting

    /// <summary>
    /// Direction to the nearest collider on <paramref name="targetLayer"/> within <paramref name="range"/>;
    /// with none in range, the way the character faces. (A point on screen would be read as a
    /// direction from the world's origin: far from it, every shot would leave the same way.)
    /// </summary>
    public Vector3 GetClosestDirection(int targetLayer, float range)
    {
        if (FindNearestInRange(targetLayer, range, out var nearest)) return Flat(nearest - Transform.Position);
        return FacingDirection;
    }

    /// <summary>The unit direction of the last move; to the right before the first, as the figure stands.</summary>
    public Vector3 FacingDirection
    {
        get
        {
            float length = moveDirection.Length();
            return length > 0.00001f ? new Vector3(moveDirection / length, 0f) : Vector3.UnitX;
        }
    }

    /// <summary>Direction to the nearest enemy within <paramref name="range"/>; zero when there is none.</summary>
    public Vector3 GetClosestDirection(float range)
    {
        if (FindNearestInRange(enemyLayer, range, out var nearest)) return Flat(nearest - Transform.Position);
        return Vector3.Zero;
    }

    /// <summary>Position of the nearest enemy on screen, or the character's own.</summary>
    public Vector3 GetClosestTarget()
    {
        GetScreenRect(out var min, out var max);
        Physics2D.OverlapAreaAll(min, max, closestColliders, enemyLayer);
        int i = NearestIndex(closestColliders);
        return i >= 0 ? Flat(closestColliders[i].Transform.Position) : Flat(Transform.Position);
    }

    /// <summary>Position of a random enemy on screen, or a random point on screen.</summary>
    public Vector3 GetRamdomTargetPositionOnScreen()
    {
        GetScreenRect(out var min, out var max);
        int count = Physics2D.OverlapAreaAll(min, max, closestColliders, enemyLayer);
        if (count <= 0) return GetRandomPositionOnScreen();
        randomIndex = Rng.Range(0, count);
        return Flat(closestColliders[randomIndex].Transform.Position);
    }

    public Vector3 GetRandomPositionOnScreen()
    {
        GetScreenRect(out var min, out var max);
        float y = Rng.Range(min.Y, max.Y);
        float x = Rng.Range(min.X, max.X);
        randomPositionOnScreen = new Vector2(x, y);
        return new Vector3(randomPositionOnScreen, 0f);
    }

    /// <summary>A point inside the unit circle, not normalised.</summary>
    public Vector3 GetRanddomDirection() => new(Rng.insideUnitCircle, 0f);

    public Transform GetFollowTransform()
    {
        if (currentFollowTransformIndex + 1 < followTargets.Length)
        {
            currentFollowTransformIndex++;
            return followTargets[currentFollowTransformIndex];
        }
        return Transform;
    }

    private bool FindNearestInRange(int layer, float range, out Vector3 nearest)
    {
        Physics2D.OverlapCircleAll(Transform.Position2, range, closestDirectionColliders, layer);
        int i = NearestIndex(closestDirectionColliders);
        nearest = i >= 0 ? closestDirectionColliders[i].Transform.Position : default;
        return i >= 0;
    }

    /// <summary>Index of the nearest collider by squared distance; the first of equal ones wins; -1 when empty.</summary>
    private int NearestIndex(List<Collider2D> colliders)
    {
        var here = Transform.Position;
        nearestIndex = -1;
        nearestDistance = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            distanceToObjectSquare = Vector3.DistanceSquared(colliders[i].Transform.Position, here);
            if (distanceToObjectSquare < nearestDistance)
            {
                nearestDistance = distanceToObjectSquare;
                nearestIndex = i;
            }
        }
        return nearestIndex;
    }

    /// <summary>The world rectangle the run's camera shows.</summary>
    private void GetScreenRect(out Vector2 min, out Vector2 max)
    {
        var cam = GameplayManager.Instance?.mainCamera ?? Camera.main;
        if (cam is null)
        {
            min = max = Transform.Position2;
            return;
        }
        var a = cam.ScreenToWorldPoint(Vector3.Zero);
        var b = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);
}
