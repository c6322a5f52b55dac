using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Player;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A companion freed from a cage. It rides on one of the character's follow slots and attacks on
/// its own cool-down whenever an enemy comes within its range; each level of its table makes it
/// bigger and changes its bullets. Minions stay for the whole run; they are not pooled.
/// </summary>
public class MinionBase : Component
{
    public PlayerBase? player;
    public float distanceToPlayer;
    public Transform? followTransform;
    public int enemyLayer;
    public SkeletonAnimation? skeletonAnimation;
    public MinionData? minionData;
    /// <summary>Scaled by the level's size.</summary>
    public Transform? minionTransform;
    public SpriteRenderer? meshRenderer;
    public float moveSpeed = 6f;
    public float attackDamage;
    public float attackRange = 7f;
    public float attackCD = 1f;
    public float stopDistance, distanceToPlayerMax;
    public float bulletRate, bulletNumber, bulletSpeed;
    public int currentLevel;
    public MinionState minionState;
    public bool isReadyAttack = true;
    public Vector3 currentAttackDirection;
    public string colorString = "_Color";
    public readonly Collider2D[] targetEnemies = new Collider2D[2];

    /// <summary>The entry of the current level; null before the first upgrade.</summary>
    protected MinionDataByLevel? levelData;

    /// <summary>0 before the first upgrade, then 1 up to the number of levels.</summary>

    protected override void Start()
    {
        player ??= GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        minionState = MinionState.Idle;
        if (player is null || !player.IsAlive) return;
        followTransform = player.GetFollowTransform();
        Transform.Position = followTransform.Position;
        Transform.SetParent(followTransform, true);
    }

    /// <summary>One level up while the table lasts; at the last level nothing changes.</summary>
    public void UpgradeMinion()
    {
        if (minionData is null || currentLevel >= minionData.levels.Length) return;
        currentLevel++;
        var d = minionData.levels[currentLevel - 1];
        levelData = d;
        if (minionTransform is not null) minionTransform.LocalScale = new Vector3(d.sizeMinion, d.sizeMinion, d.sizeMinion);
        skeletonAnimation?.SetAnimation(0, d.idleAnimationName, true);
        attackDamage = d.bulletDamage;
        attackCD = d.cd;
        bulletSpeed = d.bulletSpeed;
        bulletNumber = d.bulletNumber;
        bulletRate = d.bulletRate;
    }

    protected override void Update()
    {
        // A held run holds its minions too: a fan fired under a screen would hang in the air until it closes.
        if (Time.timeScale <= 0f) return;
        UpdateAttackEnemy();
        UpdateFlip();
    }

    public void UpdateAttackEnemy()
    {
        int found = Physics2D.OverlapCircleNonAlloc(Transform.Position2, attackRange, targetEnemies, enemyLayer);
        if (found <= 0 || !isReadyAttack) return;
        isReadyAttack = false;
        minionState = MinionState.Attack;
        Invoke(nameof(MakeAttackReady), attackCD);
        Fire();
    }

    public void MakeAttackReady()
    {
        isReadyAttack = true;
        minionState = MinionState.Idle;
    }

    /// <summary>The minion's attack; a plain minion has none.</summary>
    public virtual void Fire() { }

    /// <summary>Faces the model against the character's run: the butterfly's picture looks left at rest.</summary>
    public void UpdateFlip()
    {
        if (skeletonAnimation is null || player is null) return;
        skeletonAnimation.Skeleton.ScaleX = player.MoveDirection.X > 0f ? -1f : 1f;
    }

    /// <summary>Flies toward the follow slot; a minion riding its slot does not need it.</summary>
    public virtual void UpdateMoveToPlayer()
    {
        if (followTransform is null) return;
        var target = followTransform.Position;
        var here = Transform.Position;
        var to = target - here;
        distanceToPlayer = to.Length();
        float step = moveSpeed * Time.deltaTime;
        Transform.Position = distanceToPlayer <= step || distanceToPlayer < 1e-5f ? target : here + to / distanceToPlayer * step;
        minionState = MinionState.MoveToPlayer;
        UpdateFlip();
    }
}
