using GlimmerVigil.Progression;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The character templates, one per skin, from content/data/player.json. The character is a
/// dynamic body with one solid circle on the player layer (creeps press on it and hurt it on
/// contact); its figure, shadow, health bar, pickup trigger and follow slots are children.
/// </summary>
public static class PlayerTemplates
{
    public const float FigureFeet = -0.45f;

    /// <summary>The character's sorting layer: over the creeps, the spells and the effects, under the world's bars and numbers.</summary>
    public const string HeroLayer = "Foreground";
    // A thick bar in a black rim reads at a glance in the middle of the character's own effects.
    public const float BarWidth = 1.1f;
    public const float BarHeight = 0.18f;
    public const float BarY = -0.64f;

    public static readonly Color BarFill = new(1f, 0.22f, 0.24f);
    public static readonly Color BarBack = new(0.02f, 0.01f, 0.02f, 0.95f);

    /// <summary>One template per skin, in skin order; for the tutorial run each is a tutorial character.</summary>
    public static Template[] CreateAll(bool tutorial = false)
    {
        var data = PlayerData.Load();
        var templates = new Template[data.skins.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy, each
            // template would see the final i; with three skins that is 3, which Build clamps to 2,
            // so each character would wear the last skin.
            int skin = i;
            templates[i] = new Template($"Character {data.skins[i].name}", () => Build(data, skin, tutorial));
        }
        return templates;
    }

    // The curve asset holds the run's experience; one per host (the running game), reset when the
    // character is enabled. Hosts side by side (tests) each count their own.
    private sealed class Experience
    {
        public readonly DataXPReceive Curve = XPContent.Load(XPContent.PlayerFile);
        public readonly CanReceiveXPRuntimeSet Receivers = new();
    }

    public static DataXPReceive PlayerExperience => GameHost.Current.GetOrAddSystem(static _ => new Experience()).Curve;

    /// <summary>The receivers that area-less granters serve.</summary>
    public static CanReceiveXPRuntimeSet ReceiverSet => GameHost.Current.GetOrAddSystem(static _ => new Experience()).Receivers;

    public static GameObject Build(PlayerData data, int skin, bool tutorial = false)
    {
        var atlas = GameHost.Current.Render.Atlas;
        var look = data.skins[Math.Clamp(skin, 0, data.skins.Length - 1)];

        var root = new GameObject("Player") { Layer = LayerSetup.Player, Tag = "Player" };
        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = data.mass;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.radius = data.bodyRadius;
        PlayerBase player = tutorial ? root.AddComponent<TutorialCharacter>() : root.AddComponent<NormalCharacter>();
        player._rigidbody2D = body;
        player._collider = collider;
        player.speed = new CharacterStat(data.speed);
        player.damage = new CharacterStat(data.damage);
        player.maxHp = new CharacterStat(data.maxHp);
        player.skillCountDown = new CharacterStat(data.skillCountDown);
        player.skillDuration = new CharacterStat(data.skillDuration);
        player.skillSizeA = new CharacterStat(data.skillSizeA);
        player.enemyLayer = LayerSetup.TargetMask;
        var xp = root.AddComponent<XPReceiver>();
        xp.xpCalculationMethod = PlayerExperience;
        xp.canReceiveXPSet = ReceiverSet;
        xp.resetXPOnEnable = true;
        player.xPReceiver = xp;

        var shadow = TemplateParts.Child(root, "Shadow", new Vector3(0f, FigureFeet + 0.04f, 0f));
        shadow.Transform.LocalScale = new Vector3(0.8f, 0.28f, 1f);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.sprite = atlas.Get("builtin/softdisc");
        shadowRenderer.color = new Color(0f, 0f, 0f, 0.45f);
        shadowRenderer.sortingLayerName = "Ground";

        var figure = TemplateParts.Child(root, "Skeleton", new Vector3(0f, FigureFeet, 0f));
        var renderer = figure.AddComponent<SpriteRenderer>();
        var sprite = atlas.Get(look.sprite);
        if (sprite is null) Log.Warning($"Character skin '{look.name}': no sprite '{look.sprite}'.");
        renderer.sprite = sprite is null ? null : CharacterVisual.FeetPivot(sprite);
        // Above every spell and effect, its own included, and above the crowd: the player never
        // loses sight of the character in its fire, orbs and boomerangs or in the tutorial's horde.
        renderer.sortingLayerName = HeroLayer;
        var visual = figure.AddComponent<CharacterVisual>();
        visual.spriteRenderer = renderer;
        var animator = figure.AddComponent<CharacterAnimator>();
        animator.pose = figure.Transform;
        animator.visual = visual;
        animator.runStepRate = look.runStepRate;
        animator.runLeanDegrees = look.runLeanDegrees;
        figure.AddComponent<UpdateLayerSort>();
        player.skeletonVisual = visual;
        player.skeletonAnimator = animator;

        player.healthBar = BuildHealthBar(root, atlas);

        var picker = TemplateParts.Child(root, "ItemPicker", Vector3.Zero);
        picker.Layer = LayerSetup.PlayerPickup;
        var pickRange = picker.AddComponent<CircleCollider2D>();
        pickRange.radius = data.pickupRadius;
        pickRange.isTrigger = true;
        var itemPicker = picker.AddComponent<ItemPicker>();
        itemPicker.player = player;
        player.itemPicker = itemPicker;

        var slots = new Transform[data.followSlots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = data.followSlots[i];
            slots[i] = TemplateParts.Child(root, $"FollowSlot {i}", new Vector3(s[0], s[1], 0f)).Transform;
        }
        player.followTargets = slots;
        return root;
    }

    private static PlayerHealthBar BuildHealthBar(GameObject root, SpriteAtlas atlas) =>
        HealthBar(root, atlas, BarY, BarWidth, BarHeight, BarFill, BarBack);

    /// <summary>
    /// A health bar in the world at <paramref name="y"/> under or over its owner: a dark rim and a
    /// fill that shortens toward the left. The character wears one; so does every mini-boss.
    /// </summary>
    public static PlayerHealthBar HealthBar(GameObject root, SpriteAtlas atlas, float y, float width, float height, Color fillColor, Color backColor)
    {
        var white = atlas.Get("builtin/white");
        var bar = TemplateParts.Child(root, "HealthBar", new Vector3(0f, y, 0f));
        var healthBar = bar.AddComponent<PlayerHealthBar>();

        var back = TemplateParts.Child(bar, "Back", Vector3.Zero);
        back.Transform.LocalScale = new Vector3(width + 0.1f, height + 0.09f, 1f);
        var backRenderer = back.AddComponent<SpriteRenderer>();
        backRenderer.sprite = white?.With(pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 4f);
        backRenderer.color = backColor;
        backRenderer.sortingLayerName = "WorldUI";

        // Pivoted at its left edge: the health fraction shortens it toward the left.
        var fillHolder = TemplateParts.Child(bar, "FillHolder", new Vector3(-width / 2f, 0f, 0f));
        var fill = TemplateParts.Child(fillHolder, "Fill", Vector3.Zero);
        var fillRenderer = fill.AddComponent<SpriteRenderer>();
        fillRenderer.sprite = white?.With(pivot: new Vector2(0f, 0.5f), pixelsPerUnit: 4f);
        fillRenderer.color = fillColor;
        fillRenderer.sortingLayerName = "WorldUI";
        fillRenderer.sortingOrder = 1;
        fillHolder.Transform.LocalScale = new Vector3(width, height, 1f);
        healthBar.fillSprite = fill.Transform;
        return healthBar;
    }

}
