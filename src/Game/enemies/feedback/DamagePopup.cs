using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A hit number over a hurt enemy: white under 100, yellow to 199, orange from 200. It swells from
/// a tenth to a fifth of its size over <see cref="moveUpTime"/> and goes back to its pool; it does
/// not move. Every number shown draws over the ones before it.
/// </summary>
public sealed class DamagePopup : Poolable
{
    public TextRenderer? damageText;
    public Color textColor;
    public Color whiteColor = Rgba(255, 255, 255, 255);
    public Color yellowColor = Rgba(255, 234, 0, 255);
    public Color orangeColor = Rgba(255, 127, 80, 255);
    public float moveUpTime = 0.5f;

    // Kept with the others, though the number's motion does not use them.
    public float disappearTime = 0.25f;
    public float moveUpSpeed = 3f;
    public float moveUpDistance = 0.75f;

    /// <summary>Numbers shown so far: the draw order of the next one.</summary>
    public static int sortingOrder
    {
        get => Shown.Order;
        set => Shown.Order = value;
    }

    public static readonly Vector3 defaultScale = new(0.1f, 0.1f, 0.1f);
    public static readonly Vector3 grownScale = new(0.2f, 0.2f, 0.2f);

    /// <summary>The pool this copy returns to; the spawner's number pool when not set.</summary>
    public Pool? pool;

    private Tween _grow;
    private Action? _onGrown;

    // Numbers out now, so that the draw order can be moved back as a whole before it runs past
    // what the draw list can sort (it keeps 16 bits of order) without old numbers jumping on top.
    private sealed class ShownList : List<DamagePopup>
    {
        public int Order;
        public ShownList() : base(1024) { }
    }

    private static ShownList Shown => GameHost.Current.GetOrAddSystem(static _ => new ShownList());
    private int _shownIndex = -1;
    private const int OrderCeiling = short.MaxValue - 1;
    private const int OrderFloor = short.MinValue + 1;

    /// <summary>The numbers out now, in no particular order.</summary>
    public static IReadOnlyList<DamagePopup> ShownNumbers => Shown;

    protected override void Awake() => _onGrown = DestroyByPool;

    public override void Init()
    {
        _grow.Kill();
        var shown = Shown;
        if (++shown.Order > OrderCeiling) RebaseOrders();
        if (damageText is not null) damageText.sortingOrder = shown.Order;
        Transform.LocalScale = defaultScale;
        if (_shownIndex < 0)
        {
            _shownIndex = shown.Count;
            shown.Add(this);
        }
    }

    public void Setup(int damageAmount, bool isCrit)
    {
        if (damageText is null) return;
        damageText.text = DamageTexts.Get(damageAmount);
        textColor = ColorFor(damageAmount);
        damageText.color = textColor;
        _grow = Transform.DOScale(grownScale, moveUpTime).OnComplete(_onGrown);
    }

    /// <summary>The colour of a number: white below 100, yellow from 100 to 199, orange from 200.</summary>
    public Color ColorFor(int damageAmount) => damageAmount < 100 ? whiteColor : damageAmount < 200 ? yellowColor : orangeColor;

    private static Color Rgba(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        var target = pool ?? Spawner.Instance?.damagePopupPool;
        if (target is { IsInitialised: true }) target.Release(this);
        else GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _grow.Kill();
        Forget();
    }

    protected override void OnDestroy() => Forget();

    private void Forget()
    {
        int i = _shownIndex;
        if (i < 0) return;
        if (GameHost.CurrentOrNull?.FindSystem<ShownList>() is { } shown)
        {
            int last = shown.Count - 1;
            if (i <= last && ReferenceEquals(shown[i], this))
            {
                var moved = shown[last];
                shown[i] = moved;
                moved._shownIndex = i;
                shown.RemoveAt(last);
            }
        }
        _shownIndex = -1;
    }

    /// <summary>
    /// Moves every shown number's order down by the same amount, so the newest stays on top and
    /// the counter has room again. The numbers out at once are a few seconds' worth at most.
    /// </summary>
    private static void RebaseOrders()
    {
        var shown = Shown;
        int lowest = shown.Order;
        for (int i = 0; i < shown.Count; i++)
        {
            var p = shown[i];
            if (p.damageText is not null && p.damageText.sortingOrder < lowest) lowest = p.damageText.sortingOrder;
        }
        int shift = lowest - OrderFloor;
        for (int i = 0; i < shown.Count; i++)
        {
            var t = shown[i].damageText;
            if (t is not null) t.sortingOrder -= shift;
        }
        shown.Order -= shift;
    }
}
