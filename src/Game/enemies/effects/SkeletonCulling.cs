using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Stops a skeleton figure's animation while its renderer is out of every camera's view, and
/// starts it again when the renderer comes back into view. Visibility is what the last drawn
/// frame saw.
/// </summary>
public sealed class SkeletonCulling : Component
{
    public SkeletonAnimation? _animation;
    public Renderer? _renderer;
    public bool isVisible;

    protected override void Start()
    {
        if (_animation is null) return;
        _animation.Enabled = _renderer is { isVisible: true };
    }

    protected override void LateUpdate()
    {
        var r = _renderer;
        if (r is null) return;
        bool seen = r.isVisible;
        if (seen == isVisible) return;
        if (seen) OnBecameVisible();
        else OnBecameInvisible();
    }

    public void OnBecameVisible()
    {
        if (_animation is not null) _animation.Enabled = true;
        isVisible = true;
    }

    public void OnBecameInvisible()
    {
        if (_animation is not null) _animation.Enabled = false;
        isVisible = false;
    }
}
