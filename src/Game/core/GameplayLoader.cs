using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>Loads the gameplay scene behind a loading image.</summary>
public sealed class GameplayLoader : Component
{
    public const int GameplaySceneIndex = 2;

    public GameObject? loadingImage;

    public void LoadGameplayScene()
    {
        loadingImage?.SetActive(true);
        GameHost.Current.Scenes.LoadSceneAsync(GameplaySceneIndex);
    }
}
