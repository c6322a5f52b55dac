using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// Finds the optional neighbours of a run. They register themselves with the host
/// (<c>GameHost.Current.RegisterService&lt;IRunScreens&gt;(this)</c>); one that is a component
/// counts only while its object lives, so a screen destroyed with its scene is simply missing
/// and the call that wanted it is skipped.
/// </summary>
public static class RunSeams
{
    public static T? Find<T>() where T : class
    {
        if (!GameHost.HasCurrent) return null;
        var service = GameHost.Current.GetService<T>();
        if (service is Component c && !c.IsAlive) return null;
        return service;
    }
}
