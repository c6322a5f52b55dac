/*
 * Checks that loading player data refuses a pickup radius that could reach the start droplets, and
 * accepts a shorter one as well as the shipped file.
 */
using GlimmerVigil.Player;

namespace GlimmerVigil.Tests.Player;

public class PlayerDataTests
{
    /// <summary>
    /// The radius is spliced in as text. Replace is case-sensitive, so the PR token does not touch
    /// the sprite keys.
    /// </summary>
    private static string File(string pickupRadius) => """
        { "pickupRadius": PR, "skins": [ { "name": "a", "sprite": "s" }, { "name": "b", "sprite": "s" }, { "name": "c", "sprite": "s" } ] }
        """.Replace("PR", pickupRadius);

    /// <summary>
    /// 3.9 is short of the 4 units at which the droplets lie, yet already above the limit of 3.78.
    /// </summary>
    [Theory]
    [InlineData("3.9")]
    [InlineData("12")]
    public void A_pickup_radius_reaching_the_start_droplets_is_refused(string radius)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<PlayerData>(File(radius), PlayerData.FileName));
        Assert.Contains("pickupRadius must stay below 3.78 (the start droplets lie 4 units out or more)", e.Message);
    }

    [Fact]
    public void A_pickup_radius_short_of_the_start_droplets_and_the_shipped_one_load()
    {
        Assert.Equal(3.7f, DataFiles.Parse<PlayerData>(File("3.7"), PlayerData.FileName).pickupRadius);
        Assert.True(DataFiles.Load<PlayerData>(PlayerData.FileName).pickupRadius > 0f);
    }
}
