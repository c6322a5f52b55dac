using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Steps a sprite renderer through a short set of frames, looping or stopping on the last one.
/// Starts again from the first frame whenever its object comes back from a pool.
/// </summary>
public sealed class SpriteFrames : Component
{
    public SpriteRenderer? target;
    public Sprite?[] frames = [];
    public float framesPerSecond = 12f;
    public bool loop = true;

    /// <summary>Called once when a non-looping set reaches its last frame (an effect giving itself back).</summary>
    public Action? onFinished;

    private float _time;
    private int _shown = -1;
    private bool _finished;

    protected override void OnEnable()
    {
        _time = 0f;
        _shown = -1;
        _finished = false;
        Show(0);
    }

    protected override void Update()
    {
        int n = frames.Length;
        if (n == 0 || _finished) return;
        _time += Time.deltaTime;
        int frame = (int)(_time * framesPerSecond);
        if (frame >= n)
        {
            if (loop) frame %= n;
            else
            {
                Show(n - 1);
                _finished = true;
                onFinished?.Invoke();
                return;
            }
        }
        Show(frame);
    }

    private void Show(int frame)
    {
        if (frame == _shown || target is null || (uint)frame >= (uint)frames.Length) return;
        _shown = frame;
        target.sprite = frames[frame];
    }
}

/// <summary>
/// One shared spray of sparks for every skill hit. The emitter simulates in the world, so moving it
/// to a hit and bursting leaves the sparks there while it moves on to the next hit; one emitter
/// with one particle buffer serves a whole crowd of hits without making anything.
/// </summary>
public sealed class HitSparks : Component
{
    public ParticleSystem? particles;
    public int sparksPerHit = 4;

    private static HostValue<HitSparks?> Emitter(GameHost host) => host.GetOrAddSystem(static _ => new HostValue<HitSparks?>());

    protected override void Awake() => Emitter(GameHost.Current).Value = this;

    protected override void OnDestroy()
    {
        if (GameHost.CurrentOrNull?.FindSystem<HostValue<HitSparks?>>() is { } emitter && ReferenceEquals(emitter.Value, this)) emitter.Value = null;
    }

    /// <summary>Sparks at <paramref name="position"/>, tinted <paramref name="color"/>; nothing when the run has no spark emitter.</summary>
    public static void Play(Vector3 position, Color color)
    {
        var s = GameHost.CurrentOrNull?.FindSystem<HostValue<HitSparks?>>()?.Value;
        if (s is null || !s.IsAlive || s.particles is not { } ps) return;
        s.Transform.Position = new Vector3(position.X, position.Y, 0f);
        ps.startColor = color;
        ps.Emit(s.sparksPerHit);
    }
}
