/*
 * Creates the skill registry, the pooled bodies and effects of several spells, and the shared hit
 * sparks. WireSkillPools is the entry point: it fills the spawner's pools, adds the SkillSystem
 * child, hands it the list from CreateSkillTemplates and hangs the sparks beneath it. That list is
 * gathered through Add, which the strike and orbit templates also feed and which leaves out skills
 * without level records. The small helpers for art, figures, trails and trigger bodies are shared
 * with the other template classes, so a change to them reaches those bodies too. Art reads the
 * current host's atlas, so a host must be running when sprites are looked up.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The skills of a run: the registry with one template per skill that exists, the bodies and
/// effects the spells send out (each in its pool of the spawner), and the shared hit sparks.
/// Every body is a kinematic trigger on the character's projectile layer, so it meets enemies
/// and nothing else.
/// </summary>
public static class SkillTemplates
{
    private const string BodyLayer = "Projectiles";
    private const string EffectLayer = "Effects";

    /// <summary>Puts the skill bodies' pools and the skill registry under the spawner.</summary>
    public static void WireSkillPools(Spawner s, GameObject root)
    {
        s.straightBulletPool = TemplateParts.Pool(root, "straightBulletPool", "Magic flare", BuildMagicFlare, 16, 64);
        s.fireBallPool = TemplateParts.Pool(root, "fireBallPool", "Fire ball", BuildFireBall, 8, 32);
        s.fireBallExplosionFXPool = TemplateParts.Pool(root, "fireBallExplosionFXPool", "Fire ball burst", BuildFireBurst, 8, 32);
        s.sageBeamPool = TemplateParts.Pool(root, "sageBeamPool", "Sage beam", BuildSageBeam, 16, 64);
        s.magicBladePool = TemplateParts.Pool(root, "magicBladePool", "Magic blade", BuildMagicBlade, 8, 32);

        // Made before the sparks, because they are parented to this object.
        var system = TemplateParts.Child<SkillSystem>(root, "SkillSystem");
        system.skillTemplates = CreateSkillTemplates();
        BuildHitSparks(TemplateParts.Child(system.GameObject, "HitSparks", sameLayer: false));
    }

    /// <summary>One template per skill whose behaviour exists and whose level records loaded.</summary>
    public static SkillTemplate[] CreateSkillTemplates()
    {
        // Only a starting capacity; the list grows if more skills are added.
        var list = new List<SkillTemplate>(24);
        Add<FireBallSkill>(list, "SA002", LayerSetup.TargetMask);
        Add<MagicFlareSkill>(list, "SA003", LayerSetup.TargetMask);
        StrikeTemplates.AddStrikeSkills(list);
        OrbitTemplates.AddSkillTemplates(list);
        Add<MagicBladeSkill>(list, "SA008", LayerSetup.TargetMask);
        // The beam needs a second mask for bosses besides its ordinary targets, so it is set
        // through the dress callback.
        Add<SageBeamSkill>(list, "SSA03", LayerSetup.TargetMask, b => b.bossLayer = LayerSetup.BossMask);

        // The data says which identifier each buff behaviour carries.
        var buffs = SkillCatalogue.Levels.buffLevels;
        // The buffs pass 0 as target mask, which selects no layer, and receive their level table
        // through the callback. An identifier that is empty in the data makes Add skip that buff
        // with a warning.
        Add<RubyHeartSkill>(list, buffs.rubyHeartSkill.skillID, 0, b => b.rubyHeartSkillDatas = buffs.rubyHeartSkill.levels);
        Add<SaphireHeartSkill>(list, buffs.saphireHeartSkill.skillID, 0, b => b.saphireHeartSkillDatas = buffs.saphireHeartSkill.levels);
        Add<SorcererBootSkill>(list, buffs.sorcererBootSkill.skillID, 0, b => b.sorcererBootSkillDatas = buffs.sorcererBootSkill.levels);
        Add<SpaceCharmSkill>(list, buffs.spaceCharmSkill.skillID, 0, b => b.spaceCharmSkillDatas = buffs.spaceCharmSkill.levels);
        // This skill and the sand clock keep their tables in countDownDatas and
        // durationSkillDatas, so the field name cannot be worked out from the skill's name.
        Add<WindCharmSkill>(list, buffs.windCharmSkill.skillID, 0, b => b.countDownDatas = buffs.windCharmSkill.levels);
        Add<SandClockSkill>(list, buffs.sandClockSkill.skillID, 0, b => b.durationSkillDatas = buffs.sandClockSkill.levels);
        Add<MagnetSkill>(list, buffs.magnetSkill.skillID, 0, b => b.magnetSkillDatas = buffs.magnetSkill.levels);
        Add<SacredFlameSkill>(list, buffs.sacredFlameSkill.skillID, 0, b => b.sacredFlameSkillDatas = buffs.sacredFlameSkill.levels);
        return list.ToArray();
    }

    internal static void Add<T>(List<SkillTemplate> list, string skillID, int targetLayer, Action<T>? dress = null)
        where T : SkillBase, new()
    {
        // An empty identifier counts as missing data and never reaches the catalogue.
        var data = string.IsNullOrEmpty(skillID) ? null : SkillCatalogue.Get_Skill_Data(skillID);
        if (data is null)
        {
            Log.Warning($"Skill {skillID} has no level records; it cannot be taken this run.");
            // Only this skill is dropped; the rest of the registry is still built.
            return;
        }
        // Looked up once here, outside the delegate, and reused by each object the template
        // builds.
        var type = Utils.Get_Type_Skill_By_Id(skillID);
        var template = new Template($"{skillID} {typeof(T).Name}", () =>
        {
            var go = new GameObject($"{skillID} {typeof(T).Name}");
            var skill = go.AddComponent<T>();
            skill.type_Skill = type;
            skill.skillData = data;
            skill.targetLayer = targetLayer;
            // Runs last, on every object built, so it can rely on the type, data and mask being
            // set and may override them. The ring skills use it to add the component that turns
            // them.
            dress?.Invoke(skill);
            return go;
        });
        // The same records go into the registry entry and onto the skill built from it.
        list.Add(new SkillTemplate(data, template));
    }

    // ---- pools and bodies

    internal static Sprite? Art(string name) => GameHost.Current.Render.Atlas.Get(name);

    internal static Sprite?[] Frames(string stem, int first, int count)
    {
        // Pictures are numbered in their names: "effect/magic_dart", 0, 6 loads magic_dart0 to
        // magic_dart5, while a first of 1 starts at 1. A missing picture leaves a null in its
        // slot, so the array always has count entries.
        var frames = new Sprite?[count];
        for (int i = 0; i < count; i++) frames[i] = Art(stem + (first + i));
        return frames;
    }

    /// <summary>A kinematic trigger on the projectile layer: what every skill body is.</summary>
    internal static GameObject TriggerBody(string name, float radius) =>
        TemplateParts.TriggerBody(name, radius, LayerSetup.PlayerProjectile);

    /// <summary>
    /// Shorthand for an evenly scaled figure; the depth scale stays 1.
    /// </summary>
    private static SpriteRenderer Figure(GameObject parent, Sprite? sprite, float scale, string layer, int order = 0) =>
        Figure(parent.Transform, sprite, new Vector3(scale, scale, 1f), layer, order);

    /// <summary>The drawn part of a skill body: a "Sprite" child, scaled, on a sorting layer and order.</summary>
    internal static SpriteRenderer Figure(Transform parent, Sprite? sprite, Vector3 scale, string layer, int order)
    {
        // A child of its own lets the picture be scaled, turned or animated without changing the
        // collider on the body.
        var go = new GameObject("Sprite");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A fading trail behind a body, drawn just under it.</summary>
    internal static TrailRenderer Trail(GameObject go, Color color, float time, float width)
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.startColor = color;
        // Fades to the same colour at zero alpha, so the tail thins out without shifting in hue.
        trail.endColor = color.WithAlpha(0f);
        trail.minVertexDistance = 0.08f;
        trail.maxPoints = 32;
        trail.sortingLayerName = BodyLayer;
        // Below the figures, which start at 0 or higher on this layer, so a body covers the start
        // of its own trail.
        trail.sortingOrder = -1;
        return trail;
    }

    private static GameObject BuildMagicFlare(Pool pool)
    {
        var go = TriggerBody("Magic flare", 0.3f);
        var flare = go.AddComponent<MagicFlareController>();
        var figure = Figure(go, Art("effect/magic_dart0"), 1.1f, BodyLayer, 1);
        var frames = figure.GameObject.AddComponent<SpriteFrames>();
        frames.target = figure;
        frames.frames = Frames("effect/magic_dart", 0, 6);
        // Six frames at 20 a second make one pass of 0.3 seconds.
        frames.framesPerSecond = 20f;
        // The controller keeps the trail it is given here, so a flare built without one would
        // leave that field unset.
        flare.trailRenderer = Trail(go, new Color(0.85f, 0.35f, 1f, 0.85f), 0.18f, 0.32f);
        return go;
    }

    private static GameObject BuildFireBall(Pool pool)
    {
        var go = TriggerBody("Fire ball", 0.35f);
        go.AddComponent<FireballController>();
        // A single still picture; the movement of the flame comes from the trail.
        Figure(go, Art("effect/bolt04"), 1.1f, BodyLayer, 1);
        Trail(go, new Color(1f, 0.55f, 0.15f, 0.8f), 0.25f, 0.5f);
        return go;
    }

    private static GameObject BuildFireBurst(Pool pool)
    {
        // A plain object instead of a trigger body: no collider or projectile layer is set up
        // here.
        var go = new GameObject("Fire ball burst");
        var burst = go.AddComponent<FireBallExplosionEffect>();
        var figure = Figure(go, Art("effect/cloud_fire0"), 1f, EffectLayer, 2);
        var frames = figure.GameObject.AddComponent<SpriteFrames>();
        frames.target = figure;
        frames.frames = Frames("effect/cloud_fire", 0, 3);
        frames.framesPerSecond = 10f;
        // Three frames at 10 a second play once, for 0.3 seconds. The effect component is handed
        // this player below, so both work on the same animation.
        frames.loop = false;
        burst.frames = frames;
        return go;
    }

    private static GameObject BuildSageBeam(Pool pool)
    {
        var go = TriggerBody("Sage beam", 0.35f);
        var beam = go.AddComponent<SageBeamController>();
        var figure = Figure(go, Art("effect/searing_ray0"), 1f, BodyLayer, 2);
        var frames = figure.GameObject.AddComponent<SpriteFrames>();
        frames.target = figure;
        frames.frames = Frames("effect/searing_ray", 0, 6);
        // Six frames at 24 a second play once, in a quarter of a second.
        frames.framesPerSecond = 24f;
        frames.loop = false;
        beam.trailRenderer = Trail(go, new Color(1f, 0.9f, 0.55f, 0.9f), 0.22f, 0.45f);
        return go;
    }

    private static GameObject BuildMagicBlade(Pool pool)
    {
        var go = TriggerBody("Magic blade", 0.3f);
        var blade = go.AddComponent<MagicBladeController>();
        var figure = Figure(go, Art("mon/nonliving/spectral_sbl"), 0.75f, BodyLayer, 3);
        // The art lies corner to corner; turned so that the blade runs along the slash.
        figure.Transform.LocalRotation = 45f;
        figure.color = new Color(1f, 1f, 1f, 0.95f);
        // The controller holds the renderer itself, on the child that carries the 45 degree turn;
        // replacing the figure means setting this again.
        blade._sprite = figure;
        return go;
    }

    private static void BuildHitSparks(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        // World space leaves sparks where they burst, even if this object moves.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.loop = false;
        ps.playOnAwake = false;
        // With no rate, no loop and no play on awake, the system emits nothing by itself; sparks
        // appear only when particles are requested from it.
        ps.rateOverTime = 0f;
        // One system serves all hits, so this cap is shared between them. Lifetimes of at most
        // 0.28 seconds free the places quickly.
        ps.maxParticles = 600;
        ps.startLifetime = new ValueRange(0.16f, 0.28f);
        ps.startSpeed = new ValueRange(2.5f, 5f);
        ps.startSize = new ValueRange(0.22f, 0.4f);
        ps.startRotation = new ValueRange(0f, 360f);
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.1f;
        // Each spark shrinks to a fifth of its size: one that starts at 0.4 ends at 0.08.
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.white);
        var r = go.AddComponent<ParticleRenderer>();
        r.sprite = Art("effect/bolt06");
        r.sortingLayerName = EffectLayer;
        r.sortingOrder = 5;
        var sparks = go.AddComponent<HitSparks>();
        sparks.particles = ps;
    }
}
