using GlimmerVigil.Host;

namespace GlimmerVigil.Enemies;

/// <summary>Hands the numbered events of an object's animation clips on to whoever listens.</summary>
public sealed class AnimationEventTrigger : Component
{
    public event Action<int>? OnAnimationTrigger;

    /// <summary>Called by an animation event of this name with its int parameter.</summary>
    public void TriggerAnimation(int id) => OnAnimationTrigger?.Invoke(id);
}
