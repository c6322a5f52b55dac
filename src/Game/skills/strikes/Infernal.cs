using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// Infernal (SSA02), the fire ball's super spell: one meteor each period on a random enemy on the
/// screen, falling from the upper right onto a red ring that marks where it will burst. The
/// interval is the one set at activation; a meteor already falling lands even after death.
/// </summary>
public sealed class InfernalSkill : VolleySkill
{
    /// <summary>Where a meteor starts, from the point it falls on.</summary>
    public static readonly Vector3 FallFrom = new(7f, 7f, 0f);

    public static readonly Color SparkColor = new(1f, 0.5f, 0.15f);

    public Vector3 defaultScale = Vector3.One;

    protected override string SpawnOperation => nameof(SpawnMeteor);
    protected override bool Leveled => false;
    protected override bool FollowsCountDown => false;

    /// <summary>One meteor a cast.</summary>
    public override int VolleySize => 1;

    public void SpawnMeteor() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        var meteor = SkillBodies.Take<MeteorController>(Spawner.Instance?.meteorEffectPool);
        if (meteor is null) return;
        meteor.Transform.LocalScale = defaultScale * Size;
        var target = p.GetRamdomTargetPositionOnScreen();
        meteor.Fall(this, target, 7f / MathF.Max(bulletSpeed.Value, 0.01f), sizeB.Value);
    }

    /// <summary>A meteor reached its point: the burst, the sound and the blast.</summary>
    public void Land(MeteorController meteor, Vector3 target)
    {
        var spawner = Spawner.Instance;
        var burst = SkillBodies.Take<Poolable>(spawner?.fireBallExplosionFXPool);
        if (burst is FireBallExplosionEffect fire) fire.Show(target, sizeB.Value);
        else if (burst is not null) burst.Transform.Position = target;
        SkillBodies.Release(spawner?.meteorEffectPool, meteor);
        SoundController.Play_Sounds(Type_Sound.Skill_SSA02_Bombard);
        StrikeArea.Hit(RunTally.SkillSource(Type_Skill.SSA02), target, sizeB.Value, targetLayer, (int)HitDamage(withXDamage: false), SparkColor);
    }
}

/// <summary>
/// One falling meteor with the danger ring on its point. The ring stays on the ground while the
/// meteor comes down, and darkens as it nears.
/// </summary>
public sealed class MeteorController : Poolable
{
    public SpriteRenderer? marker;
    public TrailRenderer? trailRenderer;
    public Color markerColor = new(1f, 0.2f, 0.15f, 0.9f);

    private InfernalSkill? _owner;
    private Vector3 _target;
    private float _radius;
    private float _fallSeconds;
    private float _age;
    private Action? _landed;

    /// <summary>The point the meteor falls on.</summary>
    public Vector3 Target => _target;

    protected override void Awake() => _landed = Landed;

    public override void Init() { }

    public void Fall(InfernalSkill owner, Vector3 target, float seconds, float radius)
    {
        _owner = owner;
        _target = new Vector3(target.X, target.Y, 0f);
        _radius = radius;
        _fallSeconds = MathF.Max(seconds, 0.01f);
        _age = 0f;
        Transform.Position = _target + InfernalSkill.FallFrom;
        Transform.Rotation = SkillBodies.RightTowards(new Vector2(-InfernalSkill.FallFrom.X, -InfernalSkill.FallFrom.Y));
        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.emitting = true;
        }
        PlaceMarker();
        Transform.DOKill();
        Transform.DOMove(_target, seconds).SetEase(Ease.Linear).OnComplete(_landed);
    }

    protected override void LateUpdate()
    {
        _age += Time.deltaTime;
        PlaceMarker();
    }

    private void PlaceMarker()
    {
        if (marker is null) return;
        var t = marker.Transform;
        t.Position = _target;
        t.Rotation = 0f;
        float parent = MathF.Max(Transform.LossyScale.X, 0.0001f);
        // The halo art spans one unit: twice the blast radius, undoing the meteor's own scale.
        float d = MathF.Max(_radius, 0.25f) * 2f / parent;
        t.LocalScale = new Vector3(d, d, 1f);
        float k = MathF.Min(_age / _fallSeconds, 1f);
        marker.color = markerColor.WithAlpha(markerColor.a * (0.35f + 0.65f * k));
    }

    private void Landed()
    {
        if (!GameObject.ActiveInHierarchy) return;
        trailRenderer?.Clear();
        if (_owner is { IsAlive: true } owner) owner.Land(this, _target);
        else DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Transform.DOKill();
        SkillBodies.Release(Spawner.Instance?.meteorEffectPool, this);
    }
}
