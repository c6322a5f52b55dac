using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// The on-screen picture of the host's <see cref="JoystickSource"/>: while the player drags with
/// the mouse, <see cref="background"/> sits where the drag began and <see cref="handle"/> follows
/// the pointer, limited to <see cref="radius"/>. The drag radius of the source follows the radius
/// on screen, so a full push feels the same at every window size. Hiding the joystick (its object
/// inactive, as the run does while paused) switches the source off, keys and stick included, and
/// showing it switches the source back on. Presses on interactive widgets never start a drag.
/// </summary>
public sealed class VirtualJoystick : UiBehaviour
{
    private float _radius = 130f;
    private Vector2 _backgroundRest, _handleRest;
    private RectTransform? _backgroundSeen, _handleSeen;

    public RectTransform? background { get; set; }
    public RectTransform? handle { get; set; }

    /// <summary>Handle travel in reference pixels.</summary>
    public float radius
    {
        get => _radius;
        set { if (float.IsFinite(value) && value > 0f) _radius = value; else Log.Warning($"Ignored joystick radius {value}."); }
    }

    /// <summary>Hide the picture while nobody drags (else it rests where it was placed).</summary>
    public bool hideWhenIdle { get; set; } = true;

    /// <summary>Switch the joystick source on and off with this widget.</summary>
    public bool controlsSource { get; set; } = true;

    public bool IsShowingDrag { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Interface.Register(this);
        if (controlsSource) GameHost.Current.Joystick.Enabled = true;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (GameHost.HasCurrent)
        {
            Interface.Unregister(this);
            if (controlsSource) GameHost.Current.Joystick.Enabled = false;
        }
        base.OnDisable();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var host = GameHost.Current;
        var src = host.Joystick;
        var input = host.Input;
        float scale = Canvas.ReferenceScale(input.ScreenWidth, input.ScreenHeight);
        src.DragRadius = _radius * scale;
        // Where the pieces were placed is where they rest between drags.
        if (background != _backgroundSeen) { _backgroundSeen = background; if (background is not null) _backgroundRest = background.anchoredPosition; }
        if (handle != _handleSeen) { _handleSeen = handle; if (handle is not null) _handleRest = handle.anchoredPosition; }
        bool dragging = src.IsDragging && src.Enabled;
        IsShowingDrag = dragging;
        bool show = dragging || !hideWhenIdle;
        if (background is { IsAlive: true } b)
        {
            if (b.GameObject.ActiveSelf != show && b.GameObject != GameObject) b.GameObject.SetActive(show);
            if (dragging) b.Position = Canvas.WindowToReference(src.DragOrigin, input.ScreenWidth, input.ScreenHeight);
            else b.anchoredPosition = _backgroundRest;
        }
        if (handle is { IsAlive: true } h)
        {
            if (h.GameObject.ActiveSelf != show && h.GameObject != GameObject && (background is null || !h.Transform.IsChildOf(background.Transform)))
                h.GameObject.SetActive(show);
            if (dragging) h.Position = Canvas.WindowToReference(src.DragKnob, input.ScreenWidth, input.ScreenHeight);
            else h.anchoredPosition = _handleRest;
        }
    }
}
