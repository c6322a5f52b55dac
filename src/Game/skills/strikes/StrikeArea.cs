using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// The hit of every strike and aura: everything of the skill's layers inside a circle takes the
/// damage once per collider found, with no push. One buffer serves all of them; the strikes run
/// one after another on the main thread.
/// </summary>
public static class StrikeArea
{
    [ThreadStatic] private static List<Collider2D>? t_found;
    private static List<Collider2D> Found => t_found ??= new List<Collider2D>(128);

    /// <summary>Colliders the last hit found.</summary>
    public static int LastFound
    {
        get => PerHost<Last>.Current.Count;
        private set => PerHost<Last>.Current.Count = value;
    }

    private sealed class Last
    {
        public int Count;
    }

    public static int Hit(int source, Vector3 at, float radius, int targetLayer, int damage, Color spark)
    {
        int n = Physics2D.OverlapCircleAll(new Vector2(at.X, at.Y), radius, Found, targetLayer);
        LastFound = n;
        for (int i = 0; i < Found.Count; i++) SkillBodies.Hit(source, Found[i], damage, 0f, knockBack: false, spark);
        Found.Clear();
        return n;
    }
}

/// <summary>Turns its object steadily about the depth axis: the aura figures, so that they read as moving.</summary>
public sealed class AuraSpin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.deltaTime;
}

/// <summary>
/// The beat of an aura: a ring at the aura's edge that flares on every pulse and fades before the
/// next, so that each hit can be seen even inside a crowd.
/// </summary>
public sealed class AuraPulse : Component
{
    public SpriteRenderer? ring;
    public Color color = Color.white;
    public float fadeSeconds = 0.25f;
    public float restAlpha = 0.25f;

    private float _age = float.MaxValue;

    public void Beat() => _age = 0f;

    protected override void OnEnable() => _age = float.MaxValue;

    protected override void Update()
    {
        if (ring is null) return;
        if (_age < float.MaxValue) _age += Time.deltaTime;
        float t = MathF.Min(_age / MathF.Max(fadeSeconds, 0.01f), 1f);
        ring.color = color.WithAlpha(color.a * (restAlpha + (1f - restAlpha) * (1f - t)));
    }
}
