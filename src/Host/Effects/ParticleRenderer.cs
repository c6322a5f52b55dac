/*
 * Turns the live particles of the system on the same object into sprite items, one per visible
 * particle. Both the bounds query and the item writer get the system through the cached lookup and
 * the sprite through the shared fallback. World-space particles are used where they are, while
 * local ones are carried through the transform here, at draw time.
 */
using System.Numerics;

namespace GlimmerVigil.Host.Effects;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object: one atlas sprite per particle, sized,
/// turned and tinted by the particle, sorted with the rest of the world as one renderer (culled
/// by the bounds of its live particles). <see cref="Renderer.color"/> tints every particle.
/// </summary>
public sealed class ParticleRenderer : Renderer, IItemEmitter
{
    /// <summary>Drawn when no sprite is set.</summary>
    public const string DefaultSpriteName = "builtin/softdisc";

    private ParticleSystem? _system;
    private bool _warnedNoSystem;
    private EffectSprite _fallback;

    public Sprite? sprite { get; set; }

    /// <summary>The system drawn: the one on this object.</summary>
    public ParticleSystem? Emitter
    {
        get
        {
            // A destroyed system fails this test, so a replacement on the object is picked up at
            // the next read.
            if (_system is { IsAlive: true }) return _system;
            _system = GameObject.GetComponent<ParticleSystem>();
            if (_system is null && !_warnedNoSystem)
            {
                _warnedNoSystem = true;
                Log.Warning($"{this}: no particle system on the object; nothing is drawn.");
            }
            return _system;
        }
    }

    internal override bool GetBounds(out Vector2 center, out Vector2 half)
    {
        center = default; half = default;
        var ps = Emitter;
        if (ps is null || ps.particleCount == 0) return false;
        if (_fallback.Resolve(sprite, DefaultSpriteName) is null) return false;
        return ps.GetWorldBounds(out center, out half);
    }

    int IItemEmitter.EmitItems(RenderWorld world, in DrawView view, int seq)
    {
        var ps = Emitter;
        var s = _fallback.Resolve(sprite, DefaultSpriteName);
        if (ps is null || s is null) return seq;
        var particles = ps.Particles;
        if (particles.Length == 0) return seq;

        var t = Transform;
        var origin = t.Position2;
        var right = t.Right;
        var up = t.Up;
        var scale = t.LossyScale;
        float depth = t.Position.Z;
        // Must stay the same mean as in GetWorldBounds, or sprites could outgrow the culling
        // bounds; scale (2, -4) gives 3.
        float sizeScale = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        float turn = local ? t.Rotation : 0f;
        var sizeCurve = ps.sizeOverLifetime;
        var colorCurve = ps.colorOverLifetime;
        var tint = color;
        var src = s.Source;
        float longest = MathF.Max(src.Width, src.Height);
        if (longest <= 0f) return seq;
        // Pivot Y counts up from the bottom but source pixels count down: pivot (0.5, 0) on a
        // 32x16 sprite gives (16, 16).
        var pivot = new Vector2(s.Pivot.X * src.Width, (1f - s.Pivot.Y) * src.Height);
        const float Deg = MathF.PI / 180f;

        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Spawn and Advance keep only particles with Age below Lifetime, so the divisor is
            // above 0.
            float life = p.Age / p.Lifetime;
            float size = p.Size * sizeScale;
            if (sizeCurve is not null) size *= sizeCurve.Evaluate(life);
            // Skipping before NextSprite leaves no gap in the numbering.
            if (size <= 0f) continue;
            var c = p.Color * tint;
            if (colorCurve is not null) c *= colorCurve.Evaluate(life);
            if (c.a <= 0.001f) continue;
            var pos = local ? origin + right * (p.Position.X * scale.X) + up * (p.Position.Y * scale.Y) : p.Position;
            // Scales the longer side to the particle's size: 0.5 units at 100 pixels per unit over
            // 64 pixels gives 0.78125.
            float px = size * view.PixelsPerUnit / longest;

            ref var it = ref world.NextSprite(sortingLayer, sortingOrder, depth, seq++, s.Page, src, c);
            it.Position = view.ToScreen(pos);
            it.Origin = pivot;
            it.Scale = new Vector2(px, px);
            // Negated because angles run counter-clockwise with Y up, while the window's Y runs
            // down.
            it.Rotation = -(p.Rotation + turn) * Deg;
        }
        return seq;
    }
}
