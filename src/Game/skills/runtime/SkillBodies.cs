using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Skills;

/// <summary>What the skill bodies share: their flight, their facing, their hits and their way home.</summary>
public static class SkillBodies
{
    /// <summary>How far a straight shot travels.</summary>
    public const float FlightDistance = 20f;

    /// <summary>Seconds an enemy is pushed by a hit.</summary>
    public const float KnockBackTime = 0.5f;

    /// <summary>The unit direction, or zero for a direction too short to have one.</summary>
    public static Vector3 Normalised(Vector3 direction)
    {
        var flat = new Vector3(direction.X, direction.Y, 0f);
        float length = flat.Length();
        return length < 0.00001f ? Vector3.Zero : flat / length;
    }

    /// <summary>Degrees about the depth axis that turn the up axis onto <paramref name="direction"/>.</summary>
    public static float UpTowards(Vector3 direction) =>
        direction == Vector3.Zero ? 0f : MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;

    /// <summary>Degrees about the depth axis that turn the right axis onto <paramref name="direction"/>.</summary>
    public static float RightTowards(Vector2 direction) =>
        direction == Vector2.Zero ? 0f : MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);

    /// <summary>
    /// Flies <see cref="FlightDistance"/> units along <paramref name="direction"/> in 40 ÷ speed
    /// seconds, fast at first and slowing, then calls <paramref name="onArrived"/>.
    /// </summary>
    public static Tween StraightFlight(Transform body, Vector3 direction, float moveSpeed, Action onArrived)
    {
        float seconds = 40f / MathF.Max(moveSpeed, 0.01f);
        var end = body.Position + direction * FlightDistance;
        return body.DOMove(end, seconds).OnComplete(onArrived);
    }

    /// <summary>Hurts, in the name of tally source <paramref name="source"/>, what the collider belongs to, if it can be hurt; a push too when <paramref name="knockBack"/>.</summary>
    public static bool Hit(int source, Collider2D other, int damage, float knockBackForce, bool knockBack, Color spark)
    {
        var target = other.GetComponent<IDamageable>();
        if (target is null) return false;
        RunTally.Source = source;
        target.DealDamage(damage);
        RunTally.Source = RunTally.Other;
        if (knockBack) target.KnockBack(knockBackForce, KnockBackTime);
        HitSparks.Play(other.Transform.Position, spark);
        return true;
    }

    /// <summary>Gives a body back to its pool, or only switches it off when the run has no such pool.</summary>
    public static void Release(Pool? pool, Poolable body)
    {
        if (pool is { IsInitialised: true }) pool.Release(body);
        else body.GameObject.SetActive(false);
    }

    /// <summary>A body of type <typeparamref name="T"/> from <paramref name="pool"/>, or null when the run has no such pool.</summary>
    public static T? Take<T>(Pool? pool) where T : Poolable
    {
        if (pool is not { IsInitialised: true } || pool.template is null) return null;
        return (T)pool.Get();
    }
}
