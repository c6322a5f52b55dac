using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The large-HUD-text setting: every text of the HUD (the warnings' banners aside, which already
/// span the view) drawn larger about the point it is anchored at, so a text at an edge of the
/// window grows away from that edge.
/// </summary>
public sealed class HudTextSize : Component
{
    private readonly List<Text> _texts = new();
    private Action<AccessibilitySettings>? _onChanged;

    protected override void Start()
    {
        var all = new List<Text>();
        GameObject.GetComponentsInChildren(all, includeInactive: true);
        foreach (var t in all)
            if (!IsUnder(t.Transform, "Warnings")) _texts.Add(t);
        Apply(AccessibilitySettings.Current);
    }

    protected override void OnEnable()
    {
        _onChanged ??= Apply;
        AccessibilitySettings.Changed += _onChanged;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) AccessibilitySettings.Changed -= _onChanged;
    }

    /// <summary>The scale the HUD's texts are drawn at now.</summary>
    public static float ScaleFor(AccessibilitySettings s) => s.LargeHudText ? AccessibilitySettings.LargeTextScale : 1f;

    private void Apply(AccessibilitySettings s)
    {
        float k = ScaleFor(s);
        foreach (var t in _texts)
        {
            if (!t.IsAlive) continue;
            t.Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }

    private bool IsUnder(Transform t, string name)
    {
        for (var p = t.Parent; p is not null && p != Transform; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }
}
