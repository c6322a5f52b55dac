using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Core;

/// <summary>
/// Owns one run: the character, the map record, the win time and the revives left.
/// </summary>
public class GameplayManager : Singleton_One_Scene<GameplayManager>
{
    /// <summary>The run's character for code that holds no reference to the manager.</summary>
    public static PlayerBase? playerCharacter;

    /// <summary>The win is announced; every enemy still on the field leaves it.</summary>
    public static event Action? OnWinGame;

    /// <summary>The character has been revived.</summary>
    public static event Action? OnPlayerRevive;

    public PlayerBase? player;

    public PlayerBase? Player
    {
        get => player;
        set { player = value; playerCharacter = value; }
    }

    internal static void RaiseWinGame() => OnWinGame?.Invoke();

    internal static void RaisePlayerRevive() => OnPlayerRevive?.Invoke();
}
