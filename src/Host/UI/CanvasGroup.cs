namespace GlimmerVigil.Host.UI;

/// <summary>
/// Controls a whole branch at once: its alpha multiplies into every graphic below, and switching
/// <see cref="interactable"/> or <see cref="blocksRaycasts"/> off makes every widget below
/// unpressable or lets the pointer pass through to what lies underneath.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Ignored a non-finite alpha on '{Name}'."); return; }
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of multiplying with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips every object below to this object's rectangle (scroll views, masks).</summary>
public sealed class RectMask : UiBehaviour { }

/// <summary>Overrides the size a layout group gives this object, or keeps it out of the layout.</summary>
public sealed class LayoutElement : UiBehaviour
{
    public bool ignoreLayout { get; set; }

    /// <summary>Width the layout uses; negative means "the object's own size".</summary>
    public float preferredWidth { get; set; } = -1f;

    /// <summary>Height the layout uses; negative means "the object's own size".</summary>
    public float preferredHeight { get; set; } = -1f;
}
