using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using Animation = GlimmerVigil.Host.Animation;

namespace GlimmerVigil.Bench;

/// <summary>
/// 2,000 tweens running at once on 2,000 objects, a mix of what a busy fight has (world moves,
/// scale pops, endless spins, hit-flash floats, jumps), all looping so none ends during the run.
/// <see cref="Step"/> is one pass of the tween system; <see cref="Frame"/> a whole host frame
/// around it; <see cref="Churn"/> also kills 100 tweens by target and starts 100 new ones per
/// frame, as pooled bodies do. The goal is no allocation per frame in all three: finished tweens
/// are recycled and the callbacks are made once.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    public const int Count = 2000;
    public const int ChurnPerFrame = 100;
    private GameHost _host = null!;
    private TweenSystem _system = null!;
    private Transform[] _targets = null!;
    private float[] _flash = null!;
    private Action<float>[] _setFlash = null!;
    private Action _onComplete = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        _targets = Objects.Build(() =>
        {
            var t = new Transform[Count];
            for (int i = 0; i < Count; i++) t[i] = GameObject.Create("t" + i, new Vector3(i % 50, i / 50, 0f)).Transform;
            return t;
        });
        _flash = new float[Count];
        _setFlash = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            _setFlash[i] = v => _flash[k] = v;
        }
        _onComplete = static () => { };
        _system = Tweens.System;
        for (int i = 0; i < Count; i++) Start(i);
        for (int i = 0; i < 120; i++) Churn();
        if (_system.ActiveCount != Count) throw new InvalidOperationException($"{_system.ActiveCount} tweens running, expected {Count}.");
    }

    private void Start(int i)
    {
        var t = _targets[i];
        switch (i % 5)
        {
            case 0: t.DOMove(new Vector3(i % 50 + 3f, i / 50, 0f), 0.8f).SetLoops(-1, LoopType.Yoyo); break;
            case 1: t.DOScale(1.5f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
            case 2: t.DOLocalRotate(360f, 0.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1); break;
            case 3: Tweens.Float(0f, 0.15f, 0.15f, _setFlash[i]).SetTarget(t).SetLoops(-1, LoopType.Yoyo).OnComplete(_onComplete); break;
            default: t.DOJump(new Vector3(i % 50 + 1f, i / 50, 0f), 1f, 2, 0.6f).SetDelay(0.05f).SetLoops(-1, LoopType.Restart); break;
        }
    }

    [Benchmark]
    public int Step()
    {
        _system.Run(HostPhase.Animate, 1f / 60f);
        return _system.ActiveCount;
    }

    [Benchmark]
    public int Frame()
    {
        _host.Step(1f / 60f);
        return _system.ActiveCount;
    }

    [Benchmark]
    public int Churn()
    {
        for (int n = 0; n < ChurnPerFrame; n++)
        {
            int i = _next;
            _next = (_next + 37) % Count;
            _targets[i].DOKill();
            Start(i);
        }
        _host.Step(1f / 60f);
        return _system.ActiveCount;
    }
}

/// <summary>
/// 200 animators (sprite-frame states, a behaviour that flips a bool every few frames so
/// transitions keep firing, an event per pass) and 200 skeleton players (looping bob and run
/// clips with poses) stepped by one host frame. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    public const int Count = 200;
    private GameHost _host = null!;

    private sealed class Toggle : Animation.StateMachineBehaviour
    {
        private int _frames;
        public override void OnStateUpdate(Animation.Animator animator, Animation.AnimatorStateInfo stateInfo)
        {
            if (++_frames % 7 == 0) animator.SetBool("isMoving", !animator.GetBool("isMoving"));
        }
    }

    private sealed class Receiver : Component, Animation.IAnimationEventReceiver
    {
        public int Events;
        public void OnAnimationEvent(Animation.Animator animator, Animation.AnimationEvent animationEvent) => Events++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        var frames = new Sprite?[4];
        for (int i = 0; i < frames.Length; i++) frames[i] = new Sprite("f" + i, 0, new RectI(i * 32, 0, 32, 32), new Vector2(0.5f), 32f);
        var b = new Animation.AnimatorControllerBuilder("bench");
        b.AddBool("isMoving");
        b.AddState("Idle", loop: true).Frames(frames, 8f).AddBehaviour<Toggle>().Event(0.5f, "Step");
        b.AddState("Run", loop: true).Frames(frames, 12f).AddBehaviour<Toggle>();
        b.AddTransition("Idle", "Run").When("isMoving", true);
        b.AddTransition("Run", "Idle").When("isMoving", false);
        var controller = b.Build();
        var data = new Animation.SkeletonDataBuilder("bench")
            .Add(Animation.SkeletonMotion.Idle("idle", frames[0]))
            .Add(Animation.SkeletonMotion.Run("run", frames))
            .Build();
        Objects.Build(() =>
        {
            for (int i = 0; i < Count; i++)
            {
                var go = GameObject.Create("a" + i, new Vector3(i % 20, i / 20, 0f));
                go.AddComponent<SpriteRenderer>();
                go.AddComponent<Receiver>();
                go.AddComponent<Animation.Animator>().runtimeAnimatorController = controller;
                var s = GameObject.Create("s" + i, new Vector3(i % 20, -i / 20, 0f)).AddComponent<Animation.SkeletonAnimation>();
                s.skeletonDataAsset = data;
                s.startingAnimation = i % 2 == 0 ? "idle" : "run";
            }
            return 0;
        });
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        _host.Step(1f / 60f);
        return _host.Time.frameCount;
    }
}
