using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The run and death animations of a single object (one that the enemy manager's shared frame
/// table does not step). A frame lasts <see cref="AnimationData.frameStep"/> whole seconds of game
/// time here; a looping animation wraps, another stops on its last frame.
/// </summary>
public sealed class AnimationControl : Component
{
    public AnimationData? runAnimation;
    public AnimationData? dieAnimation;
    public SpriteRenderer? spriteRenderer;
    public Tween tween;
    public int currentSpriteIndex;

    private AnimationData? _playing;
    private Action? _nextFrame;

    protected override void Awake() => _nextFrame = PlayFrame;

    protected override void Start() => StartRunAnimation();

    protected override void OnDisable() => tween.Kill();

    public void StartRunAnimation() => Begin(runAnimation);

    public void StartDieAnimation() => Begin(dieAnimation);

    /// <summary>The animation now shown, or null.</summary>
    public AnimationData? Playing => _playing;

    private void Begin(AnimationData? animation)
    {
        currentSpriteIndex = 0;
        tween.Kill();
        _playing = animation;
        if (animation is { sprites.Length: > 0 }) PlayFrame();
    }

    private void PlayFrame()
    {
        var animation = _playing;
        if (animation is null || animation.sprites.Length == 0) return;
        if (currentSpriteIndex >= animation.sprites.Length) currentSpriteIndex = 0;
        var sprite = animation.sprites[currentSpriteIndex];
        if (spriteRenderer is not null && sprite is not null) spriteRenderer.sprite = sprite;
        currentSpriteIndex++;
        if (currentSpriteIndex >= animation.sprites.Length)
        {
            if (!animation.isLoop) return;
            currentSpriteIndex = 0;
        }
        tween = Tweens.DelayedCall(animation.frameStep, _nextFrame!).SetTarget(this);
    }
}
