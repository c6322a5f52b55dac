using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Progression;

/// <summary>
/// An experience droplet: a pickup carrying XP for the character's receiver. Droplets of equal
/// value lying on one spot merge a second after they fell, so a crowd dying in one place leaves
/// one droplet instead of dozens; with a lifetime, a droplet left behind off screen vanishes.
/// </summary>
public abstract class ExpDroplet : ItemBase
{
    public const int DuplicateBufferSize = 10;
    public const float MergeRadius = 0.1f;
    public const float MergeDelay = 1f;

    /// <summary>A magnet beyond this distance grants the droplet at once instead of pulling it in.</summary>
    public const float MagnetFlyRange = 60f;

    /// <summary>How far inside the screen edge a droplet must lie to outlive its lifetime check.</summary>
    public const float ScreenMargin = 0.5f;

    /// <summary>Last identity number handed out; never reused, it keeps counting across the runs of the host.</summary>
    public static int expLastIndex
    {
        get => PerHost<Identities>.Current.Last;
        set => PerHost<Identities>.Current.Last = value;
    }

    private sealed class Identities
    {
        public int Last;
    }

    /// <summary>A droplet of kind 1 (green M), 2 (orange) or 3 (violet) was collected.</summary>
    public static event Action<int>? OnExpUse { add => OnExpUseHandlers.Add(value); remove => OnExpUseHandlers.Remove(value); }
    private static readonly HostEvent<Action<int>> OnExpUseHandlers = new(typeof(ExpDroplet), nameof(OnExpUse));

    /// <summary>XP granted by droplets since the last <see cref="ResetCollected"/> (the run's figure).</summary>
    public static long XpCollected => GameHost.CurrentOrNull?.FindSystem<Granted>()?.Xp ?? 0;

    // The run's figure and the character's receiver belong to the host the run is in.
    private sealed class Granted
    {
        public long Xp;
        public PlayerBase? Owner;
        public XPReceiver? Receiver;
    }

    private static Granted Grants => GameHost.Current.GetOrAddSystem(static _ => new Granted());

    public int expIndex;
    public int xpValue;
    public int xpValueDefault = 1;
    public bool useTimeLife;
    public float timeLife = 10f;
    public readonly Collider2D[] duplicateExps = new Collider2D[DuplicateBufferSize];
    public int duplicateLayer;
    public int tmpExpValue;

    // Slot in the list of droplets on the field, -1 while pooled.
    internal int fieldSlot = -1;

    public override void Init()
    {
        base.Init();
        expLastIndex++;
        expIndex = expLastIndex;
        xpValue = xpValueDefault;
        // A reused droplet follows only this schedule: returning to the pool switched it off,
        // which dropped every call of its previous use.
        if (useTimeLife) Invoke(nameof(CheckTimeLifeAndDestroy), timeLife);
        Invoke(nameof(ClearDuplicateExp), MergeDelay);
    }

    protected override void OnEnable() => FieldDroplets.Add(this);

    protected override void OnDisable()
    {
        FieldDroplets.Remove(this);
        base.OnDisable();
    }

    public override void UseItem()
    {
        Grant(xpValue);
        ItemSounds.Play("Collect_Exp");
        int kind = ExpUseKind;
        if (kind > 0) OnExpUseHandlers.Handlers?.Invoke(kind);
    }

    /// <summary>What collecting this kind tells the tutorial: 0 for nothing.</summary>
    protected virtual int ExpUseKind => 0;

    public override void DestroyItem() { }

    /// <summary>Absorbs the droplets of equal value lying on the same spot that are not being collected.</summary>
    public void ClearDuplicateExp()
    {
        int n = Physics2D.OverlapCircleNonAlloc(Transform.Position2, MergeRadius, duplicateExps, duplicateLayer);
        tmpExpValue = 0;
        for (int i = 0; i < n; i++)
        {
            var other = duplicateExps[i].GetComponent<ExpDroplet>();
            duplicateExps[i] = null!;
            if (other is null || !other.GameObject.ActiveSelf) continue;
            if (other.xpValue != xpValue || other.expIndex == expIndex || other.movePhase != MovePhase.None) continue;
            tmpExpValue += other.xpValue;
            other.DestroyItem();
        }
        xpValue += tmpExpValue;
    }

