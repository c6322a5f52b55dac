using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>The small bar under the character: its fill's horizontal scale is the health fraction.</summary>
public sealed class PlayerHealthBar : Component
{
    /// <summary>The fill, pivoted at its left edge so it shrinks toward the left.</summary>
    public Transform? fillSprite;
    public Vector3 tmpScale = Vector3.One;

    /// <summary>Redraws for the given health; inconsistent values (negative, above the maximum, a maximum of 0) leave the bar as it is.</summary>
    public void UpdateHealthBar(float currentHp, float maxHp)
    {
        if (fillSprite is null) return;
        if (!(currentHp >= 0f && currentHp <= maxHp && maxHp > 0f)) return;
        tmpScale = fillSprite.LocalScale;
        tmpScale.X = currentHp / maxHp;
        fillSprite.LocalScale = tmpScale;
    }
}
