/*
 * Builds a crowded scene in code and holds the components that run it. Build makes the camera,
 * floor and player, then the two halves of the crowd, and finally the panel and HUD, which need
 * the chasers and player already made. Wanderers write their transforms in Update, while chasers
 * steer physics bodies in FixedUpdate and correct their depth in LateUpdate. The player moves in
 * Update, and the floor and camera follow in LateUpdate, so they see its position for the same
 * frame.
 */
using System.Numerics;
using System.Text;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Bench;

/// <summary>
/// A character steered with keys, a gamepad or a mouse drag among a couple of thousand wandering
/// creatures, over a tiled floor, with a line of Vietnamese text and the frame rate: every piece of
/// the host under one frame, for the frame benchmark. It is no scene of the game's build list;
/// the benchmark registers it on its own host.
/// </summary>
public static class DemoScene
{
    /// <summary>Out of the way of the game's own build indices.</summary>
    public const int BuildIndex = 9;

    public static SceneDefinition Definition => new(BuildIndex, "Demo", Build);

    public const int WandererCount = 1000;
    public const int ChaserCount = 1000;

    public static readonly string[] CreepSprites =
    {
        "mon/animals/bat", "mon/animals/jackal", "mon/amorphous/azure_jelly", "mon/humanoids/goblin",
        "mon/undead/skeletons/skeleton_humanoid_medium", "mon/animals/wolf_spider", "mon/humanoids/orcs/orc_warrior",
        "mon/undead/ghoul", "mon/animals/hell_hound", "mon/humanoids/ogre",
    };

