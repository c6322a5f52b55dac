using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>One line of a drop table: a kind and its chance in percent.</summary>
public readonly record struct ItemDrop(
    [property: System.Text.Json.Serialization.JsonRequired] ItemType itemType,
    [property: System.Text.Json.Serialization.JsonRequired] float dropChancePercent);

/// <summary>
/// The drop table of a creep or a crate. One draw from 0 to 100 walks the table adding up the
/// chances; the first line whose running sum reaches the draw drops, so at most one item falls
/// per death and chances that add up to less than 100 leave the rest as no drop.
/// </summary>
public class DropItem : Component, IDropItem
{
    public ItemDrop[] itemDropList = Array.Empty<ItemDrop>();

    /// <summary>Last draw.</summary>
    public float randomPercent;

    /// <summary>Last drop position.</summary>
    public Vector3 randomPosition;

    /// <summary>Half-size of the square around the owner in which a drop lands.</summary>
    public float spread = 1f;

    /// <summary>Items dropped by every table since the last <see cref="ResetDropped"/> (the run's figure).</summary>
    public static int Dropped
    {
        get => PerHost<DropCount>.Current.Count;
        private set => PerHost<DropCount>.Current.Count = value;
    }

    private sealed class DropCount
    {
        public int Count;
    }

    public static void ResetDropped() => Dropped = 0;

    public void Drop()
    {
        randomPercent = Rng.Range(0f, 100f);
        int index = Pick(itemDropList, randomPercent);
        if (index >= 0) SpawnItem(itemDropList[index].itemType);
    }

    /// <summary>The line of <paramref name="table"/> that a draw of <paramref name="r"/> drops; -1 for none.</summary>
    public static int Pick(ItemDrop[] table, float r)
    {
        float sum = 0f;
        for (int i = 0; i < table.Length; i++)
        {
            sum += table[i].dropChancePercent;
            if (r <= sum) return i;
        }
        return -1;
    }

    public void SpawnItem(ItemType itemType)
    {
        var at = Transform.Position;
        float dx = Rng.Range(-spread, spread);
        float dy = Rng.Range(-spread, spread);
        randomPosition = new Vector3(at.X + dx, at.Y + dy, 0f);
        if (ItemPools.Spawn(itemType, randomPosition) is not null) Dropped++;
    }
}
