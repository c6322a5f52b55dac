using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The hit numbers and blood splashes of a run and their pools. Numbers are small outlined text in
/// the top world layer, so they read over a crowd; a splash is a handful of drops thrown out and
/// falling. Both come by the hundred a second under a crowd, so each is one object with as few
/// parts as will do.
/// </summary>
public static class FeedbackTemplates
{
    /// <summary>Line height of a number at scale 1; popups run from a tenth to a fifth of it.</summary>
    public const float PopupFontSize = 3.6f;

    public const string PopupFont = "display";

    /// <summary>Seconds a splash stays out: its drops live at most this long.</summary>
    public const float SplashDuration = 0.4f;

    /// <summary>Builds the number and blood pools under the spawner's object.</summary>
    public static (Pool popups, Pool blood) WirePools(GameObject spawnerRoot, int maxSize)
    {
        var popups = TemplateParts.Pool(spawnerRoot, "damagePopupPool", "DamagePopup", BuildPopup, 64, maxSize);
        var blood = TemplateParts.Pool(spawnerRoot, "hitBloodEffect", "HitEffect", BuildSplash, 32, maxSize);
        // A busy fight shows a few hundred numbers at once.
        popups.warmCount = 192;
        return (popups, blood);
    }

    private static GameObject BuildPopup(Pool pool)
    {
        var go = new GameObject("DamagePopup");
        var text = go.AddComponent<TextRenderer>();
        text.font = PopupFont;
        text.fontSize = PopupFontSize;
        text.alignment = TextAlign.Center;
        text.outlineColor = new Color(0.05f, 0.02f, 0.02f, 1f);
        text.sortingLayerName = "WorldUI";
        var popup = go.AddComponent<DamagePopup>();
        popup.damageText = text;
        popup.pool = pool;
        go.Transform.LocalScale = DamagePopup.defaultScale;
        return go;
    }

    private static GameObject BuildSplash(Pool pool)
    {
        var go = new GameObject("HitEffect");
        var effect = go.AddComponent<HitEffect>();
        effect.pool = pool;

        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = SplashDuration;
        ps.maxParticles = 12;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ValueRange(0.2f, SplashDuration);
        ps.startSpeed = new ValueRange(1.2f, 3.2f);
        ps.startSize = new ValueRange(0.1f, 0.24f);
        ps.startColor = new Color(0.72f, 0.04f, 0.04f, 1f);
        ps.colorOverLifetime = new ColorGradient((0f, Color.white), (0.6f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.gravity = new Vector2(0f, -7f);
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.12f;
        ps.SetBursts(new ParticleBurst(0f, 6, 10));
        var pr = go.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        pr.sprite = GameHost.Current.Render.Atlas.Get("builtin/disc");
        effect.hitEffect = ps;
        return go;
    }
}