    public static void Build(Scene scene)
    {
        var atlas = GameHost.Current.Render.Atlas;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var floor = new GameObject("Floor");
        var floorSr = floor.AddComponent<SpriteRenderer>();
        floorSr.sprite = atlas.Get("dngn/floor/grass/grass0");
        floorSr.drawMode = SpriteDrawMode.Tiled;
        // The orthographic size of 8 shows 16 units of height, well inside these 40, which leaves
        // spare floor at the edges while it trails the player by up to one step.
        floorSr.size = new Vector2(26, 40);
        floorSr.sortingLayerName = "Background";
        floor.AddComponent<FollowXY>().Step = 1f;

        var player = new GameObject("Player");
        var psr = player.AddComponent<SpriteRenderer>();
        psr.sprite = atlas.Get("mon/humanoids/elves/deep_elf_sorcerer");
        psr.sortingLayerName = "Player";
        var mover = player.AddComponent<DemoPlayer>();
        mover.Speed = 4f;
        var prb = player.AddComponent<Rigidbody2D>();
        // Moved by its script alone: chasers can press against a kinematic body without pushing
        // it.
        prb.bodyType = RigidbodyType2D.Kinematic;
        player.AddComponent<CircleCollider2D>().radius = 0.4f;
        // The floor was made before the player, so its target can only be filled in here; until
        // then its LateUpdate does nothing.
        floor.GetComponent<FollowXY>()!.Target = player.Transform;
        camGo.AddComponent<FollowXY>().Target = player.Transform;

        var sprites = new Sprite?[CreepSprites.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = atlas.Get(CreepSprites[i]);
        var rng = GameHost.Current.Random;
        var crowd = new GameObject("Crowd");
        for (int i = 0; i < WandererCount; i++)
        {
            var go = new GameObject("Wanderer");
            go.Transform.SetParent(crowd.Transform, false);
            var r = rng.InsideUnitCircle * 30f;
            // Depth follows height: Y 5 gives Z 0.005 and Y -5 gives -0.005, so a creature lower
            // on the screen is nearer the camera at Z -10. Movement code has to keep this up after
            // each change of Y.
            go.Transform.Position = new Vector3(r.X, r.Y, r.Y / 1000f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = sprites[i % sprites.Length];
            sr.sortingLayerName = "Enemies";
            var w = go.AddComponent<Wanderer>();
            w.Speed = rng.Range(0.6f, 1.6f);
            w.Player = player.Transform;
        }

        // Half of the crowd chases the character for real: dynamic bodies that press on it and on each other.
        var chasers = new List<Chaser>(ChaserCount);
        for (int i = 0; i < ChaserCount; i++)
        {
            var go = new GameObject("Chaser");
            go.Transform.SetParent(crowd.Transform, false);
            // The radius starts at 6, so no chaser begins on top of the player at the origin.
            var r = rng.OnUnitCircle * rng.Range(6f, 30f);
            go.Transform.Position = new Vector3(r.X, r.Y, r.Y / 1000f);
            var sr = go.AddComponent<SpriteRenderer>();
            // Seven shares no factor with the ten sprites, so stepping by it still uses them all:
            // 0, 7, 4, 1, 8, 5, 2, 9, 6, 3.
            sr.sprite = sprites[(i * 7) % sprites.Length];
            sr.sortingLayerName = "Enemies";
            var rb = go.AddComponent<Rigidbody2D>();
            rb.mass = 1f;
            // With the player's 0.4, contact begins at 0.75 units between centres.
            go.AddComponent<CircleCollider2D>().radius = 0.35f;
            var c = go.AddComponent<Chaser>();
            c.Speed = rng.Range(1.2f, 2.4f);
            c.Player = player.Transform;
            chasers.Add(c);
        }
        // Called once the list is full, as the panel's slider and toggle act on these chasers.
        DemoPlayground.Build(player.Transform, chasers);

        var hud = new GameObject("Demo HUD");
        hud.AddComponent<DemoHud>().Player = mover;
    }
}

/// <summary>Moves with the joystick source and faces where it goes.</summary>
public sealed class DemoPlayer : Component
{
    public float Speed = 4f;
    private SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        var dir = GameHost.Current.Joystick.Direction;
        // Standing still leaves the sprite facing the way it last went.
        if (dir == Vector2.Zero) return;
        var p = Transform.Position;
        // The direction is not normalised here, so its length scales the speed: a length of 0.5 at
        // speed 4 covers about 0.033 units in 1/60 s.
        var np = new Vector2(p.X, p.Y) + dir * Speed * Time.deltaTime;
        Transform.Position = new Vector3(np.X, np.Y, np.Y / 1000f);
        if (_sr is not null && MathF.Abs(dir.X) > 0.001f) _sr.flipX = dir.X < 0;
    }
}

/// <summary>Keeps an object over its target, snapped to a step (a floor that never ends).</summary>
public sealed class FollowXY : Component
{
    public Transform? Target;
    /// <summary>
    /// Zero, the default, follows the target exactly, as the camera does.
    /// </summary>
    public float Step;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var t = Target.Position;
        float x = t.X, y = t.Y;
        // Floor rounds downwards on both sides of zero: with a step of 1, 3.7 becomes 3 and -0.2
        // becomes -1. Truncating would make the cell around zero twice as wide.
        if (Step > 0) { x = MathF.Floor(x / Step) * Step; y = MathF.Floor(y / Step) * Step; }
        var p = Transform.Position;
        // Its own Z is kept, so the camera stays at -10 whatever the player's depth.
        Transform.Position = new Vector3(x, y, p.Z);
    }
}

/// <summary>Drifts about, a little drawn to the player, bobbing as it walks.</summary>
public sealed class Wanderer : Component
{
    public float Speed = 1f;
    public Transform? Player;
    private Vector2 _heading;
    /// <summary>
    /// Seconds left on the current heading; it starts at zero, so the first Update already picks
    /// one.
    /// </summary>
    private float _turnIn;
    private float _phase;
    private SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        // A random start within one full turn (about 2π) keeps the crowd from bobbing in unison.
        _phase = Rng.Range(0f, 6.28f);
        _heading = Rng.onUnitCircle;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _turnIn -= dt;
        var p = Transform.Position;
        var pos = new Vector2(p.X, p.Y);
        if (_turnIn <= 0f)
        {
            _turnIn = Rng.Range(1f, 3f);
            var toPlayer = Player is null ? Vector2.Zero : Player.Position2 - pos;
            float d = toPlayer.Length();
            _heading = Rng.onUnitCircle;
            // A random unit vector is mixed with a pull towards the player. Beyond 18 units the
            // pull of 1.5 outweighs it, so the new heading always has a part towards the player;
            // nearer, 0.4 still allows walking away. The distance check avoids dividing by almost
            // zero.
            if (d > 0.01f) _heading = Vector2.Normalize(_heading + toPlayer / d * (d > 18f ? 1.5f : 0.4f));
        }
        pos += _heading * Speed * dt;
        Transform.Position = new Vector3(pos.X, pos.Y, pos.Y / 1000f);
        _phase += dt * 8f * Speed;
        float bob = 1f + 0.06f * MathF.Sin(_phase);
        // Width is the inverse of height, so the sprite stretches and squashes by about 6 percent
        // while its area stays the same.
        Transform.LocalScale = new Vector3(1f / bob, bob, 1f);
        if (_sr is not null) _sr.flipX = _heading.X < 0;
    }
}

