using GlimmerVigil.Host;

namespace GlimmerVigil.Player;

/// <summary>Anything the character collects by touching it with its pickup trigger (droplets and pickups).</summary>
public interface IPickable
{
    void PickUp(PlayerBase player);
}

/// <summary>The character's pickup trigger; its own collider is the pickup radius.</summary>
public sealed class ItemPicker : Component
{
    public PlayerBase? player;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (player is null) return;
        var item = other.GetComponent<IPickable>();
        item?.PickUp(player);
    }
}
