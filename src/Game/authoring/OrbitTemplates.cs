using System.Numerics;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The bodies that stay in play around the character: bouncing orbs, boomerangs and stars, rings
/// of blades and the blood river's blades, each in its pool of the spawner. Every one sits on a
/// soft glow of its own colour so that it reads at a glance in a crowd of creeps.
/// </summary>
public static class OrbitTemplates
{
    private const string BodyLayer = "Projectiles";

    /// <summary>Puts the orbiting bodies' pools (and the developer grants) under the spawner.</summary>
    public static void WireOrbitPools(Spawner s, GameObject root)
    {
        s.chaosOrbPool = TemplateParts.Pool(root, "chaosOrbPool", "Chaos orb", _ => BuildChaosOrb(), 8, 32);
        s.boomerangPool = TemplateParts.Pool(root, "boomerangPool", "Boomerang", _ => BuildBoomerang(), 8, 24);
        s.spinnerPool = TemplateParts.Pool(root, "spinnerPool", "Spinner", _ => BuildSpinner(), 6, 16);
        s.orbOfMadnessPool = TemplateParts.Pool(root, "orbOfMadnessPool", "Orb of madness", _ => BuildOrbOfMadness(), 12, 40);
        s.deadStarBoomerangPool = TemplateParts.Pool(root, "deadStarBoomerangPool", "Dead star", _ => BuildDeadStar(), 6, 20);
        s.kinSlayerSpinPool = TemplateParts.Pool(root, "kinSlayerSpinPool", "Kin slayer", _ => BuildKinSlayer(), 8, 16);
        s.bloodBladePool = TemplateParts.Pool(root, "bloodBladePool", "Blood blade", _ => BuildBloodBlade(), 10, 30);

        TemplateParts.Child<SkillDeveloperGrants>(root, "OrbitDeveloperGrants").action = DeveloperAction.TakeOrbit;
    }

    /// <summary>The registry's templates of these skills.</summary>
    public static void AddSkillTemplates(List<SkillTemplate> list)
    {
        SkillTemplates.Add<ChaosOrbSkill>(list, "SA005", LayerSetup.TargetMask);
        SkillTemplates.Add<BoomerangSkill>(list, "SA006", LayerSetup.TargetMask);
        SkillTemplates.Add<SpinSkill>(list, "SA007", LayerSetup.TargetMask, Turning<SpinSkill>(110f));
        SkillTemplates.Add<OrbOfMadnessSkill>(list, "SSA05", LayerSetup.TargetMask);
        SkillTemplates.Add<DeadStarSkill>(list, "SSA06", LayerSetup.TargetMask);
        SkillTemplates.Add<KinSlayerSkill>(list, "SSA07", LayerSetup.TargetMask, Turning<KinSlayerSkill>(90f));
        SkillTemplates.Add<BloodriverSkill>(list, "SSA08", LayerSetup.TargetMask);
    }

    /// <summary>A ring skill whose anchor turns, so its blades sweep round the character.</summary>
    private static Action<T> Turning<T>(float degreesPerSecond) where T : SkillBase =>
        skill => skill.GameObject.AddComponent<RingTurn>().degreesPerSecond = degreesPerSecond;

    // ---- pools and the parts of a body

    // The pools and body parts are the skill bodies' own, so every spell is built the same way.
    private static Sprite? Art(string name) => SkillTemplates.Art(name);
    private static Sprite?[] Frames(string stem, int first, int count) => SkillTemplates.Frames(stem, first, count);
    private static GameObject TriggerBody(string name, float radius) => SkillTemplates.TriggerBody(name, radius);

    private static SpriteRenderer Figure(Transform parent, Sprite? sprite, float scale, int order, Color? color = null)
    {
        var r = SkillTemplates.Figure(parent, sprite, new Vector3(scale, scale, 1f), BodyLayer, order);
        if (color is { } c) r.color = c;
        return r;
    }

    private static void Animate(SpriteRenderer figure, string stem, int first, int count, float fps)
    {
        var frames = figure.GameObject.AddComponent<SpriteFrames>();
        frames.target = figure;
        frames.frames = Frames(stem, first, count);
        frames.framesPerSecond = fps;
    }

    /// <summary>The halo under a body: a soft disc of its colour, <paramref name="diameter"/> units across (the disc is two).</summary>
    private static void Glow(Transform parent, Color color, float diameter) =>
        Figure(parent, Art("builtin/softdisc"), diameter / 2f, 0, color);

    private static TrailRenderer Trail(GameObject go, Color color, float time, float width) => SkillTemplates.Trail(go, color, time, width);

    // ---- the bodies

