using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Puts a hit number over every hurt enemy and boss. Everything happens at the call: the number is
/// taken, placed and set up before the hit's caller moves on, so a hit costs no sequence of its own.
/// </summary>
public sealed class ShowDamage : Singleton_One_Scene<ShowDamage>
{
    /// <summary>The number being set up.</summary>
    public DamagePopup? damagePopupTmp;

    /// <summary>Shows <paramref name="damageNumber"/> at <paramref name="position"/>; skipped when the run has no number pool.</summary>
    public void Show(int damageNumber, Vector3 position)
    {
        if (!AccessibilitySettings.Current.DamageNumbers) return;
        var pool = Spawner.Instance?.damagePopupPool;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        damagePopupTmp = pool.Get() as DamagePopup;
        if (damagePopupTmp is null) return;
        damagePopupTmp.Transform.Position = position;
        damagePopupTmp.Setup(damageNumber, false);
        damagePopupTmp = null;
    }
}
