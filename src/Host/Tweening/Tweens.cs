using System.Numerics;

namespace GlimmerVigil.Host.Tweening;

/// <summary>
/// The tweening facility of the running host: value tweens, delayed calls and kill by target.
/// The first use in a host registers its <see cref="TweenSystem"/> in the animation phase and as
/// a service (<c>GetService&lt;TweenSystem&gt;()</c>); a new host (a test) gets a fresh one.
/// Transform, rigid-body and sprite tweens are the extension methods of <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    /// <summary>Easing of tweens that are not given one: out-quadratic, fast at first and slowing to the end.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static TweenSystem System => GameHost.Current.GetOrAddSystem(static host =>
    {
        var system = new TweenSystem(host);
        host.AddSystem(HostPhase.Animate, system);
        host.RegisterService(system);
        return system;
    });

    /// <summary>Moves a value read by <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => System.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => System.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => System.To(getter, setter, endValue, duration);

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue) => System.Float(from, to, duration, onValue);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time (real time with <paramref name="ignoreTimeScale"/>). Kill the handle to cancel it.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false) => System.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>Kills the tweens whose target is <paramref name="target"/> (a transform, a component, any object given to SetTarget); returns how many.</summary>
    public static int Kill(object? target, bool complete = false) => target is null ? 0 : System.Kill(target, complete);

    /// <summary>Kills every tween aimed at the object, its transform or one of its components (a pooled object being reset).</summary>
    public static int KillAllOn(GameObject? go, bool complete = false) => System.KillAllOn(go, complete);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object? target) => System.IsTweening(target);

    public static int ActiveCount => System.ActiveCount;
}

/// <summary>Tweens of transforms, rigid bodies and sprites, in the fluent shape game code is used to.</summary>
public static class TweenExtensions
{
    private const byte X = 1, Y = 2, XY = 3;

    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.System.Make(TweenKind.Position, transform, endValue, duration);

    /// <summary>Moves to a point of the field plane; depth stays.</summary>
    public static Tween DOMove(this Transform transform, Vector2 endValue, float duration) =>
        Tweens.System.Make(TweenKind.Position, transform, new Vector3(endValue, 0f), duration, XY);

    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        Tweens.System.Make(TweenKind.Position, transform, new Vector3(endValue, 0f, 0f), duration, X);

    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        Tweens.System.Make(TweenKind.Position, transform, new Vector3(0f, endValue, 0f), duration, Y);

    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalPosition, transform, endValue, duration);

    public static Tween DOLocalMove(this Transform transform, Vector2 endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalPosition, transform, new Vector3(endValue, 0f), duration, XY);

    /// <summary>Scales (local scale) to <paramref name="endValue"/>.</summary>
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalScale, transform, endValue, duration);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalScale, transform, new Vector3(endValue), duration);

    public static Tween DOScaleX(this Transform transform, float endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalScale, transform, new Vector3(endValue, 0f, 0f), duration, X);

    public static Tween DOScaleY(this Transform transform, float endValue, float duration) =>
        Tweens.System.Make(TweenKind.LocalScale, transform, new Vector3(0f, endValue, 0f), duration, Y);

    /// <summary>Turns to a world rotation in degrees about the depth axis (no shortest-way wrapping: 0 to 360 is a full turn).</summary>
    public static Tween DORotate(this Transform transform, float degrees, float duration) =>
        Tweens.System.Make(TweenKind.Rotation, transform, new Vector3(degrees, 0f, 0f), duration);

    public static Tween DOLocalRotate(this Transform transform, float degrees, float duration) =>
        Tweens.System.Make(TweenKind.LocalRotation, transform, new Vector3(degrees, 0f, 0f), duration);

    /// <summary>
    /// Travels to a world position in <paramref name="numJumps"/> arcs of height
    /// <paramref name="jumpPower"/> (upwards on screen) over <paramref name="duration"/> seconds.
    /// The easing shapes the travel; the arcs keep even time.
    /// </summary>
    public static Tween DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(TweenKind.Jump, transform, endValue, jumpPower, numJumps, duration);

    public static Tween DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(TweenKind.LocalJump, transform, endValue, jumpPower, numJumps, duration);

    private static Tween Jump(TweenKind kind, Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        if (!float.IsFinite(power))
        {
            Log.Warning($"Jump power {power} is not a number; jumping flat.");
            power = 0f;
        }
        return Tweens.System.Make(kind, transform, end, duration, 7, power, Math.Max(1, jumps));
    }

    /// <summary>Moves a rigid body to a point by physics moves (collisions still push back), one per step.</summary>
    public static Tween DOMove(this Rigidbody2D body, Vector2 endValue, float duration) =>
        Tweens.System.MakeBody(body, endValue, duration);

    /// <summary>Fades the sprite's colour alpha to <paramref name="endValue"/>.</summary>
    public static Tween DOFade(this SpriteRenderer renderer, float endValue, float duration) =>
        Tweens.System.MakeAlpha(renderer, endValue, duration);

    /// <summary>Kills the tweens of this transform; with <paramref name="complete"/> they first jump to their end.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Kills the tweens whose target is this component (rigid-body and sprite tweens, and tweens given it by SetTarget).</summary>
    public static int DOKill(this Component component, bool complete = false) => Tweens.Kill(component, complete);
}
