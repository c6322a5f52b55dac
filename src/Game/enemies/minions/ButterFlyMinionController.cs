using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>The butterfly minion: each attack is one fan of butterfly bullets spread over 60° around the aim.</summary>
public sealed class ButterFlyMinionController : MinionBase
{
    /// <summary>Range of the aim search around the character.</summary>
    public const float AimRange = 10f;
    /// <summary>Half the fan, in degrees.</summary>
    public const float HalfFan = 30f;
    public const float BulletLife = 4f;

    public int bulletCount;
    public ButterFlyBullet? tmpBullet;

    public override void Fire()
    {
        if (player is null || levelData is null) return;
        currentAttackDirection = player.GetClosestDirection(enemyLayer, AimRange);
        var aim = new Vector3(currentAttackDirection.X, currentAttackDirection.Y, 0f);
        // An enemy right on the character gives no direction; the fan still has to go somewhere.
        if (aim.LengthSquared() < 1e-10f) aim = Vector3.UnitX;
        aim = Rotate(aim, HalfFan);
        int n = (int)bulletNumber;
        float step = n > 1 ? -2f * HalfFan / (n - 1) : 0f;
        var pool = Spawner.Instance?.butterFlyBullet;
        int damage = (int)MathF.Ceiling(attackDamage);
        for (bulletCount = 0; bulletCount < n; bulletCount++)
        {
            tmpBullet = ButterFlyBullet.Take(pool);
            if (tmpBullet is null) return;
            tmpBullet.Transform.Position = Transform.Position;
            tmpBullet.SetData(damage, bulletSpeed, Rotate(aim, step * bulletCount), enemyLayer, BulletLife, levelData.MinionColor, levelData.bulletType);
        }
    }

    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/> about the depth axis.</summary>
    public static Vector3 Rotate(Vector3 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }
}
