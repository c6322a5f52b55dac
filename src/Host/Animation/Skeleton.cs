namespace GlimmerVigil.Host.Animation;

/// <summary>The figure's dressing and facing.</summary>
public sealed class Skeleton
{
    private readonly SkeletonAnimation _owner;

    internal Skeleton(SkeletonAnimation owner) { _owner = owner; }

    public SkeletonData? Data { get; private set; }
    public string SkinName { get; private set; } = SkeletonData.DefaultSkin;

    /// <summary>-1 mirrors the figure to face left.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public bool FlipX
    {
        get => ScaleX < 0f;
        set => ScaleX = MathF.Abs(ScaleX) * (value ? -1f : 1f);
    }

    internal int Version { get; private set; }

    /// <summary>Puts on a skin of the data; playing animations switch to that skin's version. An unknown skin is logged and the current one kept.</summary>
    public void SetSkin(string skinName)
    {
        _owner.EnsureInitialized();
        if (Data is null) { Log.Warning($"Skeleton on '{(_owner.IsAlive ? _owner.Name : "?")}' has no data to take skin '{skinName}'."); return; }
        if (!Data.HasSkin(skinName))
        {
            Data.LogOnce("skin:" + skinName, $"Skeleton '{Data.Name}' has no skin '{skinName}'; kept '{SkinName}'.");
            return;
        }
        if (SkinName == skinName) return;
        SkinName = skinName;
        Version++;
        _owner.OnSkinChanged();
    }

    /// <summary>Back to the rest pose at the next frame.</summary>
    public void SetToSetupPose() => Version++;
    public void SetSlotsToSetupPose() => Version++;

    internal void Reset(SkeletonData? data, string skin)
    {
        Data = data;
        SkinName = data is not null && data.HasSkin(skin) ? skin : SkeletonData.DefaultSkin;
        if (data is not null && skin != SkinName) data.LogOnce("skin:" + skin, $"Skeleton '{data.Name}' has no skin '{skin}'; wearing '{SkinName}'.");
        Version++;
    }
}
