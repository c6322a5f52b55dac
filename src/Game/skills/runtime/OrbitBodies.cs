using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Skills;

/// <summary>What the bodies that stay in play share: the wandering move, the bounce off the screen, the endless spin.</summary>
public static class OrbitBodies
{
    /// <summary>
    /// Faces <paramref name="direction"/> with the up axis and moves towards the point one unit
    /// ahead, at most <paramref name="moveSpeed"/> × <paramref name="dt"/>. A zero direction keeps
    /// the last facing, so the body carries on the way it looked.
    /// </summary>
    public static void Wander(Transform body, Vector3 direction, float moveSpeed, float dt)
    {
        if (direction.X != 0f || direction.Y != 0f) body.Rotation = SkillBodies.UpTowards(direction);
        var up = body.Up;
        float step = MathF.Min(moveSpeed * dt, 1f);
        if (step <= 0f) return;
        body.Position += new Vector3(up, 0f) * step;
    }

    /// <summary>The world corners of the screen through the run's camera; false when there is no camera.</summary>
    public static bool ScreenCorners(out Vector3 topRight, out Vector3 botLeft)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            topRight = botLeft = Vector3.Zero;
            return false;
        }
        topRight = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        botLeft = cam.ScreenToWorldPoint(Vector3.Zero);
        return true;
    }

    /// <summary>
    /// Reflects <paramref name="direction"/> off the first screen edge <paramref name="position"/>
    /// is beyond (right, left, top, bottom, in that order). It holds on every frame the body is
    /// outside, whichever way it is already heading.
    /// </summary>
    public static Vector3 Bounce(Vector3 direction, Vector3 position, Vector3 topRight, Vector3 botLeft)
    {
        Vector3 n;
        if (position.X > topRight.X) n = Vector3.UnitX;
        else if (position.X < botLeft.X) n = -Vector3.UnitX;
        else if (position.Y > topRight.Y) n = Vector3.UnitY;
        else if (position.Y < botLeft.Y) n = -Vector3.UnitY;
        else return direction;
        return direction - 2f * Vector3.Dot(direction, n) * n;
    }

    /// <summary>An endless, even spin of <paramref name="spinner"/>: a full turn every <paramref name="secondsPerTurn"/>.</summary>
    public static Tween Spin(Transform spinner, float secondsPerTurn) =>
        spinner.DOLocalRotate(360f, secondsPerTurn).SetRelative().SetEase(Ease.Linear).SetLoops(-1);

    /// <summary>The shortest signed turn in degrees from <paramref name="current"/> to <paramref name="target"/> (−180 to 180).</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Turns from <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static float RotateTowards(float current, float target, float maxDegrees)
    {
        float d = DeltaAngle(current, target);
        if (MathF.Abs(d) < 0.0001f) return current;
        return current + Math.Clamp(d, -maxDegrees, maxDegrees);
    }

    /// <summary>The up direction (0, 1) turned counter-clockwise by <paramref name="degrees"/>, times <paramref name="radius"/>.</summary>
    public static Vector3 RingOffset(float degrees, float radius)
    {
        float rad = degrees * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f) * radius;
    }
}
