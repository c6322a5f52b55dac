using System.Globalization;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.World;

/// <summary>
/// One map: its tile look, camera, the four spawning data sets, the boss barrier, the allowed
/// spawn edges and the win time. The data sets are named by their content file under
/// content/data (for example "scenarios/map00.json"); an empty name means the map has none.
/// </summary>
public sealed class Map
{
    public string mapName = "";
    /// <summary>Identifier of the tile template (an entry of <see cref="MapData.mapTiles"/>); it also selects the tile pool.</summary>
    public string mapTemplate = "";
    public float deadZoneWidth;
    public float deadZoneHeight;
    public float cameraOrthoGraphicSize;
    public string spawnBossData = "";
    public string spawnCreepData = "";
    public string spawnMiniBossData = "";
    public string spawnSwarmCreepData = "";
    public string bossBarrier = "";
    public bool isSpawnByCircle;
    public bool isAllowSpawnTop;
    public bool isAllowSpawnBottom;
    public bool isAllowSpawnLeft;
    public bool isAllowSpawnRight;
    public float winTime;

    /// <summary>The record of a map index outside the table: every number 0, every name empty, every flag false.</summary>
    public static Map Empty { get; } = new();
}

/// <summary>
/// The look and shape of one tile template: a square of floor, tiled from its base sprite and
/// scattered with variants, with the points where its neighbours are laid.
/// </summary>
public sealed class MapTileData
{
    public required string id;
    /// <summary>Edge of the square tile in world units.</summary>
    public float size = 24f;
    public required string floor;
    /// <summary>Other floor sprites sprinkled over the base so the repeat does not show.</summary>
    public string[] variants = [];
    public int variantCount = 40;
    /// <summary>Larger things standing on the floor (drawn under the creeps).</summary>
    public string[] decorations = [];
    public int decorationCount;
    /// <summary>Tint of the floor as "#rrggbb"; white keeps the tiles as drawn.</summary>
    public string tint = "#ffffff";
    /// <summary>
    /// Distance from the character beyond which the tile goes back to its pool. At least one and a
    /// half tiles' diagonal: the eight neighbours of the tile the character stands in must outlive
    /// every entry into another tile, or a walk back across a border finds no floor.
    /// </summary>
    public float mapDiagonalLineLength = 52f;
    public float mapBoundTop = 1f;
    public float mapBoundLeft = 1f;
    public float mapBoundRight = 1f;
    public float mapBoundBottom = 1f;
}

/// <summary>The map table.</summary>
public sealed class MapData : IValidatable
{
    public const string FileName = "maps.json";

    public Map[] maps = [];
    public MapTileData[] mapTiles = [];
    public string spawnBossTestData = "";
    public string spawnMiniBossTestData = "";
    public string spawnCreepTestData = "";
    public string spawnSwarmCreepTestData = "";
    public int winGameTimeTest = 600;

    /// <summary>The record at the saved map index, or <see cref="Map.Empty"/> for an index outside the table.</summary>
    public Map GetCurrentMapData()
    {
        int index = DataSaved.Get_Loading_Map_Index();
        return IsValidMapIndex(index) ? maps[index] : Map.Empty;
    }

    public bool IsValidMapIndex(int index) => index >= 0 && index < maps.Length;

    /// <summary>
    /// "3. Frostbite Glacier": the map's number, then its name in the player's language (a map's
    /// name is a localisation term; a name the table lacks is shown as written). An index outside
    /// the table shows just its number.
    /// </summary>
    public string Title(int index)
    {
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (!IsValidMapIndex(index)) return number;
        string name = maps[index].mapName;
        return number + ". " + (GlimmerVigil.Host.Localization.LocalizationTable.Current.TryGet(name, out var text) ? text : name);
    }

    /// <summary>The saved index limited to the table, for the things that must have some map (the first tile, the camera).</summary>
    public int ClampMapIndex(int index) => maps.Length == 0 ? 0 : Math.Clamp(index, 0, maps.Length - 1);

    public MapTileData? FindTile(string id)
    {
        for (int i = 0; i < mapTiles.Length; i++)
        {
            if (string.Equals(mapTiles[i].id, id, StringComparison.Ordinal)) return mapTiles[i];
        }
        return null;
    }

    /// <summary>
    /// Checks a map number given on the command line against the table: null when it names a map,
    /// else the message to show.
    /// </summary>
    public string? CheckMapIndex(int index) =>
        IsValidMapIndex(index)
            ? null
            : maps.Length == 0
                ? $"There is no map {index}: the map table is empty."
                : $"There is no map {index}: maps are numbered 0 to {maps.Length - 1}.";

