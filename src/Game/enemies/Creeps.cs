/*
 * Gives each ordinary creep kind its own pool to return to and its own kind to announce at death,
 * while EnemyBase does the chasing, the damage and the dying. DealDamage calls DoDie once health
 * is at or below zero; the base step schedules DestroyByPool 0.75 s later, and that override hands
 * the creep back. A win, a coming boss or too great a distance from the character reaches
 * DestroyByPool without DoDie, so leaving that way raises no death. The pool and the EnemyType in
 * one class must belong to the same kind.
 */
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

// The twelve ordinary creep kinds. Each only names its pool and its kind; the look and the numbers
// come from its template and the creep data.

public sealed class SCR001Enemy : EnemyBase
{
    /// <summary>
    /// The pool is looked up at each call. With no spawner it is null, and ReleaseTo then only
    /// switches the creep off and takes it off the manager's list; a creep already inactive is left
    /// as it is.
    /// </summary>
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR001Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR001);
    }
}

public sealed class SCR002Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR002Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        // Raised after the base step, so listeners find IsDied already true and the drop already
        // made. DealDamage skips DoDie while isDied is set, so further hits during the death
        // animation raise nothing more.
        RaiseEnemyDie(EnemyType.SCR002);
    }
}

public sealed class SCR003Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR003Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR003);
    }
}

public sealed class SCR004Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR004Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR004);
    }
}

public sealed class SCR005Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR005Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR005);
    }
}

public sealed class SCR006Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR006Pool);

    /// <summary>
    /// Runs only for a creep that is active and enabled, because the base handler turns away pooled
    /// ones, which stay subscribed.
    /// </summary>
    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR006);
    }
}

public sealed class SCR007Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR007Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR007);
    }
}

public sealed class SCR008Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR008Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR008);
    }
}

public sealed class RCR01Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemyRCR01Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR01);
    }
}

public sealed class RCR02Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemyRCR02Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR02);
    }
}

public sealed class RCR03Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemyRCR03Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR03);
    }
}

public sealed class RCR04Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemyRCR04Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        // The killing hit reaches RunTally only after this returns, so listeners here run before
        // the tally has counted it.
        RaiseEnemyDie(EnemyType.RCR04);
    }
}
