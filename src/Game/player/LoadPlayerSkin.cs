using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Player;

/// <summary>Dresses a figure in the skin in use (the home screen's character, for one).</summary>
public sealed class LoadPlayerSkin : Component
{
    public CharacterVisual? skeletonVisual;
    /// <summary>Sprite names by skin number.</summary>
    public string[] skinDatas = [];
    public CharacterAnimator? playerAnimator;
    /// <summary>How each skin's figure moves, by skin number.</summary>
    public PlayerSkinData[] animatorControllers = [];

    protected override void Awake()
    {
        int skin = DataSaved.Get_Using_Skin();
        if (playerAnimator is not null && skin >= 0 && skin < animatorControllers.Length)
        {
            playerAnimator.runStepRate = animatorControllers[skin].runStepRate;
            playerAnimator.runLeanDegrees = animatorControllers[skin].runLeanDegrees;
            playerAnimator.ResetPose();
        }
        if (skeletonVisual?.spriteRenderer is { } renderer && skin >= 0 && skin < skinDatas.Length)
        {
            var sprite = GameHost.Current.Render.Atlas.Get(skinDatas[skin]);
            if (sprite is not null) renderer.sprite = CharacterVisual.FeetPivot(sprite);
        }
    }
}