/// <summary>Walks straight at the player every physics step; the physics keeps the crowd apart.</summary>
public sealed class Chaser : Component
{
    public float Speed = 2f;
    public float SpeedScale = 1f;
    public bool Chasing = true;
    public Transform? Player;
    private Rigidbody2D? _rb;
    private SpriteRenderer? _sr;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody2D>();
        _sr = GetComponent<SpriteRenderer>();
    }

    protected override void FixedUpdate()
    {
        if (Player is null || _rb is null || !Chasing) return;
        var pos = _rb.position;
        var to = Player.Position2 - pos;
        float d = to.Length();
        float step = Speed * SpeedScale * Time.fixedDeltaTime;
        // When the player is within one step, the target is the player's position itself, which
        // prevents overshooting and a division by zero. At speed 2, scale 1 and 0.02 s a step is
        // 0.04 units: from 0.03 away it lands there, from 3 away it advances 0.04.
        var next = d <= step || d < 1e-5f ? Player.Position2 : pos + to / d * step;
        // Moving through the body, not the transform, lets the physics resolve contacts in the
        // crowd.
        _rb.MovePosition(next);
        if (_sr is not null && MathF.Abs(to.X) > 0.001f) _sr.flipX = to.X < 0;
    }

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        // Physics steers only X and Y, so depth is restored here; the comparison spares chasers
        // that have not changed height a transform write.
        if (p.Z != p.Y / 1000f) Transform.Position = new Vector3(p.X, p.Y, p.Y / 1000f);
    }
}

/// <summary>Demo overlay: a title, a line of Vietnamese and the frame rate; the floating joystick when dragged.</summary>
public sealed class DemoHud : Component, IOverlayDrawer
{
    public DemoPlayer? Player;
    /// <summary>
    /// One builder is reused and drawn directly, so the text needs no new string each frame.
    /// </summary>
    private readonly StringBuilder _fps = new(32);
    private float _acc;
    private int _frames;

    public int OverlayOrder => 100;

    protected override void OnEnable()
    {
        GameHost.Current.Render.AddOverlay(this);
        _fps.Clear().Append("FPS --");
    }

    protected override void OnDisable() => GameHost.Current.Render.RemoveOverlay(this);

    protected override void Update()
    {
        // Unscaled time keeps the rate right when the game is slowed or paused.
        _acc += Time.unscaledDeltaTime;
        _frames++;
        if (_acc >= 0.5f)
        {
            // An average over at least half a second: 31 frames in 0.516 s read as 60.
            int fps = (int)MathF.Round(_frames / _acc);
            _fps.Clear().Append("FPS ").Append(fps).Append("  ·  ").Append(GameHost.Current.Render.RendererCount).Append(" sprites");
            _acc = 0; _frames = 0;
        }
    }

    public void DrawOverlay(OverlayList list)
    {
        var atlas = GameHost.Current.Render.Atlas;
        var white = atlas.Get("builtin/white");
        list.Sprite(white, new RectF(0, 0, OverlayList.ReferenceWidth, 250), new Color(0, 0, 0, 0.45f));
        list.Text("GLIMMER VIGIL", "display", 84, new Vector2(540, 30), new Color(1f, 0.85f, 0.35f), TextAlign.Center, Color.black, 4);
        list.Text("Chào mừng! Hãy sống sót qua đêm dài — Tiếng Việt: ắ ằ ẳ ẵ ặ đ Đ ơ ư", "body", 38, new Vector2(540, 135), Color.white, TextAlign.Center);
        list.Text(_fps, "semibold", 36, new Vector2(540, 190), new Color(0.7f, 1f, 0.7f), TextAlign.Center);
        list.Text(LocalizationTable.Translate("Demo_Controls"), "body", 30, new Vector2(540, 1870), new Color(1, 1, 1, 0.8f), TextAlign.Center, Color.black, 2);
    }
}
