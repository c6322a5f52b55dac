using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.World;

public sealed class MapDataTests
{
    [Fact]
    public void The_shipped_table_has_ten_playable_maps_on_distinct_floors()
    {
        using var run = new RunFixture();
        var data = DataFiles.Load<MapData>(MapData.FileName);
        Assert.Equal(10, data.maps.Length);
        // Counting distinct floors through the template lookup fails if two maps share a template,
        // or if two templates share a floor.
        Assert.Equal(10, data.maps.Select(m => data.FindTile(m.mapTemplate)!.floor).Distinct().Count());
        var atlas = run.W.Host.Render.Atlas;
        foreach (var tile in data.mapTiles)
        {
            Assert.True(atlas.Has(tile.floor), tile.floor);
            foreach (var s in tile.variants.Concat(tile.decorations)) Assert.True(atlas.Has(s), s);
        }
        foreach (var m in data.maps)
        {
            Assert.True(File.Exists(Path.Combine(ContentPaths.Data, m.spawnCreepData)), m.spawnCreepData);
            Assert.Equal(1200f, m.winTime);
        }
    }

    [Fact]
    public void The_saved_index_picks_the_record_and_an_index_outside_the_table_gives_the_empty_one()
    {
        using var run = new RunFixture();
        var data = RunFixture.OneMap();
        DataSaved.Set_Loading_Map_Index(0);
        Assert.Same(data.maps[0], data.GetCurrentMapData());
        // With a single map, 0 is the only valid index, so 1 is already one past the end. The
        // result must be the very Map.Empty instance, whose zero win time and empty template let
        // callers read it without a null check.
        foreach (int bad in new[] { -1, 1, 50 })
        {
            DataSaved.Set_Loading_Map_Index(bad);
            var empty = data.GetCurrentMapData();
            Assert.Same(Map.Empty, empty);
            Assert.Equal(0f, empty.winTime);
            Assert.Equal("", empty.mapTemplate);
            Assert.False(empty.isAllowSpawnTop);
            Assert.Equal(0, data.ClampMapIndex(bad < 0 ? bad : 0));
        }
    }

    [Fact]
    public void A_map_chosen_on_the_command_line_is_stored_or_refused()
    {
        using var run = new RunFixture();
        // Null means the choice was stored; otherwise the returned text is the reason for refusal.
        // The last check shows that a refused index leaves the stored 7 untouched.
        Assert.Null(GameplayScene.SelectMap(7));
        Assert.Equal(7, DataSaved.Get_Loading_Map_Index());
        Assert.Equal("There is no map 10: maps are numbered 0 to 9.", GameplayScene.SelectMap(10));
        Assert.Equal("There is no map -1: maps are numbered 0 to 9.", GameplayScene.SelectMap(-1));
        Assert.Equal(7, DataSaved.Get_Loading_Map_Index());
    }

    [Theory]
    [InlineData("\"cameraOrthoGraphicSize\": 10", "\"cameraOrthoGraphicSize\": 0", "cameraOrthoGraphicSize must be positive")]
    [InlineData("\"mapTemplate\": \"t\"", "\"mapTemplate\": \"nope\"", "mapTemplate \"nope\" is not one of mapTiles")]
    [InlineData("\"winTime\": 1200", "\"winTime\": -5", "winTime must be positive")]
    [InlineData("\"size\": 24", "\"size\": 24, \"mapDiagonalLineLength\": 34", "mapDiagonalLineLength must be at least")]
    [InlineData("\"tint\": \"#ffffff\"", "\"tint\": \"white\"", "tint must be")]
    [InlineData("\"winTime\": 1200", "\"winTime\": 1200, \"colour\": 3", "colour")]
    [InlineData("\"scenarios/map0.json\"", "\"\"", "line 2: maps[0].spawnCreepData is missing")]
    [InlineData("\"scenarios/map0.json\"", "\"../../../tmp/x.json\"", "line 2: maps[0].spawnCreepData \"../../../tmp/x.json\" must not climb out")]
    [InlineData("\"bosses/map0.json\"", "\"/etc/hostname\"", "line 2: maps[0].spawnBossData \"/etc/hostname\" must be relative to content/")]
    [InlineData("\"bosses/map0.json\"", "\"bosses/map99.json\"", "maps[0].spawnBossData \"bosses/map99.json\" is not a file under content/data")]
    public void A_bad_table_is_refused_with_the_field_named(string good, string bad, string message)
    {
        const string table = """
            { "maps": [ { "mapName": "A", "mapTemplate": "t", "cameraOrthoGraphicSize": 10, "winTime": 1200,
                          "spawnCreepData": "scenarios/map0.json", "spawnBossData": "bosses/map0.json" } ],
              "mapTiles": [ { "id": "t", "floor": "f", "size": 24, "tint": "#ffffff", "variantCount": 0 } ] }
            """;
        Assert.NotNull(DataFiles.Parse<MapData>(table, "maps.json"));
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<MapData>(table.Replace(good, bad), "maps.json"));
        Assert.Contains("maps.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
