using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Skills.Runtime;

/// <summary>Something on the enemy layer that writes down every hit and push it takes.</summary>
internal sealed class Dummy : Component, IDamageable
{
    public readonly List<(float time, int damage)> Hits = new();
    public readonly List<(float strength, float time)> Pushes = new();

    public void DealDamage(int damageNumber) => Hits.Add((Time.time, damageNumber));
    public void KnockBack(float strength, float time) => Pushes.Add((strength, time));
}

/// <summary>
/// A run's skill machinery on a fresh host: the real spawner with its skill pools and registry, a
/// standing character at the origin, and helpers to give it skills with numbers of the test's own.
/// Frames are 1/50 s, one physics step each.
/// </summary>
internal sealed class SkillWorld : IDisposable
{
    public const float Dt = 0.02f;

    public SkillWorld()
    {
        World = new TestWorld();
        PreferenceStores.Install(World.Host, new MemoryPrefs(), new MemoryPrefs());
        World.Host.Render.Atlas = GameBoot.LoadAtlas();
        SortingLayers.Define(GameBoot.SortingLayerNames);
        LayerSetup.Apply();
        World.Build(() =>
        {
            if (EnemyManager.Instance is null) new GameObject("EnemyManager").AddComponent<EnemyManager>();
            Spawner = SpawnerTemplates.Create().Instantiate().GetComponent<Spawner>()!;
            Player = CreepWorld.MakePlayer(Vector3.Zero);
            Player.enemyLayer = LayerSetup.EnemyMask;
            return 0;
        });
        Spawner.KillZone = 1000f;
        Step();
    }

    public TestWorld World { get; }
    public Spawner Spawner { get; private set; } = null!;
    public TargetDummy Player { get; private set; } = null!;
    public SkillSystem Skills => SkillSystem.Instance!;

    public float Now => World.Now;

    public void Step(int frames = 1) => World.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="time"/> (game seconds) is reached.</summary>
    public void StepUntil(float time)
    {
        while (World.Now < time - 1e-4f) Step();
    }

    /// <summary>Replaces the template of <paramref name="skillID"/> with one of behaviour <typeparamref name="T"/> and the given levels.</summary>
    public void Author<T>(string skillID, params SkillLevelData[] levels) where T : SkillBase, new() =>
        Author<T>(skillID, null, levels);

    /// <summary>As above, with <paramref name="dress"/> setting the behaviour's own authored values (a buff's table).</summary>
    public void Author<T>(string skillID, Action<T>? dress, params SkillLevelData[] levels) where T : SkillBase, new()
    {
        var data = new SkillData { skillID = skillID, skillName = skillID, skillLevelDatas = levels };
        var type = Utils.Get_Type_Skill_By_Id(skillID);
        var template = new Template(skillID, () =>
        {
            var go = new GameObject(skillID);
            var s = go.AddComponent<T>();
            s.type_Skill = type;
            s.skillData = data;
            s.targetLayer = LayerSetup.EnemyMask;
            dress?.Invoke(s);
            return go;
        });
        var list = new List<SkillTemplate>();
        foreach (var t in Skills.skillTemplates) if (t.SkillData.skillID != skillID) list.Add(t);
        list.Add(new SkillTemplate(data, template));
        Skills.skillTemplates = list.ToArray();
    }

    /// <summary>Gives the character a skill and returns it.</summary>
    public T Give<T>(string skillID) where T : SkillBase
    {
        Skills.AddSkill(skillID, Player);
        return (T)Player.skills[skillID];
    }

    public Dummy PlaceDummy(Vector3 at, float radius = 0.4f)
    {
        var go = new GameObject("Dummy") { Layer = LayerSetup.Enemy };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return go.AddComponent<Dummy>();
    }

    /// <summary>Every cool-down start raised while the world lives, with its game time.</summary>
    public List<(float time, Type_Skill type, float seconds)> RecordCoolDowns()
    {
        var list = new List<(float, Type_Skill, float)>();
        Action<Type_Skill, float> handler = (t, s) => list.Add((World.Now, t, s));
        SkillBase.OnSkillStartCD += handler;
        _unsubscribe.Add(() => SkillBase.OnSkillStartCD -= handler);
        return list;
    }

    private readonly List<Action> _unsubscribe = new();

    public void Dispose()
    {
        foreach (var u in _unsubscribe) u();
        GameplayManager.playerCharacter = null;
        World.Dispose();
    }
}
