using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;

namespace GlimmerVigil.Progression;

/// <summary>
/// Everything the character collects from the ground. Collection has one shape for every kind:
/// touched by the pickup trigger, the item pops 3 units away from the character, then flies back
/// into it, and only on arrival takes effect and goes back to its pool. The flight back ends at
/// the latest 5 s after it began, so an item is granted even when the character outruns it.
/// </summary>
public abstract class ItemBase : Poolable, IPickable
{
    public enum MovePhase
    {
        None = 0,
        MoveOut = 1,
        MoveBack = 2,
    }

    /// <summary>How far the pop-out throws the item away from the character.</summary>
    public const float MoveOutDistance = 3f;

    /// <summary>Longest flight back, in seconds of game time; then the item is granted wherever it is.</summary>
    public const float MaxMoveBackTime = 5f;

    /// <summary>Squared distance (0.2 units) at which the flight back has arrived.</summary>
    public const float ArrivedDistanceSquared = 0.04f;

    public MovePhase movePhase = MovePhase.None;
    public Vector3 moveOutTarget;
    public PlayerBase? player;

    /// <summary>Units per second of the pop-out and of the flight back.</summary>
    public float moveBackSpeed = 15f;

    /// <summary>Game time at which the flight back began.</summary>
    public float moveBackTime;

    // Slot in the flight list while flying back, -1 otherwise.
    internal int flightSlot = -1;
    private Tween _moveOut;
    private Action? _onMoveOutComplete;

    protected override void Start()
    {
        player ??= GameplayManager.playerCharacter;
    }

    /// <summary>Every take from the pool: on the ground, not being collected.</summary>
    public override void Init()
    {
        movePhase = MovePhase.None;
        _moveOut.Kill();
    }

    /// <summary>What the item does for the character once it has arrived.</summary>
    public abstract void UseItem();

    /// <summary>Returns the item to its pool.</summary>
    public abstract void DestroyItem();

    /// <summary>The character's pickup trigger touched the item. A second touch while it is being collected is ignored.</summary>
    public virtual void PickUp(PlayerBase player)
    {
        if (movePhase != MovePhase.None) return;
        this.player = player;
        var here = Transform.Position;
        var toPlayer = player.Transform.Position - here;
        float length = toPlayer.Length();
        var d = length > 0.00001f ? toPlayer / length : Vector3.Zero;
        moveOutTarget = here - d * MoveOutDistance;
        movePhase = MovePhase.MoveOut;
        _onMoveOutComplete ??= MoveBackToPlayer;
        _moveOut = Transform.DOMove(moveOutTarget, MoveOutDistance / moveBackSpeed).SetEase(Ease.Linear).OnComplete(_onMoveOutComplete);
    }

    /// <summary>
    /// Starts the flight back (also used by droplets when a magnet is collected, without the
    /// pop-out). An item already flying back keeps its flight, so it can never be granted twice.
    /// </summary>
    public void MoveBackToPlayer()
    {
        if (movePhase == MovePhase.MoveBack || !GameObject.ActiveInHierarchy) return;
        _moveOut.Kill();
        player ??= GameplayManager.playerCharacter;
        movePhase = MovePhase.MoveBack;
        moveBackTime = Time.time;
        ItemFlights.Current.Add(this);
    }

    /// <summary>
    /// One end-of-frame step of the flight back; true when it is over. Over means granted
    /// (<see cref="UseItem"/>) and returned (<see cref="DestroyItem"/>).
    /// </summary>
    internal bool StepFlight(float now, float deltaTime)
    {
        var p = player;
        bool flying = p is not null && p.IsAlive && now - moveBackTime < MaxMoveBackTime;
        if (flying)
        {
            var here = Transform.Position;
            var target = p!.Transform.Position;
            var delta = target - here;
            float distanceSquared = delta.LengthSquared();
            if (distanceSquared > ArrivedDistanceSquared)
            {
                float step = moveBackSpeed * deltaTime;
                Transform.Position = step * step >= distanceSquared ? target : here + delta * (step / MathF.Sqrt(distanceSquared));
                return false;
            }
        }
        // Leaves the flight list first: using the item may collect or release others.
        flightSlot = -1;
        UseItem();
        DestroyItem();
        return true;
    }

    protected override void OnDisable()
    {
        // Deactivation ends the flight as it ends any timed sequence of the object.
        if (flightSlot >= 0) ItemFlights.Current.Remove(this);
        _moveOut.Kill();
    }

    /// <summary>Returns this item to <paramref name="pool"/> if it is still out.</summary>
    protected void ReleaseTo(Pool? pool) => ItemPools.Release(pool, this);
}
