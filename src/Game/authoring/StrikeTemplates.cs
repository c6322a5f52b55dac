using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The strikes and auras: their effects in the spawner's pools and their skill templates. Strike
/// effects sit on the effects layer above the crowd; the auras are figures under the character,
/// drawn beneath the creeps so they read as ground and never hide a creep.
/// </summary>
public static class StrikeTemplates
{
    private const string EffectLayer = "Effects";
    private const string AuraLayer = "Ground";

    public static readonly Color LightningBlue = new(0.55f, 0.8f, 1f, 0.75f);
    public static readonly Color ThorGold = new(1f, 0.85f, 0.35f, 0.8f);

    /// <summary>Puts the strike effects' pools (and the developer keys for the strikes) under the spawner.</summary>
    public static void WireStrikePools(Spawner s, GameObject root)
    {
        s.thunderEffectPool = TemplateParts.Pool(root, "thunderEffectPool", "Lightning", p => BuildStrike(p, "Lightning", 1f, Color.white, LightningBlue), 8, 48);
        s.meteorEffectPool = TemplateParts.Pool(root, "meteorEffectPool", "Meteor", BuildMeteor, 4, 16);
        s.thorsHandEffectPool = TemplateParts.Pool(root, "thorsHandEffectPool", "Thor's hand", p => BuildStrike(p, "Thor's hand", 1.5f, new Color(1f, 1f, 0.85f), ThorGold), 8, 48);

        TemplateParts.Child<SkillDeveloperGrants>(root, "StrikeDeveloperKeys").action = DeveloperAction.TakeStrike;
    }

    /// <summary>Adds the template of every strike and aura skill to the registry's list.</summary>
    public static void AddStrikeSkills(List<SkillTemplate> list)
    {
        SkillTemplates.Add<ThunderSkill>(list, "SA001", LayerSetup.TargetMask);
        SkillTemplates.Add<ThorsHandSkill>(list, "SSA01", LayerSetup.TargetMask);
        SkillTemplates.Add<InfernalSkill>(list, "SSA02", LayerSetup.TargetMask);
        SkillTemplates.Add<TidalSkill>(list, "SA004", LayerSetup.TargetMask, t =>
            (t.sonicEffect, t.pulse) = BuildAura(t.GameObject, "Tide", t.defaultScale.X, Art("effect/polar_vortex2"),
                new Color(0.55f, 0.85f, 1f, 0.55f), -140f, new Color(0.6f, 0.95f, 1f, 0.95f)));
        SkillTemplates.Add<HolyFlameSkill>(list, "SSA04", LayerSetup.TargetMask, h =>
            (h.holyFlameEffect, h.pulse) = BuildAura(h.GameObject, "Holy flame", h.defaultScale.X, Art("effect/cloud_forest_fire"),
                new Color(1f, 0.8f, 0.4f, 0.5f), 60f, new Color(1f, 0.8f, 0.3f, 1f)));
    }

    // The body parts are the skill bodies' own, so every strike is built as the spells are.
    private static Sprite? Art(string name) => SkillTemplates.Art(name);
    private static Sprite?[] Frames(string stem, int first, int count) => SkillTemplates.Frames(stem, first, count);

    private static SpriteRenderer Figure(GameObject parent, Sprite? sprite, Vector3 scale, string layer, int order) =>
        SkillTemplates.Figure(parent.Transform, sprite, scale, layer, order);

    /// <summary>
    /// A meteor: a ball of fire in a glow, trailing flame, and the red danger ring it falls on
    /// (drawn on the ground, under the crowd, so the creeps about to be hit stay visible).
    /// </summary>
    private static GameObject BuildMeteor(Pool pool)
    {
        var go = new GameObject("Meteor");
        var meteor = go.AddComponent<MeteorController>();
        var glow = Figure(go, Art("effect/irradiate0"), new Vector3(1.8f, 1.8f, 1f), EffectLayer, 6);
        glow.color = new Color(1f, 0.7f, 0.35f, 0.85f);
        var frames = glow.GameObject.AddComponent<SpriteFrames>();
        frames.target = glow;
        frames.frames = Frames("effect/irradiate", 0, 4);
        frames.framesPerSecond = 14f;
        Figure(go, Art("mon/nonliving/orb_of_fire"), new Vector3(1.2f, 1.2f, 1f), EffectLayer, 7);
        meteor.marker = Figure(go, Art("misc/halo_neutral"), Vector3.One, AuraLayer, 52);

        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.9f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.55f, 0.15f, 0.85f);
        trail.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        trail.minVertexDistance = 0.1f;
        trail.maxPoints = 32;
        trail.sortingLayerName = EffectLayer;
        trail.sortingOrder = 5;
        meteor.trailRenderer = trail;
        return go;
    }

    /// <summary>
    /// An aura under the character: a turning figure and the ring of its reach, both one unit in
    /// radius once the aura's root carries its default scale times the size, so that what is seen
    /// is what is hit. Hidden until the skill shows it.
    /// </summary>
    private static (GameObject, AuraPulse) BuildAura(GameObject owner, string name, float defaultScale, Sprite? art, Color tint, float spin, Color ringColor)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(owner.Transform, false);
        float unit = 2f / MathF.Max(defaultScale, 0.0001f);
        var glow = Figure(root, Art("builtin/softdisc"), new Vector3(unit * 0.5f, unit * 0.5f, 1f), AuraLayer, 49);
        glow.color = tint.WithAlpha(0.35f);
        var figure = Figure(root, art, new Vector3(unit, unit, 1f), AuraLayer, 50);
        figure.color = tint;
        figure.GameObject.AddComponent<AuraSpin>().degreesPerSecond = spin;
        // The generated ring spans two units, the tile art one.
        var ring = Figure(root, Art("builtin/ring"), new Vector3(unit * 0.5f, unit * 0.5f, 1f), AuraLayer, 51);
        var pulse = ring.GameObject.AddComponent<AuraPulse>();
        pulse.ring = ring;
        pulse.color = ringColor;
        ring.color = ringColor;
        root.SetActive(false);
        return (root, pulse);
    }

    /// <summary>
    /// A strike: a tall bolt standing on the point (its foot on the point, so the eye follows it
    /// down to the enemy it hits) over a flash ring that shows how far the strike reaches.
    /// </summary>
    private static GameObject BuildStrike(Pool pool, string name, float boltScale, Color boltTint, Color ring)
    {
        var go = new GameObject(name);
        var effect = go.AddComponent<ThunderEffect>();
        effect.home = pool;
        effect.groundColor = ring;
        effect.ground = Figure(go, Art("builtin/ring"), Vector3.One, EffectLayer, 1);
        effect.flash = Figure(go, Art("builtin/softdisc"), Vector3.One, EffectLayer, 2);

        // The bolt art is a thin squiggle in the middle of its tile: drawn large and tall.
        float h = 5f * boltScale;
        var bolt = Figure(go, Art("effect/zap0"), new Vector3(2.6f * boltScale, h, 1f), EffectLayer, 3);
        // Its lowest stroke sits well above the tile's foot: raised so that stroke lands in the ring.
        bolt.Transform.LocalPosition = new Vector3(0f, h * 0.12f, 0f);
        bolt.color = boltTint;
        var frames = bolt.GameObject.AddComponent<SpriteFrames>();
        frames.target = bolt;
        frames.frames = Frames("effect/zap", 0, 4);
        frames.framesPerSecond = 12f;
        frames.loop = false;
        effect.bolt = frames;
        return go;
    }
}
