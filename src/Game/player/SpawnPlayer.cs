/*
 * On start, picks a template by skin number, builds the character from it and publishes it through
 * the gameplay manager, or directly in the static reference when there is no manager.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Player;

/// <summary>Creates the run's character of the chosen skin at the world origin.</summary>
public sealed class SpawnPlayer : Component
{
    /// <summary>Character templates by skin number; number 2 is also the tutorial's.</summary>
    public Template[] playerTemplates = [];
    public PlayerBase? currentPlayer;

    public const int TutorialSkin = 2;

    protected override void Start()
    {
        if (playerTemplates.Length == 0)
        {
            Log.Error("SpawnPlayer has no character templates; the run has no character.");
            return;
        }
        // The saved skin counts only once the tutorial is complete.
        int skin = DataSaved.Get_Is_Complete_Tutorial() ? DataSaved.Get_Using_Skin() : TutorialSkin;
        // With three templates, -1 or 3 falls back to 0; with only two, so does the tutorial's own
        // number 2.
        if (skin < 0 || skin >= playerTemplates.Length)
        {
            Log.Warning($"Skin {skin} is not one of the {playerTemplates.Length} characters; playing skin 0.");
            skin = 0;
        }
        currentPlayer = playerTemplates[skin].Instantiate<PlayerBase>(Vector3.Zero);
        var manager = GameplayManager.Instance;
        if (manager is not null) manager.Player = currentPlayer;
        else GameplayManager.playerCharacter = currentPlayer;
    }
}
