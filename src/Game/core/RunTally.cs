using System.Text.Json.Nodes;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Core;

/// <summary>One look at the run every ten seconds of its play time.</summary>
public readonly record struct RunSample(int Second, int Level, int LiveEnemies, int KillsPerMinute, int Kills);

/// <summary>
/// What the run did and who did it: damage and kills per skill (the sixteen spells and super
/// spells, the cage's minions, the screen-wide bombs), kills per enemy kind, damage taken per
/// attacker, and a sample of level, live enemies and kills per minute every ten seconds of play.
/// Everything is counted into fixed arrays: a hit costs an add, never an allocation.
/// </summary>
/// <remarks>
/// Whoever hurts something names itself first (<see cref="Source"/> for enemies, <see cref="Hurter"/>
/// for the character) and the one hurt takes the name and resets it, so a path that forgets to
/// name itself shows up as "other" instead of being credited to whoever hit last.
/// </remarks>
public sealed class RunTally : Singleton_One_Scene<RunTally>
{
    // ---- who deals the damage

    /// <summary>Sources 0 to 15 are the skills: the spells SA001–SA008, then the super spells SSA01–SSA08.</summary>
    public const int SkillSources = 16;
    public const int Minion = 16;
    public const int Bomb = 17;
    /// <summary>Damage nobody named: stays 0 while every path names its source.</summary>
    public const int Other = 18;
    public const int SourceCount = 19;

    // ---- kinds of enemy killed: creeps and swarm creeps by their type, then mini-bosses, then bosses

    public const int MiniBossKinds = 16;
    public const int BossKinds = 26;
    public const int KindCount = 33;

    // ---- who hurts the character

    public const int HurtCreep = 0;
    public const int HurtSwarm = 1;
    public const int HurtMiniBoss = 2;
    public const int HurtBoss = 3;
    public const int HurtOther = 4;
    public const int HurtCount = 5;

    public static readonly string[] HurtNames = { "creep", "swarm", "miniBoss", "boss", "other" };

    /// <summary>Seconds of play between samples.</summary>
    public const int SampleEvery = 10;

    /// <summary>Who is about to hurt an enemy; taken (and reset to <see cref="Other"/>) by the enemy hurt.</summary>
    public static int Source
    {
        get => PerHost<Blame>.Current.Source;
        set => PerHost<Blame>.Current.Source = value;
    }

    /// <summary>Who is about to hurt the character; taken (and reset) by the character.</summary>
    public static int Hurter
    {
        get => PerHost<Blame>.Current.Hurter;
        set => PerHost<Blame>.Current.Hurter = value;
    }

    // Who hurts whom is the running game's (each host's) own.
    private sealed class Blame
    {
        public int Source = Other;
        public int Hurter = HurtOther;
    }

    private readonly long[] _damage = new long[SourceCount];
    private readonly int[] _kills = new int[SourceCount];
    private readonly int[] _killsByKind = new int[KindCount];
    private readonly long[] _taken = new long[HurtCount];
    private readonly float[] _ownedFrom = new float[SkillSources];
    private readonly float[] _ownedUntil = new float[SkillSources];
    private readonly int[] _level = new int[SkillSources];
    private RunSample[] _samples = new RunSample[256];
    private int _sampleCount;
    private double _playTime;
    private int _nextSample = SampleEvery;
    private long _enemiesTook;
    private int _totalKills;
    private bool _stopped;

    public static RunTally Add() => new GameObject("RunTally").AddComponent<RunTally>();

    protected override void Awake()
    {
        base.Awake();
        Source = Other;
        Hurter = HurtOther;
        Array.Fill(_ownedFrom, -1f);
        Array.Fill(_ownedUntil, -1f);
    }

    /// <summary>The source index of a spell or super spell, or -1 for anything else (buffs, rewards).</summary>
    public static int SkillSource(Type_Skill type)
    {
        int v = (int)type;
        if (v >= (int)Type_Skill.SA001 && v <= (int)Type_Skill.SA008) return v - (int)Type_Skill.SA001;
        if (v >= (int)Type_Skill.SSA01 && v <= (int)Type_Skill.SSA08) return 8 + v - (int)Type_Skill.SSA01;
        return -1;
    }

    /// <summary>The skill of source <paramref name="source"/> (0 to 15).</summary>
    public static Type_Skill SkillOf(int source) =>
        source < 8 ? (Type_Skill)((int)Type_Skill.SA001 + source) : (Type_Skill)((int)Type_Skill.SSA01 + source - 8);

    public static string SourceName(int source) => source switch
    {
        < SkillSources => SkillOf(source).ToString(),
        Minion => "minion",
        Bomb => "bomb",
        _ => "other",
    };

    public static int KindOf(EnemyType type) => (int)type;
    public static int KindOf(MiniBossType type) => MiniBossKinds + (int)type;
    public static int KindOf(BossType type) => BossKinds + (int)type;

    public static string KindName(int kind) => kind switch
    {
        < MiniBossKinds => ((EnemyType)kind).ToString(),
        < BossKinds => ((MiniBossType)(kind - MiniBossKinds)).ToString(),
        _ => ((BossType)(kind - BossKinds)).ToString(),
    };

    /// <summary>Takes the named source, leaving "other" for the next hit.</summary>
    public static int TakeSource()
    {
        int s = Source;
        Source = Other;
        return (uint)s < SourceCount ? s : Other;
    }

