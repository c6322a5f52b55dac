using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;

namespace GlimmerVigil.Player;

/// <summary>One skin: the tile drawn and how lively its figure moves.</summary>
public sealed class PlayerSkinData
{
    public required string name;
    public required string sprite;
    /// <summary>Running steps per second of the figure's hop.</summary>
    public float runStepRate = 3.2f;
    public float runLeanDegrees = 7f;
}

/// <summary>The character's numbers and its skins, from content/data/player.json.</summary>
public sealed class PlayerData : IValidatable
{
    public const string FileName = "player.json";

    public float maxHp = 100f;
    /// <summary>Distance per physics step: 150 at 0.02 s is 3 units a second.</summary>
    public float speed = 150f;
    public float damage = 1f;
    public float skillCountDown = 1f;
    public float skillDuration = 1f;
    public float skillSizeA = 1f;
    public float bodyRadius = 0.35f;
    public float mass = 5f;
    public float pickupRadius = 1.6f;
    /// <summary>Follow slots around the character, as offsets (x, y).</summary>
    public float[][] followSlots = [];
    /// <summary>By skin number; number 2 is also the tutorial's character.</summary>
    public PlayerSkinData[] skins = [];

    public void Validate(List<string> problems)
    {
        ContentChecks.Positive(problems, nameof(maxHp), maxHp);
        ContentChecks.Positive(problems, nameof(speed), speed);
        ContentChecks.Positive(problems, nameof(damage), damage);
        ContentChecks.Positive(problems, nameof(skillCountDown), skillCountDown);
        ContentChecks.Positive(problems, nameof(skillDuration), skillDuration);
        ContentChecks.Positive(problems, nameof(skillSizeA), skillSizeA);
        ContentChecks.Positive(problems, nameof(bodyRadius), bodyRadius);
        ContentChecks.Positive(problems, nameof(mass), mass);
        if (ContentChecks.Positive(problems, nameof(pickupRadius), pickupRadius)
            && pickupRadius + ItemTemplates.DropletRadius >= SpawnExpByTime.StartClearRange)
        {
            // A reach that touches the ring of start droplets takes some on the first frame, and
            // enough of them open the run on a level-up choice before anything has moved.
            problems.Add($"pickupRadius must stay below {LogText.Number(SpawnExpByTime.StartClearRange - ItemTemplates.DropletRadius)} "
                + $"(the start droplets lie {LogText.Number(SpawnExpByTime.StartClearRange)} units out or more), not {LogText.Number(pickupRadius)}");
        }
        if (skins.Length < 3) problems.Add($"skins: at least 3 are needed (number 2 is the tutorial's), not {skins.Length}");
        for (int i = 0; i < skins.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(skins[i].sprite)) problems.Add($"skins[{i}] ({skins[i].name}).sprite is empty");
            if (!(skins[i].runStepRate > 0f)) problems.Add($"skins[{i}] ({skins[i].name}).runStepRate must be positive");
        }
        for (int i = 0; i < followSlots.Length; i++)
        {
            if (followSlots[i] is not { Length: 2 } s || !float.IsFinite(s[0]) || !float.IsFinite(s[1]))
                problems.Add($"followSlots[{i}] must be two numbers [x, y]");
        }
    }

    private static readonly ContentSlot<PlayerData> Slot = new(FileName, "Character data not loaded, playing the built-in character", () => new PlayerData
    {
        skins =
        [
            new PlayerSkinData { name = "Sorcerer", sprite = "mon/humanoids/elves/deep_elf_sorcerer" },
            new PlayerSkinData { name = "Sorcerer", sprite = "mon/humanoids/elves/deep_elf_sorcerer" },
            new PlayerSkinData { name = "Sorcerer", sprite = "mon/humanoids/elves/deep_elf_sorcerer" },
        ],
    });

    /// <summary>The character's data; a bad file is logged and the built-in numbers are used.</summary>
    public static PlayerData Load() => Slot.Value;
}
