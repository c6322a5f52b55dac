using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

// The twelve ordinary creep kinds. Each only names its pool and its kind; the look and the numbers
// come from its template and the creep data.

public sealed class SCR001Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR001Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR001);
    }
}

public sealed class SCR002Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR002Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR002);
    }
}

public sealed class SCR003Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR003Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR003);
    }
}

public sealed class SCR004Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR004Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR004);
    }
}

public sealed class SCR005Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR005Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR005);
    }
}

public sealed class SCR006Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR006Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR006);
    }
}

public sealed class SCR007Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR007Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR007);
    }
}

public sealed class SCR008Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemySCR008Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.SCR008);
    }
}

public sealed class RCR01Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemyRCR01Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR01);
    }
}

public sealed class RCR02Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemyRCR02Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR02);
    }
}

public sealed class RCR03Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemyRCR03Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR03);
    }
}

public sealed class RCR04Enemy : EnemyBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.EnemyRCR04Pool);

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    public override void DoDie()
    {
        base.DoDie();
        RaiseEnemyDie(EnemyType.RCR04);
    }
}