    /// <summary>Keeps the droplet while it lies well inside the screen; otherwise it goes, granting nothing.</summary>
    public void CheckTimeLifeAndDestroy()
    {
        if (movePhase != MovePhase.None || IsInsideScreen(Transform.Position, ScreenMargin))
        {
            Invoke(nameof(CheckTimeLifeAndDestroy), timeLife);
            return;
        }
        DestroyItem();
    }

    /// <summary>Whether <paramref name="position"/> lies strictly inside the camera's view shrunk by <paramref name="margin"/>.</summary>
    public static bool IsInsideScreen(Vector3 position, float margin)
    {
        // No camera (a tool or a test without one): nothing can be left behind.
        if (!ScreenRect(out var min, out var max)) return true;
        return position.X > min.X + margin && position.X < max.X - margin && position.Y > min.Y + margin && position.Y < max.Y - margin;
    }

    // The view in world units, worked out once per frame: dozens of droplets check it in a frame.
    private sealed class ViewRect
    {
        public int Frame = -1;
        public bool Valid;
        public Vector2 Min, Max;
    }

    private static bool ScreenRect(out Vector2 min, out Vector2 max)
    {
        var rect = GameHost.Current.GetOrAddSystem(static _ => new ViewRect());
        int frame = Time.frameCount;
        if (frame != rect.Frame)
        {
            rect.Frame = frame;
            var cam = GameplayManager.Instance?.mainCamera ?? Camera.main;
            rect.Valid = cam is not null;
            if (cam is not null)
            {
                var a = cam.ScreenToWorldPoint(Vector3.Zero);
                var b = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
                rect.Min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
                rect.Max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            }
        }
        min = rect.Min;
        max = rect.Max;
        return rect.Valid;
    }

    /// <summary>A magnet was collected: far droplets are granted on the spot, silently; the rest fly in.</summary>
    public void OnMagnetUseHandle()
    {
        if (!GameObject.ActiveSelf) return;
        var p = player ?? GameplayManager.playerCharacter;
        if (p is null) return;
        player = p;
        if (Vector3.DistanceSquared(Transform.Position, p.Transform.Position) > MagnetFlyRange * MagnetFlyRange)
        {
            Grant(xpValue);
            DestroyItem();
            return;
        }
        MoveBackToPlayer();
    }

    private void Grant(int amount)
    {
        var receiver = ReceiverOf(player ?? GameplayManager.playerCharacter);
        if (receiver is null) return;
        receiver.ReceiveXP(amount);
        Grants.Xp += amount;
    }

    /// <summary>The character's XP receiver, looked up once per character.</summary>
    public static XPReceiver? ReceiverOf(PlayerBase? p)
    {
        if (p is null || !p.IsAlive) return null;
        var g = Grants;
        if (!ReferenceEquals(g.Owner, p) || g.Receiver is null || !g.Receiver.IsAlive)
        {
            g.Owner = p;
            g.Receiver = p.xPReceiver ?? p.GetComponentInChildren<XPReceiver>(true);
        }
        return g.Receiver;
    }

    public static void ResetCollected() => Grants.Xp = 0;
}

/// <summary>The small green droplet: the common drop and the start ring.</summary>
public class EXPGreenS : ExpDroplet
{
    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.itemGreenExpSPool);
}

public class EXPGreenM : ExpDroplet
{
    protected override int ExpUseKind => 1;
    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.itemGreenExpMPool);
}

public class EXPOrange : ExpDroplet
{
    protected override int ExpUseKind => 2;
    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.itemOrangeExpPool);
}

public class EXPViolet : ExpDroplet
{
    protected override int ExpUseKind => 3;
    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.itemVioletExpPool);
}
