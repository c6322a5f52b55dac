using System.Numerics;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Host.UI;

public enum UiAnimProperty { Scale, Alpha, Position, Rotation }

/// <summary>One property moving from one value to another inside a state.</summary>
public readonly record struct UiAnimTrack(UiAnimProperty Property, Vector2 From, Vector2 To, float Delay, float Duration, Ease Ease);

/// <summary>A named state of a <see cref="UiAnimator"/>: tracks played together, once or looping.</summary>
public sealed class UiAnimState
{
    internal readonly List<UiAnimTrack> Tracks = new();

    internal UiAnimState(string name, float duration) { Name = name; Duration = MathF.Max(0f, duration); }

    public string Name { get; }

    /// <summary>Length of the state; grows to cover its longest track.</summary>
    public float Duration { get; private set; }

    public bool Loop { get; set; }

    public UiAnimState Add(UiAnimProperty property, Vector2 from, Vector2 to, Ease ease = Ease.OutQuad, float delay = 0f, float duration = -1f)
    {
        float d = duration < 0f ? Duration - delay : duration;
        if (!float.IsFinite(d) || d < 0f) d = 0f;
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        Tracks.Add(new UiAnimTrack(property, from, to, delay, d, ease));
        Duration = MathF.Max(Duration, delay + d);
        return this;
    }

    /// <summary>Uniform scale about the pivot.</summary>
    public UiAnimState Scale(float from, float to, Ease ease = Ease.OutQuad, float delay = 0f, float duration = -1f) =>
        Add(UiAnimProperty.Scale, new Vector2(from), new Vector2(to), ease, delay, duration);

    /// <summary>Alpha of the object's canvas group (added when missing).</summary>
    public UiAnimState Alpha(float from, float to, Ease ease = Ease.Linear, float delay = 0f, float duration = -1f) =>
        Add(UiAnimProperty.Alpha, new Vector2(from), new Vector2(to), ease, delay, duration);

    /// <summary>Offset in reference pixels from where the object was placed (its anchored position at first play).</summary>
    public UiAnimState Move(Vector2 from, Vector2 to, Ease ease = Ease.OutQuad, float delay = 0f, float duration = -1f) =>
        Add(UiAnimProperty.Position, from, to, ease, delay, duration);

    /// <summary>Degrees, counter-clockwise.</summary>
    public UiAnimState Rotate(float from, float to, Ease ease = Ease.Linear, float delay = 0f, float duration = -1f) =>
        Add(UiAnimProperty.Rotation, new Vector2(from), new Vector2(to), ease, delay, duration);
}

/// <summary>
/// Plays named states ("Open", "Close", "Play", "Idle"...) of an interface object as small tweens of
/// scale, alpha, position and rotation, on real time so screens animate while the run is paused.
/// Each play can carry a completion callback, called once when a non-looping state ends. Playing
/// a state the animator does not have logs once and completes at once, so a screen waiting for it
/// never hangs.
/// </summary>
public sealed class UiAnimator : UiBehaviour
{
    private readonly Dictionary<string, UiAnimState> _states = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private UiAnimState? _state;
    private float _time;
    private Action? _onComplete;
    private bool _haveRest;
    private Vector2 _restPosition;
    private CanvasGroup? _group;

    public float speed { get; set; } = 1f;

    public string? CurrentState => _state?.Name;
    public bool IsPlaying => _state is not null;
    public float StateTime => _time;

    /// <summary>Raised with a state's name when it ends (not for looping states).</summary>
    public event Action<string>? StateCompleted;

    public UiAnimState AddState(string name, float duration)
    {
        var s = new UiAnimState(name, duration);
        _states[name] = s;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Ready-made screen states: "Open" and "Play" grow from 85 % and fade in, "Close" shrinks and
    /// fades out, "Idle" holds the open look.
    /// </summary>
    public UiAnimator AddScreenStates(float openTime = 0.3f, float closeTime = 0.2f)
    {
        AddState("Open", openTime).Scale(0.85f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        AddState("Play", openTime).Scale(0.85f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        AddState("Close", closeTime).Scale(1f, 0.85f, Ease.InQuad).Alpha(1f, 0f, Ease.InQuad);
        AddState("Idle", 0f).Scale(1f, 1f).Alpha(1f, 1f);
        return this;
    }

    /// <summary>Starts a state from its beginning; its first frame shows at once.</summary>
    public void Play(string name, Action? onComplete = null)
    {
        if (!_states.TryGetValue(name, out var s))
        {
            if (_missingLogged.Add(name)) Log.Warning($"'{(IsAlive ? Name : "?")}' has no animation state '{name}'.");
            _state = null;
            Complete(name, onComplete);
            return;
        }
        _state = s;
        _time = 0f;
        _onComplete = onComplete;
        Apply(s, 0f);
        if (s.Duration <= 0f && !s.Loop) Finish();
    }

    /// <summary>Stops where it is, without the completion callback.</summary>
    public void Stop()
    {
        _state = null;
        _onComplete = null;
    }

    protected override void Update()
    {
        var s = _state;
        if (s is null) return;
        _time += GameHost.Current.Time.unscaledDeltaTime * speed;
        if (s.Loop && s.Duration > 0f) _time %= s.Duration;
        Apply(s, _time);
        if (!s.Loop && _time >= s.Duration) Finish();
    }

    private void Finish()
    {
        var s = _state!;
        var cb = _onComplete;
        _state = null;
        _onComplete = null;
        Complete(s.Name, cb);
    }

    private void Complete(string name, Action? cb)
    {
        try { cb?.Invoke(); }
        catch (Exception e) { Log.Error($"Animation '{name}' completion on '{Name}': {e.GetType().Name}: {e.Message}"); }
        try { StateCompleted?.Invoke(name); }
        catch (Exception e) { Log.Error($"Animation '{name}' listener on '{Name}': {e.GetType().Name}: {e.Message}"); }
    }

    private void Apply(UiAnimState s, float time)
    {
        var rt = rectTransform;
        if (!_haveRest) { _restPosition = rt.anchoredPosition; _haveRest = true; }
        for (int i = 0; i < s.Tracks.Count; i++)
        {
            var tr = s.Tracks[i];
            float t = tr.Duration <= 0f ? (time >= tr.Delay ? 1f : 0f) : (time - tr.Delay) / tr.Duration;
            if (time < tr.Delay) t = 0f;
            float e = Easing.Apply(tr.Ease, t);
            var v = tr.From + (tr.To - tr.From) * e;
            switch (tr.Property)
            {
                case UiAnimProperty.Scale: Transform.LocalScale = new Vector3(v.X, v.Y, 1f); break;
                case UiAnimProperty.Alpha:
                    _group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
                    _group.alpha = v.X;
                    break;
                case UiAnimProperty.Position: rt.anchoredPosition = _restPosition + v; break;
                case UiAnimProperty.Rotation: Transform.LocalRotation = v.X; break;
            }
        }
    }
}
