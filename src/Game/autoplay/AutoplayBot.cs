using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.Autoplay;

/// <summary>
/// Plays a run like a careful player: each frame it looks at a ring of directions, scores each by
/// how crowded the spot a short walk that way is (creeps and their shots count against it, the
/// nearer the worse), by the droplets and pickups near it and by the way to a minion cage or a gold chest, and eases its heading toward the
/// best, so the character does not twitch between two near-equal choices. It steers through the
/// joystick's override, answers the screens that wait for the player, and ends the program a
/// moment after the run is over when told to.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const int DirectionCount = 16;

    /// <summary>How far ahead a direction is judged, in world units (about two thirds of a second of walking).</summary>
    public float lookAhead = 2.2f;
    /// <summary>Creeps farther than this are not weighed.</summary>
    public float dangerRadius = 7f;
    /// <summary>Pickups farther than this are not weighed.</summary>
    public float itemRadius = 8f;
    /// <summary>How much a pickup near a spot offsets a creep near it.</summary>
    public float itemWeight = 0.35f;
    /// <summary>How strongly the oldest minion cage on the field draws the bot, however far it is.</summary>
    public float cageWeight = 0.6f;
    /// <summary>Collector style: how far it looks for droplets to walk to.</summary>
    public float collectRadius = 12f;
    /// <summary>Collector style: how strongly the nearest droplet draws it, against the creeps on the way.</summary>
    public float collectWeight = 1.2f;
    /// <summary>A small reward for keeping the current heading, so ties do not flip it.</summary>
    public float keepHeading = 0.08f;
    /// <summary>How fast the heading turns toward the chosen direction, in radians a second.</summary>
    public float turnRate = 9f;
    /// <summary>Real seconds a waiting screen is left on show before the bot answers it.</summary>
    public float answerDelay = 0.35f;
    /// <summary>Real seconds between the end of the run and the quit, or the way home.</summary>
    public float quitDelay = 1f;
    /// <summary>Real seconds the bot waits for the result screen before it goes home without one.</summary>
    public float homeTimeout = 30f;

    private static readonly Vector2[] Directions = MakeDirections();

    private readonly Collider2D[] _threats = new Collider2D[512];
    private readonly Collider2D[] _items = new Collider2D[512];
    private Vector2 _heading = Vector2.UnitX;
    private float _screenWait;
    private float _overFor = -1f;
    private bool _wentHome;
    private Key _pressed = Key.None;
    private int _threatMask, _itemMask, _lastThreats;

    /// <summary>The direction the bot steers now (unit length, or zero while it stands).</summary>
    public Vector2 Heading => _heading;

    /// <summary>Set once the bot has seen the run end.</summary>
    public bool RunOver => _overFor >= 0f;

    /// <summary>Adds the bot to the run being built when the boot options ask for it.</summary>
    public static AutoplayBot? AddIfWanted()
    {
        var options = GameHost.Current.GetService<BootOptions>();
        if (options is null || !(options.Autoplay || options.Unattended)) return null;
        return new GameObject("Autoplay").AddComponent<AutoplayBot>();
    }

    private static Vector2[] MakeDirections()
    {
        var d = new Vector2[DirectionCount];
        for (int i = 0; i < d.Length; i++)
        {
            float a = i * (MathF.PI * 2f / DirectionCount);
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }

    // Gold chests on the field, oldest first, as the HUD's edge arrow follows them.
    private readonly List<Transform> _chests = new();
    private Action<Progression.GoldenChestItem>? _onChest, _onChestGone;

    protected override void OnDestroy()
    {
        Progression.GoldenChestItem.OnSpawnChest -= _onChest;
        Progression.GoldenChestItem.OnDestroyChest -= _onChestGone;
    }

    protected override void Awake()
    {
        _onChest = c => { if (!_chests.Contains(c.Transform)) _chests.Add(c.Transform); };
        _onChestGone = c => _chests.Remove(c.Transform);
        Progression.GoldenChestItem.OnSpawnChest += _onChest;
        Progression.GoldenChestItem.OnDestroyChest += _onChestGone;
        _threatMask = LayerSetup.TargetMask | (1 << LayerSetup.EnemyProjectile);
        _itemMask = 1 << LayerSetup.Item;
        Log.Info(AutoplaySettings.Current.Steer ? "Autoplay: the bot plays this run."
            : "Nobody plays this headless run: the character stands still and the screens that wait for a player get the bot's answer.");
    }

    protected override void OnDisable()
    {
        if (GameHost.HasCurrent) GameHost.Current.Joystick.Override = null;
        ReleaseKey();
    }

    protected override void Update()
    {
        ReleaseKey();
        float realDelta = Time.unscaledDeltaTime;
        if (WatchForTheEnd(realDelta)) return;
        if (AnswerScreens(realDelta)) return;

        var joystick = GameHost.Current.Joystick;
        var player = GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        if (player is null || !player.IsAlive || player.IsDied)
        {
            joystick.Override = Vector2.Zero;
            return;
        }
        if (Time.timeScale <= 0f) return;
        if (!AutoplaySettings.Current.Steer)
        {
            joystick.Override = null;
            Report(player);
            return;
        }
        Steer(player.Transform.Position2, Time.deltaTime);
        joystick.Override = _heading;
        Report(player);
    }

    // ---- steering

    private Transform? OldestChest()
    {
        while (_chests.Count > 0 && !(_chests[0].GameObject.IsAlive && _chests[0].GameObject.ActiveInHierarchy)) _chests.RemoveAt(0);
        return _chests.Count > 0 ? _chests[0] : null;
    }

    /// <summary>Scores the ring of directions around <paramref name="at"/> and turns the heading toward the best.</summary>
    public void Steer(Vector2 at, float deltaTime)
    {
        int threats = Physics2D.OverlapCircleNonAlloc(at, dangerRadius + lookAhead, _threats, _threatMask);
        bool collector = AutoplaySettings.Current.Collector;
        int items = Physics2D.OverlapCircleNonAlloc(at, collector ? collectRadius : itemRadius, _items, _itemMask);
        _lastThreats = threats;

        // A collector walks to the nearest droplet as a person after the gems does.
        var toGem = Vector2.Zero;
        if (collector)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i < items; i++)
            {
                var d = _items[i].bounds.Center - at;
                float d2 = d.LengthSquared();
                if (d2 < nearest && d2 > 1e-6f)
                {
                    nearest = d2;
                    toGem = d;
                }
            }
            if (nearest < float.MaxValue) toGem /= MathF.Sqrt(nearest);
        }

        // A cage is worth a detour: it is walked toward unless the creeps on the way say otherwise;
        // with no cage on the field, a gold chest is (the wheel it opens is a player's best prize).
        var toCage = Vector2.Zero;
        var cages = CageController.Live;
        var goal = cages.Count > 0 ? cages[0].Transform : OldestChest();
        if (goal is not null)
        {
            var d = goal.Position2 - at;
            float length = d.Length();
            if (length > 1e-3f) toCage = d / length;
        }

        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int k = 0; k < Directions.Length; k++)
        {
            var dir = Directions[k];
            var spot = at + dir * lookAhead;
            float danger = 0f;
            for (int i = 0; i < threats; i++)
            {
                var b = _threats[i].bounds;
                var c = b.Center;
                float size = (b.Max.X - b.Min.X) * 0.5f;
                float d = Vector2.Distance(spot, c) - size;
                if (d < 0.1f) d = 0.1f;
                danger += 1f / (d * d + 0.25f);
                // Walking through a creep to get past it is worse than its distance at the end says.
                var toward = c - at;
                float along = Vector2.Dot(toward, dir);
                if (along > 0f && along < lookAhead + size)
                {
                    float side = MathF.Abs(toward.X * dir.Y - toward.Y * dir.X);
                    if (side < size + 0.6f) danger += 2f;
                }
            }
            float pull = 0f;
            for (int i = 0; i < items; i++)
            {
                float d2 = Vector2.DistanceSquared(spot, _items[i].bounds.Center);
                pull += 1f / (d2 + 1f);
            }
            float score = -danger + itemWeight * pull + cageWeight * Vector2.Dot(dir, toCage) + keepHeading * Vector2.Dot(dir, _heading)
                + collectWeight * Vector2.Dot(dir, toGem);
            if (score > bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        if (best < 0) return;
        _heading = TurnToward(_heading, Directions[best], turnRate * deltaTime);
    }

    /// <summary>Turns unit vector <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    public static Vector2 TurnToward(Vector2 from, Vector2 to, float maxRadians)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        float angle = MathF.Atan2(cross, Vector2.Dot(from, to));
        if (MathF.Abs(angle) <= maxRadians) return to;
        // Straight behind has no side to turn to: take the left.
        float step = angle >= 0f ? maxRadians : -maxRadians;
        float c = MathF.Cos(step), s = MathF.Sin(step);
        var r = new Vector2(from.X * c - from.Y * s, from.X * s + from.Y * c);
        return Vector2.Normalize(r);
    }

    private int _reportedSecond;

    /// <summary>A line every half minute of the run, so a soak's log tells how a death came about.</summary>
    private void Report(PlayerBase player)
    {
        int second = GameplayManager.Instance?.currentGameTime ?? 0;
        if (second == _reportedSecond || second % 30 != 0) return;
        _reportedSecond = second;
        Log.Info($"Autoplay: second {second}, health {player.currentHp}/{player.maxHp.Value:F0}, level {player.Level}, {_lastThreats} creeps within {dangerRadius + lookAhead:F0} units.");
    }

    // ---- screens

    /// <summary>Answers one waiting screen after a short look at it; true while a screen holds the run.</summary>
    private bool AnswerScreens(float realDelta)
    {
        var choices = GameHost.Current.GetService<AutoplayChoices>();
        if (choices is not null)
        {
            choices.Prune();
            for (int i = 0; i < choices.Count; i++)
            {
                if (choices[i] is not IAutoplayCover { Covers: true }) continue;
                var cover = choices[i];
                if (cover.IsAwaitingChoice && Wait(realDelta)) Answer(cover);
                return true;
            }
            for (int i = 0; i < choices.Count; i++)
            {
                var screen = choices[i];
                if (!screen.IsAwaitingChoice) continue;
                if (Wait(realDelta)) Answer(screen);
                return true;
            }
        }
        return AnswerKnownScreens(realDelta);
    }

    private bool Wait(float realDelta)
    {
        _screenWait += realDelta;
        if (_screenWait < answerDelay) return false;
        _screenWait = 0f;
        return true;
    }

    private static void Answer(IAutoplayChoice screen)
    {
        int n = screen.OptionCount;
        if (n <= 0) return;
        int pick = 0;
        switch (screen.Question)
        {
            case AutoplayQuestion.LevelUpCard:
                pick = PickCard(screen, AutoplaySettings.Current.SkillPreference);
                break;
            case AutoplayQuestion.Revive:
                pick = PickRevive(screen, AutoplaySettings.Current.TakeRevives);
                break;
        }
        if (!screen.TryChoose(pick) && pick != 0) screen.TryChoose(0);
    }

    /// <summary>The card ranked first by <paramref name="preference"/>; the leftmost when none is listed.</summary>
    public static int PickCard(IAutoplayChoice screen, string[] preference)
    {
        int pick = 0, rank = int.MaxValue;
        for (int i = 0; i < screen.OptionCount; i++)
        {
            int r = Array.IndexOf(preference, screen.OptionId(i));
            if (r < 0) r = preference.Length;
            if (r < rank) { rank = r; pick = i; }
        }
        return pick;
    }

    /// <summary>"revive" when it is wanted and offered, else "decline" (else the first answer).</summary>
    public static int PickRevive(IAutoplayChoice screen, bool takeRevives)
    {
        int revive = -1, decline = -1;
        for (int i = 0; i < screen.OptionCount; i++)
        {
            var id = screen.OptionId(i);
            if (id == "revive") revive = i;
            else if (id == "decline") decline = i;
        }
        if (takeRevives && revive >= 0) return revive;
        return decline >= 0 ? decline : 0;
    }

    /// <summary>
    /// The screens of the run that do not answer the bot themselves: the revive offers through
    /// their buttons' actions, the level-up cards, the wheel and the minion notice by the keys they take (1, then Enter).
    /// </summary>
    private bool AnswerKnownScreens(float realDelta)
    {
        var ui = GameplayUI.Instance;
        if (ui is null || !ui.IsAlive) { _screenWait = 0f; return false; }
        bool takeRevives = AutoplaySettings.Current.TakeRevives;

        var revive = ui.m_UI_Revive;
        if (IsOpen(revive) && !AnswersItself(revive))
        {
            if (!Wait(realDelta)) return true;
            bool byCoin = revive!.IsOfferByCoin && revive.currentReviveCoin >= revive.reviveCoinNeed;
            bool byVideo = revive.reviveByAdButton is { interactable: true } b && b.GameObject.ActiveInHierarchy;
            if (takeRevives && byCoin) revive.On_Revive_By_Coin_Button_Clicked();
            else if (takeRevives && byVideo) revive.On_Revive_By_Ad_Button_Clicked();
            else revive.On_Cancel_Revive_Button_Click();
            return true;
        }
        var retry = ui.m_UI_Retry_Revive;
        if (IsOpen(retry) && !AnswersItself(retry))
        {
            if (!Wait(realDelta)) return true;
            if (takeRevives && retry!.retryButton is { interactable: true }) retry.On_Click_Retry_Button();
            else retry!.On_Click_Cancel_Button();
            return true;
        }
        if (PressOnScreen(ui.m_UI_Select_Skill, Key.D1, realDelta)) return true;
        if (PressOnScreen(ui.m_UI_Lucky_Wheel, Key.Enter, realDelta)) return true;
        if (PressOnScreen(ui.m_UI_Minion, Key.Enter, realDelta)) return true;
        _screenWait = 0f;
        return false;
    }

    private bool PressOnScreen(Base_UI? screen, Key key, float realDelta)
    {
        if (!IsOpen(screen) || AnswersItself(screen)) return false;
        if (Wait(realDelta))
        {
            GameHost.Current.Input.SetKey(key, true);
            _pressed = key;
        }
        return true;
    }

    private void ReleaseKey()
    {
        if (_pressed == Key.None || !GameHost.HasCurrent) return;
        GameHost.Current.Input.SetKey(_pressed, false);
        _pressed = Key.None;
    }

    // A screen on the choice list is answered there, not by its buttons or keys.
    private static bool AnswersItself(object? screen) => screen is IAutoplayChoice;

    private static bool IsOpen(Base_UI? screen) => screen is { IsAlive: true, isUIOpening: true } && screen.GameObject.ActiveInHierarchy;

    // ---- the end

    /// <summary>
    /// True once the run is over. A session of nights goes home a moment later (the result's OK,
    /// after closing the advertisement in front of it); else the program quits when the settings
    /// say so.
    /// </summary>
    private bool WatchForTheEnd(float realDelta)
    {
        if (_overFor < 0f)
        {
            if (!RunFigures.IsRunOver()) return false;
            _overFor = 0f;
            GameHost.Current.Joystick.Override = Vector2.Zero;
            Log.Info($"Autoplay: the run is over ({RunFigures.CurrentResult()}).");
        }
        _overFor += realDelta;
        var settings = AutoplaySettings.Current;
        if (settings.Nights > 0)
        {
            if (_overFor >= quitDelay && !_wentHome) GoHome(realDelta);
            return true;
        }
        if (settings.QuitWhenRunEnds && _overFor >= quitDelay && !GameHost.Current.Application.QuitRequested)
        {
            Log.Info("Autoplay: quitting after the run.");
            GameHost.Current.Application.Quit();
        }
        return true;
    }

    private void GoHome(float realDelta)
    {
        // The advertisement after a result stands in front of it: closed first, as a player would.
        var choices = GameHost.Current.GetService<AutoplayChoices>();
        if (choices is not null)
        {
            choices.Prune();
            for (int i = 0; i < choices.Count; i++)
            {
                if (choices[i] is not IAutoplayCover { Covers: true }) continue;
                if (choices[i].IsAwaitingChoice && Wait(realDelta)) Answer(choices[i]);
                return;
            }
        }
        var result = GameplayUI.Instance?.m_UI_Win_Lose;
        bool shown = result is { IsAlive: true, isUIOpening: true } && result.GameObject.ActiveInHierarchy;
        if (!shown && _overFor < quitDelay + homeTimeout) return;
        if (!shown) Log.Warning($"Autoplay: no result screen {homeTimeout:F0} s after the run ended; going home without it.");
        else if (!Wait(realDelta)) return;
        _wentHome = true;
        var nights = AutoplayNights.Current;
        nights.EndNight();
        Log.Info($"Autoplay: night {nights.Played} of {AutoplaySettings.Current.Nights} over ({RunFigures.CurrentResult()}); going home.");
        if (shown) result!._Btn_Ok_OnClick();
        else
        {
            GameplayTime.UnPauseGame();
            ScreenServices.Load_Previous_Scene();
        }
    }
}