    public void Validate(List<string> problems)
    {
        if (maps.Length == 0) problems.Add("maps: the table needs at least one map");
        var tileIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < mapTiles.Length; i++)
        {
            var t = mapTiles[i];
            string at = $"mapTiles[{i}] ({t.id})";
            if (string.IsNullOrWhiteSpace(t.id)) problems.Add($"mapTiles[{i}].id is empty");
            else if (!tileIds.Add(t.id)) problems.Add($"{at}.id is used twice");
            if (!(t.size >= 4f && t.size <= 256f)) problems.Add($"{at}.size must be 4 to 256, not {Num(t.size)}");
            if (!(t.mapDiagonalLineLength >= t.size * MathF.Sqrt(2f) * 1.5f) || !float.IsFinite(t.mapDiagonalLineLength))
                problems.Add($"{at}.mapDiagonalLineLength must be at least 1.5 tile diagonals ({Num(t.size * MathF.Sqrt(2f) * 1.5f)}), not {Num(t.mapDiagonalLineLength)}");
            if (string.IsNullOrWhiteSpace(t.floor)) problems.Add($"{at}.floor is empty");
            if (t.variantCount < 0 || t.variantCount > 400) problems.Add($"{at}.variantCount must be 0 to 400, not {t.variantCount}");
            if (t.decorationCount < 0 || t.decorationCount > 100) problems.Add($"{at}.decorationCount must be 0 to 100, not {t.decorationCount}");
            if (t.variantCount > 0 && t.variants.Length == 0) problems.Add($"{at}.variantCount is {t.variantCount} but variants is empty");
            if (t.decorationCount > 0 && t.decorations.Length == 0) problems.Add($"{at}.decorationCount is {t.decorationCount} but decorations is empty");
            if (!IsColor(t.tint)) problems.Add($"{at}.tint must be \"#rrggbb\", not {LogText.Quote(t.tint)}");
            float half = t.size / 2f;
            if (t.mapBoundLeft < 0 || t.mapBoundRight < 0 || t.mapBoundTop < 0 || t.mapBoundBottom < 0
                || t.mapBoundLeft + t.mapBoundRight >= t.size || t.mapBoundTop + t.mapBoundBottom >= t.size)
                problems.Add($"{at}: the margins must be 0 or more and leave room inside a tile of {Num(t.size)} (half {Num(half)})");
        }
        for (int i = 0; i < maps.Length; i++)
        {
            var m = maps[i];
            string at = $"maps[{i}] ({m.mapName})";
            if (string.IsNullOrWhiteSpace(m.mapName)) problems.Add($"maps[{i}].mapName is empty");
            if (!tileIds.Contains(m.mapTemplate)) problems.Add($"{at}.mapTemplate \"{m.mapTemplate}\" is not one of mapTiles");
            ContentChecks.Positive(problems, $"{at}.cameraOrthoGraphicSize", m.cameraOrthoGraphicSize);
            if (!(m.deadZoneWidth >= 0f && m.deadZoneWidth <= 1f)) problems.Add($"{at}.deadZoneWidth must be 0 to 1, not {Num(m.deadZoneWidth)}");
            if (!(m.deadZoneHeight >= 0f && m.deadZoneHeight <= 1f)) problems.Add($"{at}.deadZoneHeight must be 0 to 1, not {Num(m.deadZoneHeight)}");
            if (!(m.winTime > 0f) || !float.IsFinite(m.winTime)) problems.Add($"{at}.winTime must be positive seconds, not {Num(m.winTime)}");
            if (string.IsNullOrEmpty(m.spawnCreepData)) problems.Add($"maps[{i}].spawnCreepData is missing: a map without creep waves plays empty");
            Schedule(problems, $"maps[{i}].spawnCreepData", m.spawnCreepData);
            Schedule(problems, $"maps[{i}].spawnBossData", m.spawnBossData);
            Schedule(problems, $"maps[{i}].spawnMiniBossData", m.spawnMiniBossData);
            Schedule(problems, $"maps[{i}].spawnSwarmCreepData", m.spawnSwarmCreepData);
        }
        Schedule(problems, "spawnCreepTestData", spawnCreepTestData);
        Schedule(problems, "spawnBossTestData", spawnBossTestData);
        Schedule(problems, "spawnMiniBossTestData", spawnMiniBossTestData);
        Schedule(problems, "spawnSwarmCreepTestData", spawnSwarmCreepTestData);
        if (winGameTimeTest <= 0) problems.Add($"winGameTimeTest must be positive seconds, not {winGameTimeTest}");
    }

    /// <summary>A schedule file named by a map: optional, but when named, a .json file under content/data.</summary>
    private static void Schedule(List<string> problems, string field, string file)
    {
        if (string.IsNullOrEmpty(file)) return;
        if (!ContentChecks.ContentPath(problems, field, file, ContentPaths.Data)) return;
        if (!file.EndsWith(".json", StringComparison.Ordinal)) problems.Add($"{field} {LogText.Quote(file)} must name a .json file");
        else if (!File.Exists(Path.Combine(ContentPaths.Data, file))) problems.Add($"{field} {LogText.Quote(file)} is not a file under content/data");
    }

    private static bool IsColor(string s)
    {
        if (s.Length != 7 || s[0] != '#') return false;
        for (int i = 1; i < 7; i++) if (!Uri.IsHexDigit(s[i])) return false;
        return true;
    }

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static readonly ContentSlot<MapData> Slot = new(FileName, "Map table not loaded, playing a single plain meadow", Fallback);

    /// <summary>
    /// The map table from content/data/maps.json. A file that cannot be read or fails its checks
    /// is logged and replaced by one plain meadow map, so a run can still be played.
    /// </summary>
    public static MapData Load() => Slot.Value;

    /// <summary>Forgets the loaded table (tests that change the file).</summary>
    public static void Reload() => Slot.Forget();

    public static MapData Fallback() => new()
    {
        mapTiles = [new MapTileData { id = "fallback_meadow", floor = "dngn/floor/grass/grass0", variantCount = 0 }],
        maps =
        [
            new Map
            {
                mapName = "Meadow", mapTemplate = "fallback_meadow", cameraOrthoGraphicSize = 10f,
                deadZoneWidth = 0.1f, deadZoneHeight = 0.1f, winTime = 1200f,
                isAllowSpawnTop = true, isAllowSpawnBottom = true, isAllowSpawnLeft = true, isAllowSpawnRight = true,
            },
        ],
    };
}
