using System.Numerics;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

/// <summary>
/// Exact shape tests. Penetration normals point from the first shape to the second; a depth
/// above zero means a real overlap (shapes that only touch do not count as a contact).
/// </summary>
internal static class Narrow
{
    /// <summary>
    /// Directions used when two centres coincide exactly, picked by the pair's ids so that a
    /// stack of creeps spawned on one point fans out instead of separating along one line.
    /// </summary>
    private static readonly Vector2[] Fallback = MakeFallback();

    private static Vector2[] MakeFallback()
    {
        var dirs = new Vector2[16];
        for (int i = 0; i < dirs.Length; i++)
        {
            float a = i * (MathF.PI * 2f / dirs.Length) + 0.3f;
            dirs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return dirs;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 FallbackNormal(int idA, int idB) => Fallback[(idA * 7 + idB * 13) & 15];

    // Every pair test reports a pair only when its depth is above `threshold`: zero asks for real
    // overlaps, a negative value also for near misses (the solver watches those), a positive one
    // for overlaps worth correcting (and lets the test skip the square root for the rest).

    /// <summary>Circle (ca, ra) against circle (cb, rb).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CircleCircle(float ax, float ay, float ra, float bx, float by, float rb,
        int idA, int idB, float threshold, out float nx, out float ny, out float depth)
    {
        float dx = bx - ax, dy = by - ay;
        float rs = ra + rb;
        float d2 = dx * dx + dy * dy;
        float reach = rs - threshold;
        if (reach <= 0f || d2 >= reach * reach)
        {
            nx = ny = depth = 0f;
            return false;
        }
        float d = MathF.Sqrt(d2);
        if (d > 1e-6f)
        {
            float inv = 1f / d;
            nx = dx * inv;
            ny = dy * inv;
        }
        else
        {
            Vector2 f = FallbackNormal(idA, idB);
            nx = f.X;
            ny = f.Y;
        }
        depth = rs - d;
        return true;
    }

    /// <summary>Circle (c, r) against box (b, half). Normal from the circle to the box.</summary>
    public static bool CircleBox(float cx, float cy, float r, float bx, float by, float hx, float hy,
        float threshold, out float nx, out float ny, out float depth)
    {
        float lx = cx - bx, ly = cy - by;
        float qx = Math.Clamp(lx, -hx, hx), qy = Math.Clamp(ly, -hy, hy);
        bool inside = qx == lx && qy == ly;
        if (!inside)
        {
            float dx = qx - lx, dy = qy - ly; // circle centre to closest box point
            float d2 = dx * dx + dy * dy;
            float reach = r - threshold;
            if (reach <= 0f || d2 >= reach * reach)
            {
                nx = ny = depth = 0f;
                return false;
            }
            float d = MathF.Sqrt(d2);
            float inv = 1f / d;
            nx = dx * inv;
            ny = dy * inv;
            depth = r - d;
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        float fx = hx - MathF.Abs(lx), fy = hy - MathF.Abs(ly);
        if (fx <= fy)
        {
            nx = lx >= 0f ? -1f : 1f;
            ny = 0f;
            depth = r + fx;
        }
        else
        {
            nx = 0f;
            ny = ly >= 0f ? -1f : 1f;
            depth = r + fy;
        }
        return depth > threshold;
    }

    /// <summary>Box against box, both axis-aligned; separates along the axis of least overlap (or widest gap).</summary>
    public static bool BoxBox(float ax, float ay, float ahx, float ahy, float bx, float by, float bhx, float bhy,
        int idA, int idB, float threshold, out float nx, out float ny, out float depth)
    {
        float dx = bx - ax, dy = by - ay;
        float ox = ahx + bhx - MathF.Abs(dx);
        float oy = ahy + bhy - MathF.Abs(dy);
        if (ox <= threshold || oy <= threshold)
        {
            nx = ny = depth = 0f;
            return false;
        }
        if (ox <= oy)
        {
            nx = dx > 0f ? 1f : dx < 0f ? -1f : (FallbackNormal(idA, idB).X >= 0f ? 1f : -1f);
            ny = 0f;
            depth = ox;
        }
        else
        {
            nx = 0f;
            ny = dy > 0f ? 1f : dy < 0f ? -1f : (FallbackNormal(idA, idB).Y >= 0f ? 1f : -1f);
            depth = oy;
        }
        return true;
    }

    // ---- Query tests: touching counts as overlapping, so that a zero-radius circle finds what it lies on.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool QueryCircleCircle(Vector2 c, float r, Vector2 sc, float sr)
    {
        float rs = r + sr;
        return Vector2.DistanceSquared(c, sc) <= rs * rs;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool QueryCircleBox(Vector2 c, float r, Vector2 bmin, Vector2 bmax)
    {
        Vector2 q = Vector2.Clamp(c, bmin, bmax);
        return Vector2.DistanceSquared(c, q) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool QueryBoxBox(Vector2 amin, Vector2 amax, Vector2 bmin, Vector2 bmax) =>
        amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y;

    /// <summary>Ray (unit direction) against circle; t = 0 and the reversed ray as normal when it starts inside.</summary>
    public static bool RayCircle(Vector2 o, Vector2 d, float maxT, Vector2 c, float r, out float t, out Vector2 normal)
    {
        Vector2 m = o - c;
        if (Vector2.Dot(m, m) <= r * r)
        {
            t = 0f;
            normal = -d;
            return true;
        }
        float b = Vector2.Dot(m, d);
        if (b > 0f) { t = 0f; normal = default; return false; }
        // Through the closest point of the line rather than b² - c: far from the origin the
        // textbook form cancels away every significant digit.
        Vector2 closest = m - d * b;
        float h2 = r * r - Vector2.Dot(closest, closest);
        if (h2 < 0f) { t = 0f; normal = default; return false; }
        t = -b - MathF.Sqrt(h2);
        if (t < 0f) t = 0f;
        if (t > maxT) { normal = default; return false; }
        Vector2 n = o + d * t - c;
        float len = n.Length();
        normal = len > 1e-12f ? n / len : -d;
        return true;
    }

    /// <summary>
    /// Narrows the ray's [<paramref name="tmin"/>, <paramref name="tmax"/>] to one axis's slab;
    /// <paramref name="axis"/> and <paramref name="sign"/> follow the face entered last. False when
    /// the ray misses the slab.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float min, float max, int axisIndex, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        if (MathF.Abs(d) < 1e-12f) return !(o < min || o > max);
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        float s = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        if (t1 > tmin) { tmin = t1; axis = axisIndex; sign = s; }
        if (t2 < tmax) tmax = t2;
        return !(tmin > tmax);
    }

    /// <summary>Ray (unit direction) against an axis-aligned box, by slabs.</summary>
    public static bool RayBox(Vector2 o, Vector2 d, float maxT, Vector2 bmin, Vector2 bmax, out float t, out Vector2 normal)
    {
        if (o.X >= bmin.X && o.X <= bmax.X && o.Y >= bmin.Y && o.Y <= bmax.Y)
        {
            t = 0f;
            normal = -d;
            return true;
        }
        float tmin = 0f, tmax = maxT;
        int axis = -1;
        float sign = 0f;
        if (!Slab(o.X, d.X, bmin.X, bmax.X, 0, ref tmin, ref tmax, ref axis, ref sign)
            || !Slab(o.Y, d.Y, bmin.Y, bmax.Y, 1, ref tmin, ref tmax, ref axis, ref sign))
        {
            t = 0f;
            normal = default;
            return false;
        }
        t = tmin;
        normal = axis == 0 ? new Vector2(sign, 0f) : axis == 1 ? new Vector2(0f, sign) : -d;
        return true;
    }
}