    private static GameObject BuildChaosOrb()
    {
        var go = TriggerBody("Chaos orb", 0.45f);
        go.AddComponent<ChaosOrbController>();
        Glow(go.Transform, new Color(0.7f, 0.3f, 1f, 0.45f), 1.7f);
        Animate(Figure(go.Transform, Art("mon/nonliving/spatial_vortex1"), 1.1f, 4), "mon/nonliving/spatial_vortex", 1, 4, 12f);
        Trail(go, new Color(0.75f, 0.4f, 1f, 0.6f), 0.3f, 0.6f);
        return go;
    }

    private static GameObject BuildBoomerang()
    {
        var go = TriggerBody("Boomerang", 0.45f);
        var boomerang = go.AddComponent<BoomerangController>();
        Glow(go.Transform, new Color(1f, 0.8f, 0.45f, 0.4f), 1.4f);
        var spin = TemplateParts.Child(go, "Spin", sameLayer: false).Transform;
        Figure(spin, Art("effect/boomerang0"), 1.25f, 4, new Color(1f, 0.95f, 0.8f));
        boomerang.boomerangTransform = spin;
        Trail(go, new Color(1f, 0.85f, 0.5f, 0.55f), 0.2f, 0.5f);
        return go;
    }

    private static GameObject BuildSpinner()
    {
        var go = TriggerBody("Spinner", 0.45f);
        var member = go.AddComponent<SpinnerController>();
        Glow(go.Transform, new Color(0.55f, 0.9f, 1f, 0.4f), 1.5f);
        var spin = TemplateParts.Child(go, "Spin", sameLayer: false).Transform;
        Animate(Figure(spin, Art("mon/nonliving/twister1"), 1.15f, 4), "mon/nonliving/twister", 1, 4, 12f);
        member.spinTransform = spin;
        return go;
    }

    private static GameObject BuildOrbOfMadness()
    {
        var go = TriggerBody("Orb of madness", 0.45f);
        go.AddComponent<OrbOfMadnessController>();
        Glow(go.Transform, new Color(0.3f, 0.95f, 0.85f, 0.45f), 1.7f);
        Animate(Figure(go.Transform, Art("mon/nonliving/maelstrom1"), 1.1f, 4), "mon/nonliving/maelstrom", 1, 4, 12f);
        Trail(go, new Color(0.4f, 1f, 0.9f, 0.55f), 0.3f, 0.7f);
        return go;
    }

    private static GameObject BuildDeadStar()
    {
        var go = TriggerBody("Dead star", 0.45f);
        var star = go.AddComponent<DeadStarBoomerangController>();
        Glow(go.Transform, new Color(1f, 0.85f, 0.35f, 0.5f), 1.6f);
        var spin = TemplateParts.Child(go, "Spin", sameLayer: false).Transform;
        Figure(spin, Art("mon/abyss/wretched_star"), 1.2f, 4, new Color(1f, 0.92f, 0.75f));
        star.boomerangTransform = spin;
        Trail(go, new Color(1f, 0.8f, 0.35f, 0.7f), 0.35f, 0.55f);
        return go;
    }

    private static GameObject BuildKinSlayer()
    {
        var go = TriggerBody("Kin slayer", 0.45f);
        var member = go.AddComponent<KinSlayerController>();
        Glow(go.Transform, new Color(1f, 0.5f, 0.15f, 0.45f), 1.6f);
        var spin = TemplateParts.Child(go, "Spin", sameLayer: false).Transform;
        Animate(Figure(spin, Art("mon/nonliving/fire_vortex1"), 1.15f, 4), "mon/nonliving/fire_vortex", 1, 4, 12f);
        member.spinTransform = spin;
        return go;
    }

    private static GameObject BuildBloodBlade()
    {
        var go = TriggerBody("Blood blade", 0.3f);
        go.AddComponent<BloodBladeController>();
        var puddle = Figure(go.Transform, Art("misc/blood/blood_puddle_red"), 0.55f, 1, new Color(1f, 1f, 1f, 0.75f));
        puddle.Transform.LocalRotation = 90f;
        Glow(go.Transform, new Color(1f, 0.2f, 0.12f, 0.6f), 0.7f);
        var blade = Figure(go.Transform, Art("mon/nonliving/spectral_sbl"), 0.6f, 3, new Color(1f, 0.3f, 0.28f));
        // The art lies corner to corner; turned so that the blade runs along the throw.
        blade.Transform.LocalRotation = 45f;
        Trail(go, new Color(0.85f, 0.05f, 0.05f, 0.6f), 0.25f, 0.35f);
        return go;
    }
}
