using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Spawning;

/// <summary>
/// The developer's crowd (<c>--crowd N</c>): keeps at least N ordinary creeps of every kind on the
/// field, brought in on a ring just outside the view, and keeps the character standing with its
/// skills held (a crowd mown down would bury the run in level-up screens), so one can watch how the
/// game holds up under a crowd many times a night's.
/// </summary>
public sealed class CrowdKeeper : Component
{
    /// <summary>Creeps brought in per frame at most, so filling a big crowd spreads over a few frames.</summary>
    public const int PerFrame = 250;

    public int target;
    // Its own generator: the run's shared random draws stay as they are.
    private readonly Random _random = new(17);
    private int _kind;
    private PlayerBase? _held;
    private int _heldSkills;

    protected override void Update()
    {
        var manager = EnemyManager.Instance;
        var spawner = Spawner.Instance;
        var player = GameplayManager.playerCharacter;
        var cam = Camera.main;
        if (manager is null || spawner is null || player is null || cam is null || target <= 0) return;
        if (!player.IsAlive || player.IsDied) return;
        if (player.CurrentHp < player.maxHp.Value) player.CurrentHp = int.MaxValue;
        if (!ReferenceEquals(_held, player) || _heldSkills != player.skills.Count)
        {
            foreach (var skill in player.skills.Values) skill.DeactiveSkill();
            _held = player;
            _heldSkills = player.skills.Count;
        }

        var centre = player.Transform.Position2;
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        float inner = MathF.Sqrt(halfW * halfW + halfH * halfH) + 0.5f;
        // Inside the distance at which creeps are recycled, or they would be sent back at once.
        float outer = spawner.KillZone > inner + 1f ? MathF.Min(inner + 6f, spawner.KillZone - 0.5f) : inner + 6f;
        var kinds = CreepTemplates.Kinds;
        for (int n = 0; n < PerFrame && manager.LiveEnemyCount < target; n++)
        {
            var pool = spawner.GetEnemyPool(kinds[_kind++ % kinds.Length]);
            if (pool?.Get() is not EnemyBase e) continue;
            e.SetHpBonus(0f);
            e.SetSpeedBonus(0f);
            float angle = (float)(_random.NextDouble() * Math.Tau);
            float r = inner + (float)_random.NextDouble() * (outer - inner);
            e.Transform.Position = new Vector3(centre.X + MathF.Cos(angle) * r, centre.Y + MathF.Sin(angle) * r, 0f);
        }
    }
}
