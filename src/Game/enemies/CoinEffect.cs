using System.Collections;
using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Coins that fly from a point of a screen into a coin counter, the counter climbing as they land.
/// Positions are reference pixels of the canvas; the coins are children of this object, which
/// should cover the canvas so they draw over the screen they fly across. Everything runs on real
/// time, so the effect plays while a run is paused.
/// </summary>
public sealed class CoinEffect : Component
{
    /// <summary>Where coins start when the caller gives no point.</summary>
    public RectTransform? m_Pos_Start;
    /// <summary>The counter that counts up.</summary>
    public Text? coinUIText;
    /// <summary>One flying coin; an interface object with a rect transform.</summary>
    public Template? animatedCoinTemplate;
    /// <summary>Where the coins fly to.</summary>
    public Transform? target;
    public int maxCoins = 10;
    public float minAnimationDuration = 0.5f;
    public float maxAnimationDuration = 1f;
    public Ease easeType = Ease.InOutQuad;
    /// <summary>Horizontal scatter of the start points, in reference pixels.</summary>
    public float spread = 100f;
    /// <summary>Real seconds before the coins set off.</summary>
    public float delayShowTime;
    /// <summary>The flight's end, in reference pixels.</summary>
    public Vector3 targetPosition;

    private readonly Queue<RectTransform> coinQueue = new();
    private bool isRunningEffect;
    private Action? m_Anim_Done;
    private int coinNumber;
    private Flight? _latest;
    private int _running;
    private bool _targetOnField;

    public bool IsRunningEffect => isRunningEffect;

