using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The spinner ring (SA007): a ring of whirling blades around the character for one lifetime,
/// then a rest of one period; each level adds blades and widens the ring.
/// </summary>
public sealed class SpinSkill : SkillBase
{
    public const string SpawnOperation = "SpawnSpinner";
    public const string RemoveOperation = "DestroyAllSpinner";

    public readonly List<SpinnerController> spinners = new();
    public Vector3 tmpDirection;

    public override void ActiveSkill()
    {
        isActive = true;
        DestroyAllSpinner();
        SpawnSpinner();
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        DestroyAllSpinner();
        CancelInvoke();
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        LoadDataFromConfig(levelNumber);
        CancelInvoke();
        DestroyAllSpinner();
        SpawnSpinner();
    }

    /// <summary>The next rest reads the new period by itself.</summary>
    public override void UpdateCountDown() { }

    public override void UpdateScale() => Rings.Rescale(spinners, Size);

    public void DestroyAllSpinner()
    {
        RaiseSkillStartCD(type_Skill, Period);
        Rings.Remove(spinners);
    }

    public void SpawnSpinner()
    {
        tmpDirection = Rings.Place(this, spinners, Spawner.Instance?.spinnerPool, sizeB.Value);
        SoundController.Play_Sounds(Type_Sound.Skill_SA007_Spinner);
        float lifetime = Lifetime;
        Invoke(RemoveOperation, lifetime);
        Invoke(SpawnOperation, lifetime + Period);
    }
}

/// <summary>One blade of a ring: spins where it stands and hurts each enemy once per touch.</summary>
public abstract class RingMember : Poolable
{
    public Transform? spinTransform;
    public Vector3 targetRotate = new(0f, 0f, 360f);
    public int damage;
    public int targetLayer;
    public float knockBackForce;

    protected abstract float SecondsPerTurn { get; }
    protected abstract Pool? HomePool { get; }
    protected abstract Color SparkColor { get; }
    /// <summary>The skill the run's tally credits this ring's hits to.</summary>
    protected abstract int TallySource { get; }

    public override void Init()
    {
        Transform.DOKill();
        if (spinTransform is null) return;
        spinTransform.DOKill();
        OrbitBodies.Spin(spinTransform, SecondsPerTurn);
    }

    public void SetData(int damage, int targetLayer, float knockBackForce)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        SkillBodies.Hit(TallySource, other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        // A ring hangs under the character: its own switch says whether it is out.
        if (!GameObject.ActiveSelf) return;
        Transform.DOKill();
        SkillBodies.Release(HomePool, this);
    }
}

public sealed class SpinnerController : RingMember
{
    private static readonly Color Spark = new(0.7f, 0.95f, 1f);
    protected override float SecondsPerTurn => 0.6f;
    protected override Pool? HomePool => Spawner.Instance?.spinnerPool;
    protected override int TallySource => RunTally.SkillSource(Type_Skill.SA007);
    protected override Color SparkColor => Spark;
}

/// <summary>Turns the ring's anchor (the skill under the character) steadily, so the ring reads as whirling round.</summary>
public sealed class RingTurn : Component
{
    public float degreesPerSecond = 120f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.deltaTime;
}

/// <summary>Laying out, resizing and clearing a ring of blades around a skill.</summary>
public static class Rings
{
    public const float RingSpreadSeconds = 1f;

    /// <summary>
    /// Puts <see cref="SkillBase.BulletCount"/> members on a ring of <paramref name="radius"/> around
    /// <paramref name="skill"/>, as its children, each sliding out from the centre; returns the last offset.
    /// </summary>
    public static Vector3 Place<T>(SkillBase skill, List<T> ring, Pool? pool, float radius) where T : RingMember
    {
        int n = skill.BulletCount;
        int hit = (int)skill.HitDamage(withXDamage: false);
        float size = skill.Size;
        var anchor = skill.Transform;
        var offset = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var member = SkillBodies.Take<T>(pool);
            if (member is null) continue;
            member.SetData(hit, skill.targetLayer, skill.knockBackForce.Value);
            var t = member.Transform;
            t.Position = anchor.Position;
            t.SetParent(anchor, true);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = 0f;
            t.LocalScale = Vector3.One * size;
            offset = OrbitBodies.RingOffset(360f / n * i, radius);
            t.DOLocalMove(offset, RingSpreadSeconds);
            ring.Add(member);
        }
        return offset;
    }

    public static void Rescale<T>(List<T> ring, float size) where T : RingMember
    {
        for (int i = 0; i < ring.Count; i++) ring[i].Transform.LocalScale = Vector3.One * size;
    }

    public static void Remove<T>(List<T> ring) where T : RingMember
    {
        for (int i = 0; i < ring.Count; i++) ring[i].DestroyByPool();
        ring.Clear();
    }
}
