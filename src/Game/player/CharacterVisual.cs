using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>
/// The character's drawn figure. Our field is flat, so a turn of 180° about the vertical axis
/// (how the character faces left) is drawn as a horizontal mirror of the sprite.
/// </summary>
public sealed class CharacterVisual : Component
{
    public SpriteRenderer? spriteRenderer;
    private Vector3 _eulerAngles;

    /// <summary>Orientation in degrees; only the turn about the vertical axis (y) shows.</summary>
    public Vector3 eulerAngles
    {
        get => _eulerAngles;
        set
        {
            _eulerAngles = value;
            if (spriteRenderer is not null) spriteRenderer.flipX = IsMirrored(value.Y);
        }
    }

    /// <summary>True while the figure faces left.</summary>
    public bool IsMirrored() => IsMirrored(_eulerAngles.Y);

    private static bool IsMirrored(float yDegrees)
    {
        float y = ((yDegrees % 360f) + 360f) % 360f;
        return y > 90f && y < 270f;
    }

    /// <summary>The tile with its pivot at the feet, so squash and stretch keep the figure on the ground.</summary>
    public static Sprite FeetPivot(Sprite sprite) => sprite.With(pivot: new Vector2(0.5f, 0.06f));

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        eulerAngles = _eulerAngles;
    }
}
