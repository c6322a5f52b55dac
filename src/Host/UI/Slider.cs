using System.Numerics;

namespace GlimmerVigil.Host.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle
/// and a handle, which it places by their anchors (give the fill a zero sizeDelta so it spans its
/// anchors exactly). Pressing or dragging on it sets the value from the pointer; arrows along its
/// direction step it. A non-interactable slider is a plain bar (the experience bar).
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private float _keyboardStep = -1f;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateBars(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateBars(); } }
    public SliderDirection direction { get => _direction; set { _direction = value; UpdateBars(); } }

    public float minValue
    {
        get => _min;
        set { if (Finite(value, nameof(minValue))) { _min = value; Set(_value, true); } }
    }

    public float maxValue
    {
        get => _max;
        set { if (Finite(value, nameof(maxValue))) { _max = value; Set(_value, true); } }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float value
    {
        get => _value;
        set { if (Finite(value, nameof(value))) Set(value, true); }
    }

    public float normalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set { if (Finite(value, nameof(normalizedValue))) Set(_min + (_max - _min) * value, true); }
    }

    /// <summary>Change per arrow press; by default 1 for whole numbers, a tenth of the range otherwise.</summary>
    public float keyboardStep
    {
        get => _keyboardStep > 0 ? _keyboardStep : _wholeNumbers ? 1f : MathF.Abs(_max - _min) * 0.1f;
        set => _keyboardStep = float.IsFinite(value) ? value : -1f;
    }

    public void SetValueWithoutNotify(float v)
    {
        if (Finite(v, nameof(value))) Set(v, false);
    }

    private bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"Ignored a non-finite {what} on slider '{Name}'.");
        return false;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateBars();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateBars();
    }

    private bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void UpdateBars()
    {
        float t = Math.Clamp(normalizedValue, 0f, 1f);
        // Reference y runs down, so a bar growing upwards ends at the bottom of its area.
        if (_fillRect is { IsAlive: true } f)
        {
            Vector2 min = f.anchorMin, max = f.anchorMax;
            switch (_direction)
            {
                case SliderDirection.LeftToRight: min.X = 0; max.X = t; break;
                case SliderDirection.RightToLeft: min.X = 1 - t; max.X = 1; break;
                case SliderDirection.BottomToTop: min.Y = 1 - t; max.Y = 1; break;
                case SliderDirection.TopToBottom: min.Y = 0; max.Y = t; break;
            }
            f.anchorMin = min;
            f.anchorMax = max;
        }
        if (_handleRect is { IsAlive: true } h)
        {
            Vector2 min = h.anchorMin, max = h.anchorMax;
            float p = Reversed ? 1 - t : t;
            if (Horizontal) { min.X = max.X = p; }
            else { min.Y = max.Y = _direction == SliderDirection.BottomToTop ? 1 - t : t; }
            h.anchorMin = min;
            h.anchorMax = max;
        }
    }

    /// <summary>The rectangle the value runs along: the fill's or handle's parent, else the slider.</summary>
    private RectTransform Track()
    {
        var r = _fillRect ?? _handleRect;
        var p = r?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return p ?? rectTransform;
    }

    private void SetFromPointer(Vector2 point)
    {
        var track = Track();
        var local = track.WorldToLocal(point);
        var size = track.Size;
        if (!float.IsFinite(local.X) || size.X <= 0 || size.Y <= 0) return;
        float t = _direction switch
        {
            SliderDirection.LeftToRight => local.X / size.X,
            SliderDirection.RightToLeft => 1 - local.X / size.X,
            SliderDirection.BottomToTop => 1 - local.Y / size.Y,
            _ => local.Y / size.Y,
        };
        Set(_min + (_max - _min) * Math.Clamp(t, 0f, 1f), true);
    }

    internal override void PointerDown(Vector2 point) { if (IsInteractable()) SetFromPointer(point); }
    internal override void PointerDrag(Vector2 point) { if (IsInteractable()) SetFromPointer(point); }
    internal override void PointerUp(Vector2 point, bool over) { }

    internal override bool Move(NavDirection d)
    {
        if (!IsInteractable()) return false;
        bool horizontalKey = d is NavDirection.Left or NavDirection.Right;
        if (horizontalKey != Horizontal) return false;
        // Which key raises the value: right for left-to-right, up for bottom-to-top, and so on.
        bool raise = _direction switch
        {
            SliderDirection.LeftToRight => d == NavDirection.Right,
            SliderDirection.RightToLeft => d == NavDirection.Left,
            SliderDirection.BottomToTop => d == NavDirection.Up,
            _ => d == NavDirection.Down,
        };
        float step = keyboardStep * MathF.Sign(_max - _min == 0 ? 1 : _max - _min);
        value = _value + (raise ? step : -step);
        return true;
    }
}