    /// <summary>Takes the named attacker of the character, leaving "other" for the next hit.</summary>
    public static int TakeHurter()
    {
        int h = Hurter;
        Hurter = HurtOther;
        return (uint)h < HurtCount ? h : HurtOther;
    }

    // ---- counting (every call allocation free)

    /// <summary>An enemy of <paramref name="kind"/> took <paramref name="damage"/> from <paramref name="source"/>; <paramref name="killed"/> when it was the blow that killed it.</summary>
    public void EnemyHurt(int source, int damage, int kind, bool killed)
    {
        if (damage < 0) damage = 0;
        _damage[source] += damage;
        _enemiesTook += damage;
        if (!killed) return;
        _kills[source]++;
        _totalKills++;
        if ((uint)kind < KindCount) _killsByKind[kind]++;
    }

    public void CharacterHurt(int hurter, int damage)
    {
        if (damage > 0) _taken[hurter] += damage;
    }

    /// <summary>A skill is owned from now at <paramref name="level"/> (1 for a new one).</summary>
    public void SkillOwned(Type_Skill type, int level)
    {
        int s = SkillSource(type);
        if (s < 0) return;
        if (_ownedFrom[s] < 0f || _ownedUntil[s] >= 0f) _ownedFrom[s] = (float)_playTime;
        _ownedUntil[s] = -1f;
        _level[s] = level;
    }

    /// <summary>A spell gave its place to its super spell.</summary>
    public void SkillGone(Type_Skill type)
    {
        int s = SkillSource(type);
        if (s >= 0 && _ownedFrom[s] >= 0f && _ownedUntil[s] < 0f) _ownedUntil[s] = (float)_playTime;
    }

    // ---- reading

    public long DamageBy(int source) => _damage[source];
    public int KillsBy(int source) => _kills[source];
    public int KillsOf(int kind) => _killsByKind[kind];
    public long TakenFrom(int hurter) => _taken[hurter];
    public int SkillLevel(int source) => _level[source];

    /// <summary>All the damage enemies took, counted on the enemies' side.</summary>
    public long EnemiesTook => _enemiesTook;
    public int TotalKills => _totalKills;

    /// <summary>Seconds of play so far (paused time and the time after the run ended left out).</summary>
    public float PlaySeconds => (float)_playTime;

    /// <summary>Seconds the skill of <paramref name="source"/> was owned, or 0 when never.</summary>
    public float OwnedSeconds(int source)
    {
        float from = _ownedFrom[source];
        if (from < 0f) return 0f;
        float until = _ownedUntil[source] >= 0f ? _ownedUntil[source] : (float)_playTime;
        return MathF.Max(0f, until - from);
    }

    /// <summary>The figures for the run summary: only what is not zero, by name.</summary>
    public JsonObject ToJson()
    {
        var damage = new JsonObject();
        var kills = new JsonObject();
        for (int s = 0; s < SourceCount; s++)
        {
            if (_damage[s] != 0) damage[SourceName(s)] = _damage[s];
            if (_kills[s] != 0) kills[SourceName(s)] = _kills[s];
        }
        var kinds = new JsonObject();
        for (int k = 0; k < KindCount; k++)
            if (_killsByKind[k] != 0) kinds[KindName(k)] = _killsByKind[k];
        var taken = new JsonObject();
        for (int h = 0; h < HurtCount; h++)
            if (_taken[h] != 0) taken[HurtNames[h]] = _taken[h];
        var samples = new JsonArray();
        foreach (var x in Samples)
            samples.Add(new JsonArray(x.Second, x.Level, x.LiveEnemies, x.KillsPerMinute));
        return new JsonObject
        {
            ["enemiesTook"] = _enemiesTook,
            ["damageBySkill"] = damage,
            ["killsBySkill"] = kills,
            ["killsByKind"] = kinds,
            ["damageTaken"] = taken,
            ["samples"] = samples,
        };
    }

    public ReadOnlySpan<RunSample> Samples => new(_samples, 0, _sampleCount);

    /// <summary>The run is over: play time and samples stop where they are.</summary>
    public void Stop() => _stopped = true;

    protected override void Update()
    {
        if (_stopped) return;
        if (Autoplay.RunFigures.IsRunOver())
        {
            // The chart ends where the run did, not at the last tenth second.
            int end = (int)_playTime;
            if (end > (_sampleCount == 0 ? 0 : _samples[_sampleCount - 1].Second)) TakeSample(end);
            _stopped = true;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _playTime += dt;
        // A whole number of frames makes each tenth second exact: sample on the frame that reaches it.
        while (_playTime + 1e-6 >= _nextSample)
        {
            TakeSample(_nextSample);
            _nextSample += SampleEvery;
        }
    }

    private void TakeSample(int second)
    {
        if (_sampleCount == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        int level = GameplayManager.Instance?.Player is { } p ? p.Level : 1;
        int live = EnemyManager.Instance?.LiveEnemyCount ?? 0;
        // Kills of the last minute, or of the time so far when the run is younger than that.
        int back = 60 / SampleEvery;
        int before = _sampleCount >= back ? _samples[_sampleCount - back].Kills : 0;
        int span = Math.Min(second, 60);
        int perMinute = (int)Math.Round((_totalKills - before) * 60.0 / span);
        _samples[_sampleCount++] = new RunSample(second, level, live, perMinute, _totalKills);
    }
}
