using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>
/// Gives the single-frame character tile its life: a slow breathing bob when standing, a hop with
/// squash, stretch and a forward lean when running, a quick pulse on an attack, a white flash when
/// hurt, and a fall and fade on death. It answers the same flags the character sets on an
/// animator ("isMoving", "isDied", trigger "Attack"), so the character does not care which drives
/// its figure. Runs on game time: a paused run holds the pose.
/// </summary>
public sealed class CharacterAnimator : Component
{
    public const string MovingParam = "isMoving";
    public const string DiedParam = "isDied";
    public const string AttackParam = "Attack";

    /// <summary>The transform posed (the figure's own object).</summary>
    public Transform? pose;
    public CharacterVisual? visual;

    public float idleBobHeight = 0.035f;
    public float idleBobRate = 1.3f;
    public float runHopHeight = 0.07f;
    public float runStepRate = 3.2f;
    public float runSquash = 0.09f;
    public float runLeanDegrees = 7f;
    public float deathFallTime = 0.45f;
    public float deathFadeTime = 1.4f;
    public float deathAlpha = 0.25f;
    public float hurtFlashTime = 0.22f;

    private bool _isMoving;
    private bool _isDied;
    private float _phase;
    private float _deathTime;
    private float _attackTime = -1f;
    private float _flashTime = -1f;
    private float _blendMove;
    private Vector3 _restPosition;

    public bool GetBool(string name) => name switch
    {
        MovingParam => _isMoving,
        DiedParam => _isDied,
        _ => false,
    };

    public void SetBool(string name, bool value)
    {
        switch (name)
        {
            case MovingParam: _isMoving = value; break;
            case DiedParam:
                if (value && !_isDied) _deathTime = 0f;
                _isDied = value;
                break;
        }
    }

    public void SetTrigger(string name)
    {
        if (name == AttackParam) _attackTime = 0f;
    }

    /// <summary>The hurt flash: full white at once, fading out.</summary>
    public void Flash() => _flashTime = 0f;

    protected override void Awake()
    {
        if (pose is not null) _restPosition = pose.LocalPosition;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (pose is null || dt <= 0f) return;
        var renderer = visual?.spriteRenderer;
        float facing = visual is not null && visual.IsMirrored() ? -1f : 1f;

        if (_isDied)
        {
            _deathTime += dt;
            float fall = Math.Clamp(_deathTime / deathFallTime, 0f, 1f);
            fall = 1f - (1f - fall) * (1f - fall);
            float fade = Math.Clamp(_deathTime / deathFadeTime, 0f, 1f);
            pose.LocalRotation = -90f * facing * fall;
            pose.LocalPosition = KeepDepth(_restPosition + new Vector3(0.25f * facing * fall, 0.1f * fall, 0f));
            pose.LocalScale = Vector3.One;
            if (renderer is not null) renderer.Alpha = 1f + (deathAlpha - 1f) * fade;
        }
        else
        {
            if (renderer is not null) renderer.Alpha = 1f;
            // Ease between the standing and running poses instead of snapping.
            float target = _isMoving ? 1f : 0f;
            _blendMove += (target - _blendMove) * Math.Min(1f, dt * 12f);
            float rate = idleBobRate + (runStepRate - idleBobRate) * _blendMove;
            _phase += dt * rate;
            if (_phase > 1000f) _phase -= 1000f;
            float wave = MathF.Sin(_phase * MathF.Tau);
            float hop = MathF.Abs(wave);
            float idleY = idleBobHeight * (wave * 0.5f + 0.5f);
            float runY = runHopHeight * hop;
            float y = idleY + (runY - idleY) * _blendMove;
            // Stretch while in the air, squash on landing; standing only breathes a little.
            float squash = (0.5f - hop) * 2f * runSquash * _blendMove + wave * 0.015f * (1f - _blendMove);
            float pulse = 0f;
            if (_attackTime >= 0f)
            {
                _attackTime += dt;
                pulse = _attackTime < 0.18f ? MathF.Sin(_attackTime / 0.18f * MathF.PI) * 0.12f : 0f;
                if (_attackTime >= 0.18f) _attackTime = -1f;
            }
            pose.LocalPosition = KeepDepth(_restPosition + new Vector3(0f, y, 0f));
            pose.LocalScale = new Vector3(1f - squash * 0.6f + pulse, 1f + squash + pulse, 1f);
            pose.LocalRotation = -runLeanDegrees * facing * _blendMove;
        }

        if (renderer is not null)
        {
            if (_flashTime >= 0f)
            {
                _flashTime += dt;
                float k = 1f - _flashTime / hurtFlashTime;
                renderer.SetFloat(SpriteRenderer.HitEffectBlendProperty, k > 0f ? k * 0.85f : 0f);
                if (k <= 0f) _flashTime = -1f;
            }
        }
    }

    // Depth belongs to the layer sort on the same object; the pose only moves in the plane.
    private Vector3 KeepDepth(Vector3 local) => new(local.X, local.Y, pose!.LocalPosition.Z);

    /// <summary>Back on its feet after a revive.</summary>
    public void ResetPose()
    {
        _deathTime = 0f;
        if (pose is null) return;
        pose.LocalRotation = 0f;
        pose.LocalPosition = KeepDepth(_restPosition);
        pose.LocalScale = Vector3.One;
        if (visual?.spriteRenderer is { } r) r.Alpha = 1f;
    }
}