    /// <summary>The value shown; setting it writes it into the counter.</summary>
    public int CoinNumber
    {
        get => coinNumber;
        set
        {
            coinNumber = value;
            if (coinUIText is not null) coinUIText.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Idle coins ready to fly.</summary>
    public int IdleCoins => coinQueue.Count;

    protected override void Awake()
    {
        if (target is not null) targetPosition = PointOf(target);
        PrepareCoins();
    }

    public void PrepareCoins()
    {
        if (animatedCoinTemplate is null) return;
        for (int i = 0; i < maxCoins; i++)
        {
            var coin = animatedCoinTemplate.Instantiate(Transform);
            coin.SetActive(false);
            var rt = coin.GetComponent<RectTransform>();
            if (rt is null)
            {
                Log.Warning($"Coin template '{animatedCoinTemplate.Name}' has no rect transform; the coin effect shows no coins.");
                Objects.Destroy(coin);
                return;
            }
            coinQueue.Enqueue(rt);
        }
    }

    public void AddCoins(Vector3 collectedCoinPosition, int startCoin, int finalCoin, Action? anim_Done)
    {
        m_Anim_Done = anim_Done;
        StartCoroutine(Animate(collectedCoinPosition, startCoin, finalCoin));
    }

    public void AddCoins(Text? _coinUIText, Vector3 collectedCoinPosition, int startCoin, int finalCoin, Action? anim_Done)
    {
        coinUIText = _coinUIText;
        AddCoins(collectedCoinPosition, startCoin, finalCoin, anim_Done);
    }

    public void AddCoins(int startCoin, int finalCoin, Action? anim_Done) =>
        AddCoins(StartPoint(), startCoin, finalCoin, anim_Done);

    /// <summary>
    /// Flies to <paramref name="target"/>: with <paramref name="is_UI_In_Camera"/> the target is a
    /// thing of the field, reached through the main camera at its place on screen; otherwise it is
    /// an interface object.
    /// </summary>
    public void AddCoins(bool is_UI_In_Camera, Text? _coinUIText, Transform? target, int startCoin, int finalCoin, Action? anim_Done)
    {
        this.target = target;
        _targetOnField = false;
        if (target is not null)
        {
            if (is_UI_In_Camera && Camera.main is { } cam)
            {
                _targetOnField = true;
                var screen = cam.WorldToScreenPoint(target.Position);
                var window = cam.WindowToScreen(new Vector2(screen.X, screen.Y)); // flips y back to the window's
                var reference = Canvas.WindowToReference(new Vector2(window.X, window.Y));
                targetPosition = new Vector3(reference, 0f);
            }
            else targetPosition = PointOf(target);
        }
        coinUIText = _coinUIText;
        AddCoins(StartPoint(), startCoin, finalCoin, anim_Done);
    }

    /// <summary>
    /// The flight: after the wait, every coin the queue can give sets off from around the start;
    /// each landing but the last adds a twentieth of the difference to the counter, the last shows
    /// the final value and ends the effect.
    /// </summary>
    public IEnumerator Animate(Vector3 collectedCoinPosition, int startCoin, int finalCoin)
    {
        var run = new Flight { done = m_Anim_Done, final = finalCoin, step = Math.Abs(startCoin - finalCoin) / 20 };
        m_Anim_Done = null;
        _latest = run;
        _running++;
        isRunningEffect = true;
        if (delayShowTime > 0f) yield return new WaitForSecondsRealtime(delayShowTime);
        // An interface target is read now: at creation the screen had not been laid out yet.
        if (target is not null && target.GameObject.IsAlive && !_targetOnField) targetPosition = PointOf(target);
        if (run == _latest) CoinNumber = startCoin;
        var local = ToLocal(new Vector2(collectedCoinPosition.X, collectedCoinPosition.Y));
        var to = ToLocal(new Vector2(targetPosition.X, targetPosition.Y));
        for (int i = 0; i < maxCoins && coinQueue.Count > 0; i++)
        {
            var coin = coinQueue.Dequeue();
            coin.GameObject.SetActive(true);
            coin.anchoredPosition = new Vector2(local.X + Rng.Range(-spread, spread), local.Y);
            float duration = Rng.Range(minAnimationDuration, maxAnimationDuration);
            run.countdown++;
            var flying = coin;
            Tweens.To(() => flying.anchoredPosition, v => flying.anchoredPosition = v, to, duration)
                .SetEase(easeType)
                .SetUpdate(true)
                .SetTarget(flying)
                .OnComplete(() => Land(run, flying));
        }
        // An earlier effect still has every coin in the air: nothing flies, the counter just shows the end.
        if (run.countdown == 0) Finish(run);
    }

    /// <summary>One call's coins: how many are still in the air and what the counter climbs to.</summary>
    private sealed class Flight
    {
        public int countdown, step, final;
        public Action? done;
    }

    private void Land(Flight run, RectTransform coin)
    {
        if (coin.IsAlive)
        {
            coin.GameObject.SetActive(false);
            coinQueue.Enqueue(coin);
        }
        if (--run.countdown > 0)
        {
            if (run == _latest) CoinNumber = coinNumber + run.step;
        }
        else Finish(run);
    }

    // A later effect owns the counter: an earlier one still landing only ends and calls back.
    private void Finish(Flight run)
    {
        if (run == _latest) CoinNumber = run.final;
        _running = Math.Max(0, _running - 1);
        isRunningEffect = _running > 0;
        var done = run.done;
        run.done = null;
        try { done?.Invoke(); }
        catch (Exception e) { Log.Error($"Coin effect completion: {e.GetType().Name}: {e.Message}"); }
    }

    private Vector3 StartPoint() => m_Pos_Start is not null ? PointOf(m_Pos_Start.Transform) : Vector3.Zero;

    /// <summary>The centre of an interface object in reference pixels (a plain object: its position).</summary>
    private static Vector3 PointOf(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is null) return t.Position;
        var c = rt.LocalToWorldPoint(rt.Size * 0.5f);
        return new Vector3(c, 0f);
    }

    // Coins are placed with a top-left anchor inside this object, whose rectangle may sit anywhere.
    private Vector2 ToLocal(Vector2 reference)
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null) return reference;
        var l = own.WorldToLocal(reference);
        return float.IsFinite(l.X) ? l : reference;
    }
}
