using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Plays one sprite animation on a renderer each time its object comes on: a frame every
/// <see cref="timeStep"/> seconds of game time (a paused run holds it). A one-shot effect reports
/// its end through <see cref="OnEndAnimation"/>; a looping one starts over. Frames that carry a
/// scale or an opacity in the animation apply them too, around the renderer's own scale.
/// </summary>
public sealed class AnimationEffect : Component
{
    public AnimationData? animationData;
    public SpriteRenderer? spriteRenderer;
    public float timeStep = 0.1f;
    public event Action? OnEndAnimation;
    public int frameIndex;
    public Tween tween;

    private Action? _nextFrame;
    private Vector3 _baseScale = Vector3.One;

    protected override void Awake()
    {
        _nextFrame = ShowNextFrame;
        if (spriteRenderer is not null) _baseScale = spriteRenderer.Transform.LocalScale;
    }

    protected override void OnEnable() => PlayAnimation();

    protected override void OnDisable() => tween.Kill();

    public void PlayAnimation()
    {
        tween.Kill();
        frameIndex = 0;
        ShowNextFrame();
    }

    private void ShowNextFrame()
    {
        var data = animationData;
        int count = data?.sprites.Length ?? 0;
        if (frameIndex >= count)
        {
            if (data is null || !data.isLoop || count == 0)
            {
                OnEndAnimation?.Invoke();
                return;
            }
            frameIndex = 0;
        }
        ShowFrame(data!, frameIndex);
        frameIndex++;
        tween = Tweens.DelayedCall(timeStep, _nextFrame!).SetTarget(this);
    }

    private void ShowFrame(AnimationData data, int frame)
    {
        var r = spriteRenderer;
        if (r is null) return;
        var sprite = data.sprites[frame];
        if (sprite is not null) r.sprite = sprite;
        if (data.frameScales is { } scales && frame < scales.Length)
            r.Transform.LocalScale = new Vector3(_baseScale.X * scales[frame].X, _baseScale.Y * scales[frame].Y, _baseScale.Z);
        if (data.frameAlphas is { } alphas && frame < alphas.Length) r.Alpha = alphas[frame];
    }
}
