using System.Numerics;

namespace GlimmerVigil.Host.UI;

public enum Transition { None, ColorTint }

public enum NavigationMode { Automatic, None, Explicit }

public enum NavDirection { Up, Down, Left, Right }

/// <summary>Tints a selectable's graphic takes in each state (multiplied with its own colour).</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A widget the player can point at, press and reach with the keyboard or a gamepad: buttons,
/// toggles, sliders, drop-downs. It is interactable when its own flag and every canvas group
/// above it allow it. Automatic navigation moves to the nearest reachable selectable in the
/// pressed direction; explicit navigation uses the four neighbours given.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by the transition; by default the one on this object.</summary>
    public Graphic? targetGraphic { get; set; }
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.Default;

    public NavigationMode navigation { get; set; } = NavigationMode.Automatic;
    public Selectable? selectOnUp { get; set; }
    public Selectable? selectOnDown { get; set; }
    public Selectable? selectOnLeft { get; set; }
    public Selectable? selectOnRight { get; set; }

    /// <summary>Preferred when the keyboard has to pick something on a freshly shown screen.</summary>
    public bool firstSelected { get; set; }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsSelected => GameHost.HasCurrent && Interface.Selected == this;

    /// <summary>Interactable now: own flag, canvas groups, active and enabled.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && rectTransform.GroupInteractable;

    /// <summary>Makes this the selection (the keyboard's focus).</summary>
    public void Select() => Interface.SetSelected(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisual(false);
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        var g = Target;
        if (g is not null) g.Tint = Color.white;
        base.OnDisable();
    }

    internal Graphic? Target => targetGraphic ?? (IsAlive ? rectTransform.Graphic : null);

    internal void UpdateVisual(bool highlightSelection)
    {
        var g = Target;
        if (g is null) return;
        if (transition != Transition.ColorTint) { g.Tint = Color.white; return; }
        var c = colors;
        if (!IsInteractable()) g.Tint = c.disabledColor;
        else if (IsPressed) g.Tint = c.pressedColor;
        else if (IsHovered) g.Tint = c.highlightedColor;
        else if (highlightSelection && IsSelected) g.Tint = c.selectedColor;
        else g.Tint = c.normalColor;
    }

    internal Selectable? Explicit(NavDirection d) => d switch
    {
        NavDirection.Up => selectOnUp,
        NavDirection.Down => selectOnDown,
        NavDirection.Left => selectOnLeft,
        _ => selectOnRight,
    };

    // ---- what the interface calls -------------------------------------------------------------

    internal virtual void PointerDown(Vector2 point) { }
    internal virtual void PointerDrag(Vector2 point) { }
    /// <summary>The press ended; <paramref name="over"/> when the pointer is still on this widget.</summary>
    internal virtual void PointerUp(Vector2 point, bool over) { if (over) Submit(); }
    /// <summary>Enter / A, or a completed click.</summary>
    internal virtual void Submit() { }
    /// <summary>An arrow press while selected; true when the widget used it (a slider stepping).</summary>
    internal virtual bool Move(NavDirection direction) => false;
}

/// <summary>A pressable button: <see cref="onClick"/> runs on a click or on Enter / A while selected.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    /// <summary>Play the interface's click sound (<see cref="UiSystem.ClickSound"/>) before the listeners.</summary>
    public bool playClickSound { get; set; }

    internal override void Submit()
    {
        if (!IsInteractable()) return;
        if (playClickSound) Interface.PlayClick();
        onClick.Invoke();
    }

    /// <summary>Clicks the button as the player would (for scripts and tests).</summary>
    public void Click() => Submit();
}

/// <summary>
/// An on/off switch. Its <see cref="graphic"/> (a check mark) shows while on. In a
/// <see cref="ToggleGroup"/> switching one on switches the others off.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public UiEvent<bool> onValueChanged { get; } = new();

    public bool playClickSound { get; set; }

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            if (_graphic is not null) _graphic.HiddenByToggle = false;
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Add(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowGraphic();
        if (value && _group is not null) _group.TurnOthersOff(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic is not null) _graphic.HiddenByToggle = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        _group?.Add(this);
    }

    protected override void OnDisable()
    {
        _group?.Remove(this);
        base.OnDisable();
    }

    internal override void Submit()
    {
        if (!IsInteractable()) return;
        if (playClickSound) Interface.PlayClick();
        // In a group that must keep one toggle on, pressing the one that is on changes nothing.
        if (_isOn && _group is { allowSwitchOff: false }) return;
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (notify) _toggles[i].isOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
        }
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }
}
