using System.Numerics;

namespace GlimmerVigil.Host.Tweening;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd rounds run forwards, even rounds back to the start.</summary>
    Yoyo,
}

internal enum TweenKind : byte
{
    Delay,
    Float,
    Vector2,
    Vector3,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    Jump,
    LocalJump,
    BodyPosition,
    SpriteAlpha,
}

/// <summary>
/// The pooled state of one tween. Handles (<see cref="Tween"/>) carry the generation they were
/// made for, so a handle kept after its tween ended never touches the tween that reuses this slot.
/// </summary>
internal sealed class TweenCore
{
    public readonly TweenSystem System;
    public int Generation;
    /// <summary>Running or waiting; false once killed or completed (the slot is recycled at the next pass).</summary>
    public bool Alive;

    public TweenKind Kind;
    public object? Target;
    // The scene object whose life decides the tween's: destroyed or deactivated ends it silently.
    public GameObject? Owner;
    public Component? OwnerComponent;
    public bool KeepWhenInactive;

    public Transform? Transform;
    public Rigidbody2D? Body;
    public SpriteRenderer? Renderer;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;

    public Vector3 Start, End;
    public bool StartGiven;
    public bool Relative;
    // Bit per axis (x = 1, y = 2, z = 4) that the tween moves; the others keep their start value.
    public byte Axes = 7;
    public float JumpPower;
    public int Jumps;

    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public int Loops = 1;
    public int CompletedLoops;
    public LoopType LoopType;
    public Ease Ease;
    public bool Unscaled;
    public bool Paused;
    public bool Started;

    public Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;

    public TweenCore(TweenSystem system) { System = system; }

    public void Reset()
    {
        Kind = TweenKind.Delay;
        Target = null; Owner = null; OwnerComponent = null; KeepWhenInactive = false;
        Transform = null; Body = null; Renderer = null;
        GetFloat = null; SetFloat = null; GetVector2 = null; SetVector2 = null; GetVector3 = null; SetVector3 = null;
        Start = End = default; StartGiven = false; Relative = false; Axes = 7;
        JumpPower = 0f; Jumps = 1;
        Duration = 0f; DelayLeft = 0f; Elapsed = 0f;
        Loops = 1; CompletedLoops = 0; LoopType = LoopType.Restart; Ease = Ease.Linear;
        Unscaled = false; Paused = false; Started = false;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
    }

    /// <summary>True while the scene object the tween belongs to can still be animated.</summary>
    public bool OwnerUsable()
    {
        if (OwnerComponent is { } c && !c.IsAlive) return false;
        if (Owner is { } go)
        {
            if (!go.IsAlive) return false;
            if (!KeepWhenInactive && !go.ActiveInHierarchy) return false;
        }
        return true;
    }

    /// <summary>Reads the current value as the start (after the delay, like the tweens game code is used to).</summary>
    public void CaptureStart()
    {
        if (!StartGiven)
        {
            switch (Kind)
            {
                case TweenKind.Float: Start = new Vector3(GetFloat!(), 0f, 0f); break;
                case TweenKind.Vector2: { var v = GetVector2!(); Start = new Vector3(v.X, v.Y, 0f); break; }
                case TweenKind.Vector3: Start = GetVector3!(); break;
                case TweenKind.Position: case TweenKind.Jump: Start = Transform!.Position; break;
                case TweenKind.LocalPosition: case TweenKind.LocalJump: Start = Transform!.LocalPosition; break;
                case TweenKind.LocalScale: Start = Transform!.LocalScale; break;
                case TweenKind.Rotation: Start = new Vector3(Transform!.Rotation, 0f, 0f); break;
                case TweenKind.LocalRotation: Start = new Vector3(Transform!.LocalRotation, 0f, 0f); break;
                case TweenKind.BodyPosition: { var p = Body!.position; Start = new Vector3(p.X, p.Y, 0f); break; }
                case TweenKind.SpriteAlpha: Start = new Vector3(Renderer!.color.a, 0f, 0f); break;
            }
        }
        if (Relative) End += Start;
        if (Axes != 7)
        {
            if ((Axes & 1) == 0) End.X = Start.X;
            if ((Axes & 2) == 0) End.Y = Start.Y;
            if ((Axes & 4) == 0) End.Z = Start.Z;
        }
    }

    /// <summary>Writes the value at progress <paramref name="t"/> (0..1 of one round, already turned for yoyo rounds).</summary>
    public void Apply(float t)
    {
        if (Kind == TweenKind.Delay) return;
        float e = Easing.Apply(Ease, t);
        var v = Start + (End - Start) * e;
        switch (Kind)
        {
            case TweenKind.Float: SetFloat!(v.X); break;
            case TweenKind.Vector2: SetVector2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: SetVector3!(v); break;
            case TweenKind.Position: Transform!.Position = v; break;
            case TweenKind.LocalPosition: Transform!.LocalPosition = v; break;
            case TweenKind.LocalScale: Transform!.LocalScale = v; break;
            case TweenKind.Rotation: Transform!.Rotation = v.X; break;
            case TweenKind.LocalRotation: Transform!.LocalRotation = v.X; break;
            case TweenKind.Jump: v.Y += JumpHeight(t); Transform!.Position = v; break;
            case TweenKind.LocalJump: v.Y += JumpHeight(t); Transform!.LocalPosition = v; break;
            case TweenKind.BodyPosition: Body!.MovePosition(new Vector2(v.X, v.Y)); break;
            case TweenKind.SpriteAlpha: Renderer!.color = Renderer.color.WithAlpha(v.X); break;
        }
    }

    // The arcs run on plain time (the ease shapes only the travel), one parabola per jump,
    // peaking at the jump power halfway through each and touching down exactly at the end.
    private float JumpHeight(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float s = t * Jumps;
        s -= MathF.Floor(s);
        return JumpPower * 4f * s * (1f - s);
    }
}
