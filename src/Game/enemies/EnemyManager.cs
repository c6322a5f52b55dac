using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Keeps every enemy that is out of a creep pool, for the whole application, and steps them all
/// in one loop per physics step: the chase, then the frame of the shared sprite animation. Only the
/// creep pools add and remove entries. Hundreds of creeps thus cost one loop rather than hundreds
/// of per-object hooks and animators.
/// </summary>
public class EnemyManager : Singleton<EnemyManager>
{
    public readonly List<EnemyBase> enemies = new(512);

    /// <summary>Loop index of the step; a field so the step keeps no state on the stack between calls.</summary>
    public int i;

    public PlayerBase? player;

    /// <summary>The shared sprite-animation table that enemies index.</summary>
    public AnimationData[] animations = Array.Empty<AnimationData>();

    public EnemyBase? tmpEnemy;

    /// <summary>Most enemies listed at once since the application started.</summary>
    public int PeakLiveEnemies { get; private set; }

    public int LiveEnemyCount => enemies.Count;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (animations.Length == 0) animations = CreepContent.Animations;
        GameHost.Current.GetService<RunStats>()?.GameFigures.TryAdd("peakLiveEnemies", () => Instance?.PeakLiveEnemies ?? 0);
    }

    protected override void Start()
    {
        player = GameplayManager.Instance?.Player;
    }

    public void AddEnemyToList(EnemyBase enemy)
    {
        enemies.Add(enemy);
        if (enemies.Count > PeakLiveEnemies) PeakLiveEnemies = enemies.Count;
    }

    public void RemoveEnemyFromList(EnemyBase enemy) => enemies.Remove(enemy);

    // The creep pools hand their objects over as pooled objects.
    public void AddEnemyToList(Poolable enemy)
    {
        if (enemy is EnemyBase e) AddEnemyToList(e);
    }

    public void RemoveEnemyFromList(Poolable enemy)
    {
        if (enemy is EnemyBase e) enemies.Remove(e);
    }

    /// <summary>Destroys (does not pool) every listed enemy; only the developer test panel asks for it.</summary>
    public void DestroyAllEnemy()
    {
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e.IsAlive) Objects.Destroy(e.GameObject);
        }
        enemies.Clear();
    }

    protected override void FixedUpdate() => StepEnemies();

    /// <summary>One physics step of every listed enemy, in list order.</summary>
    internal void StepEnemies()
    {
        float dt = Time.fixedDeltaTime;
        for (i = 0; i < enemies.Count; i++)
        {
            tmpEnemy = enemies[i];
            if (!tmpEnemy.IsAlive)
            {
                // Destroyed with its run's scene without going back to its pool.
                enemies.RemoveAt(i);
                i--;
                continue;
            }
            tmpEnemy.UpdateEnemy();
            if (i >= enemies.Count || !ReferenceEquals(enemies[i], tmpEnemy))
            {
                // The step sent it back to its pool (it strayed beyond the kill zone); the list
                // closed up, so the next enemy now sits at this index.
                i--;
                continue;
            }
            StepAnimation(tmpEnemy);
            tmpEnemy.UpdateDepth();
            if (tmpEnemy.IsFlashing) tmpEnemy.StepHitEffect(dt);
        }
        tmpEnemy = null;
    }

    /// <summary>
    /// Each frame lasts frameStep + 1 steps. The counter moves on before a sprite is picked, so after
    /// a change of animation the first sprite shown is the second one; a non-looping animation
    /// holds its last frame.
    /// </summary>
    private void StepAnimation(EnemyBase e)
    {
        if (--e.animationCurrentFrameStep >= 0) return;
        int index = e.currentAnimationIndex;
        if ((uint)index >= (uint)animations.Length) return;
        var anim = animations[index];
        e.animationFrame++;
        e.animationCurrentFrameStep = anim.frameStep;
        int count = anim.sprites.Length;
        if (e.animationFrame < count) ShowFrame(e, anim, e.animationFrame);
        else if (anim.isLoop && count > 0)
        {
            e.animationFrame = 0;
            ShowFrame(e, anim, 0);
        }
    }

    private static void ShowFrame(EnemyBase e, AnimationData anim, int frame)
    {
        var renderer = e.sprite;
        if (renderer is null) return;
        var s = anim.sprites[frame];
        if (s is not null) renderer.sprite = s;
        var t = e.spriteTransform ?? renderer.Transform;
        if (anim.frameScales is { } scales && frame < scales.Length)
        {
            var sc = scales[frame] * e.spriteBaseScale;
            t.LocalScale = new Vector3(sc.X, sc.Y, 1f);
        }
        if (anim.frameOffsets is { } offsets && frame < offsets.Length)
        {
            var o = offsets[frame] * e.spriteBaseScale;
            t.LocalPosition = new Vector3(o.X, o.Y, t.LocalPosition.Z);
        }
        if (anim.frameAlphas is { } alphas && frame < alphas.Length) renderer.Alpha = alphas[frame];
    }
}
