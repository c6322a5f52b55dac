/*
 * Hands experience from a source to receivers. XPGranter holds the amount and timing, and its
 * GrantXP passes the amount and its own GameObject to a DataXPGrant, which decides who receives
 * it: a whole set, or those near the granter. Either way each chosen receiver gets the full amount
 * through ReceiveXP, not a share.
 */
using System.Collections;
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>What a source of experience offers.</summary>
public interface IXPGrant
{
    int Experience { get; }
    float Interval { get; }
    DataXPGrant? XPGrantMethod { get; }
    void GrantXP();
}

/// <summary>Who receives a grant.</summary>
public abstract class DataXPGrant
{
    public float radius;

    public abstract void GrantXP(int _experience, object _granter);
}

/// <summary>Every receiver of a set, in the order they joined.</summary>
public sealed class DataXPGrantAllInRuntimeSet : DataXPGrant
{
    public CanReceiveXPRuntimeSet? canReceiveXPSet;

    public override void GrantXP(int _experience, object _granter)
    {
        var items = canReceiveXPSet?.Items;
        if (items is null) return;
        for (int i = 0; i < items.Count; i++) items[i].ReceiveXP(_experience, _granter);
    }
}

/// <summary>Every receiver with a collider on the chosen layers within <see cref="DataXPGrant.radius"/> of the granter.</summary>
public sealed class DataXPGrantInAnArea : DataXPGrant
{
    public int layersToCheckForReceiveXP;

    private readonly List<Collider2D> _found = new(16);

    public override void GrantXP(int _experience, object _granter)
    {
        Vector2 centre;
        // The area needs a position, so a granter that is neither a GameObject nor a live
        // component grants nothing.
        if (_granter is GameObject go) centre = go.Transform.Position2;
        else if (_granter is Component c && c.IsAlive) centre = c.Transform.Position2;
        else return;
        int n = Physics2D.OverlapCircleAll(centre, radius, _found, layersToCheckForReceiveXP);
        for (int i = 0; i < n; i++)
        {
            var receiver = _found[i].GetComponentInParent<XPReceiver>();
            receiver?.ReceiveXP(_experience, _granter);
        }
        // The list is reused between grants; emptying it keeps it from holding on to colliders
        // until the next one.
        _found.Clear();
    }
}

/// <summary>Hands out experience once when asked, or every <see cref="interval"/> seconds while enabled.</summary>
public sealed class XPGranter : Component, IXPGrant
{
    public int experience = 10;
    public bool useInterval;
    public float interval = 1f;
    public DataXPGrant? xpGrantMethod;
    public Coroutine? routine;

    // IXPGrant's read side; content and tests set the fields above.
    public int Experience => experience;
    public float Interval => interval;
    public DataXPGrant? XPGrantMethod => xpGrantMethod;

    protected override void Awake()
    {
        if (xpGrantMethod is null) Log.Error($"\"{Name}\" doesn't have a XP Grant Method asset assigned.");
        if (experience <= 0) Log.Error($"\"{Name}\" cannot have 0 experience or less.");
        if (useInterval && interval <= 0f) Log.Error($"\"{Name}\" cannot have an interval of 0 or less if interval is being used.");
    }

    protected override void OnEnable()
    {
        // Starts a loop only when none is running, since two would grant twice per interval.
        if (routine is null || routine.IsDone) routine = StartCoroutine(Repeat());
    }

    protected override void OnDisable()
    {
        StopCoroutine(routine);
        routine = null;
    }

    public void GrantXP() => xpGrantMethod?.GrantXP(experience, GameObject);

    private IEnumerator Repeat()
    {
        var wait = new WaitForSeconds(interval);
        // The wait comes before the grant, so with interval 1 and experience 10 the first 10 XP
        // arrive after about a second, not on enabling. The flag is checked between grants:
        // cleared during a wait, it still lets that wait's grant through, and once the loop has
        // ended only another OnEnable starts it again.
        while (useInterval)
        {
            // Read again each round, so a changed interval applies from the next wait.
            wait.Seconds = interval;
            yield return wait;
            GrantXP();
        }
    }
}
