/*
 * Checks an animator controller described as plain data and replays it into an
 * AnimatorControllerBuilder. Validate adds messages to the caller's list and carries on, so one
 * pass can report several problems. It collects parameter types and state names first, because
 * transitions and their conditions are checked against them. ToController does not call Validate
 * itself; it hands over parameters, then states, then transitions, and returns what Build makes.
 * The smaller records only carry values, and a null in them means "left out", which both methods
 * treat differently from 0.
 */
namespace GlimmerVigil.Host.Animation;

/// <summary>
/// An animator controller as content (content/data/*.json), turned into a controller with
/// <see cref="ToController"/>. Transitions from "AnyState" are any-state transitions. Sprites are
/// atlas names; behaviours are names the caller maps to factories.
/// <code>
/// { "Name": "GBS001", "DefaultState": "Idle",
///   "Parameters": [ { "Name": "isMoving", "Type": "Bool" }, { "Name": "skill1", "Type": "Trigger" } ],
///   "States": [ { "Name": "Idle", "Length": 1, "Loop": true, "Behaviours": [ "BossGBS001_Idle" ] },
///               { "Name": "Skill1", "Length": 1.2, "Events": [ { "Time": 0.5, "Function": "Fire" } ] } ],
///   "Transitions": [ { "From": "Idle", "To": "Skill1", "Conditions": [ { "Parameter": "skill1", "Mode": "If" } ] },
///                    { "From": "Skill1", "To": "Idle", "ExitTime": 1 } ] }
/// </code>
/// </summary>
public sealed record AnimatorControllerData : IValidatable
{
    /// <summary>
    /// ToController compares From with this before treating it as a state name, so a state called
    /// "AnyState" could never be the source of an ordinary transition. Validate therefore reports
    /// such a state.
    /// </summary>
    public const string AnyState = "AnyState";

    public required string Name { get; init; }
    public string? DefaultState { get; init; }
    public List<AnimatorParameterData> Parameters { get; init; } = new();
    public required List<AnimatorStateData> States { get; init; }
    public List<AnimatorTransitionData> Transitions { get; init; } = new();

    public void Validate(List<string> problems)
    {
        // Names are case-sensitive: "Speed" and "speed" are two parameters. When a name is
        // declared twice the first type stays, and conditions are checked against that one.
        var paramTypes = new Dictionary<string, AnimatorControllerParameterType>(StringComparer.Ordinal);
        foreach (var p in Parameters)
        {
            if (string.IsNullOrEmpty(p.Name)) problems.Add($"{Name}: a parameter has no Name");
            else if (!paramTypes.TryAdd(p.Name, p.Type)) problems.Add($"{Name}: parameter '{p.Name}' is declared twice");
            if (!float.IsFinite(p.Default)) problems.Add($"{Name}: parameter '{p.Name}' Default is not a number");
        }
        var states = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in States)
        {
            string at = $"{Name}: state '{s.Name}'";
            // A nameless state is not added to the set and its other values go unchecked, since
            // the messages could not say which state they mean.
            if (string.IsNullOrEmpty(s.Name)) { problems.Add($"{Name}: a state has no Name"); continue; }
            if (!states.Add(s.Name)) problems.Add($"{at} is declared twice");
            if (s.Name == AnyState) problems.Add($"{at}: the name is reserved for any-state transitions");
            // NaN compares false with everything, so the range test alone would let it through;
            // hence IsFinite here and in the checks below. A null Length passes, and so does 0.
            if (s.Length is { } len && (!float.IsFinite(len) || len < 0f)) problems.Add($"{at}: Length must be 0 or more seconds");
            if (!float.IsFinite(s.Speed) || s.Speed < 0f) problems.Add($"{at}: Speed must be 0 or more");
            // The rate matters only when there are sprites to time. Zero is refused, unlike for
            // Speed, because a left-out Length is frames divided by this rate.
            if (s.Sprites is { Count: > 0 } && (!float.IsFinite(s.FrameRate) || s.FrameRate <= 0f)) problems.Add($"{at}: FrameRate must be above 0");
            foreach (var e in s.Events ?? new())
            {
                if (string.IsNullOrEmpty(e.Function)) problems.Add($"{at}: an event has no Function");
                if (!float.IsFinite(e.Time) || e.Time < 0f) problems.Add($"{at}: event '{e.Function}' Time must be 0 or more");
            }
        }
        if (States.Count == 0) problems.Add($"{Name}: States is empty");
        // Runs after the whole state list has been read, so the order of States does not matter. A
        // null DefaultState is accepted.
        if (DefaultState is { } d && !states.Contains(d)) problems.Add($"{Name}: DefaultState '{d}' is not a state");
        foreach (var t in Transitions)
        {
            string at = $"{Name}: transition {t.From} -> {t.To}";
            // Only From may be "AnyState"; To has to name a declared state.
            if (t.From != AnyState && !states.Contains(t.From)) problems.Add($"{at}: From is not a state");
            if (!states.Contains(t.To)) problems.Add($"{at}: To is not a state");
            if (t.ExitTime is { } x && (!float.IsFinite(x) || x < 0f)) problems.Add($"{at}: ExitTime must be 0 or more");
            foreach (var c in t.Conditions)
            {
                // Without a known type there is no way to judge the mode, so the rest of this
                // condition is skipped.
                if (!paramTypes.TryGetValue(c.Parameter, out var type)) { problems.Add($"{at}: condition names unknown parameter '{c.Parameter}'"); continue; }
                // The declared type decides which modes make sense. A Float tested with Equals
                // gives false and is reported, as is a Trigger with IfNot; the last arm covers the
                // remaining types, such as ints, and allows all four comparisons.
                bool fits = type switch
                {
                    AnimatorControllerParameterType.Trigger => c.Mode == AnimatorConditionMode.If,
                    AnimatorControllerParameterType.Bool => c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                    AnimatorControllerParameterType.Float => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                    _ => c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                };
                if (!fits) problems.Add($"{at}: {type} parameter '{c.Parameter}' cannot be tested with {c.Mode}");
                if (!float.IsFinite(c.Threshold)) problems.Add($"{at}: condition on '{c.Parameter}' Threshold is not a number");
            }
        }
    }

    /// <summary>
    /// Builds the controller. Sprites come from <paramref name="atlas"/> (a missing one is logged by
    /// the atlas and its frame keeps the previous sprite); behaviour names are looked up in
    /// <paramref name="behaviours"/>, and an unknown one is logged and left out.
    /// </summary>
    public AnimatorController ToController(SpriteAtlas? atlas = null, IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours = null)
    {
        var b = new AnimatorControllerBuilder(Name) { DefaultState = DefaultState };
        foreach (var p in Parameters) b.AddParameter(p.Name, p.Type, p.Default);
        foreach (var s in States)
        {
            // -1 tells the builder that no length was given. Validate rejects negative lengths, so
            // it cannot be confused with a real one, and an explicit 0 is passed on as 0.
            var sb = b.AddState(s.Name, s.Length ?? -1f, s.Loop).Speed(s.Speed);
            if (s.Sprites is { Count: > 0 } names)
            {
                // Sized by the names, not by what is found. Without an atlas all entries stay null
                // but the frame count holds: 6 names at 12 per second still span 0.5 seconds.
                var sprites = new Sprite?[names.Count];
                if (atlas is null) Log.Warning($"Animator controller '{Name}': state '{s.Name}' names sprites but no atlas was given.");
                else for (int i = 0; i < sprites.Length; i++) sprites[i] = atlas.Get(names[i]);
                sb.Frames(sprites, s.FrameRate);
            }
            if (!string.IsNullOrEmpty(s.Skeleton)) sb.Skeleton(s.Skeleton);
            foreach (var e in s.Events ?? new()) sb.Event(e.Time, e.Function, e.Int, e.Float, e.String);
            foreach (var name in s.Behaviours ?? new())
            {
                // The factory itself is handed over, not called here. With no dictionary, every
                // behaviour name is logged and left out.
                if (behaviours is not null && behaviours.TryGetValue(name, out var make)) sb.AddBehaviour(make);
                else Log.Error($"Animator controller '{Name}': state '{s.Name}' names unknown behaviour '{name}'; left out.");
            }
        }
        foreach (var t in Transitions)
        {
            var tb = t.From == AnyState ? b.AddAnyStateTransition(t.To) : b.AddTransition(t.From, t.To);
            // Called only when a value was given, so an exit time of 0 stays distinct from having
            // none.
            if (t.ExitTime is { } x) tb.ExitTime(x);
            tb.Offset(t.Offset).CanTransitionToSelf(t.CanTransitionToSelf);
            foreach (var c in t.Conditions) tb.When(c.Parameter, c.Mode, c.Threshold);
        }
        return b.Build();
    }
}

public sealed record AnimatorParameterData
{
    public required string Name { get; init; }
    public required AnimatorControllerParameterType Type { get; init; }
    /// <summary>Starting value: 0/1 for bools, the number for ints and floats; not read for triggers.</summary>
    public float Default { get; init; }
}

/// <summary>
/// Sprites and Skeleton do not exclude each other: ToController passes on both when both are filled
/// in.
/// </summary>
public sealed record AnimatorStateData
{
    public required string Name { get; init; }
    /// <summary>Seconds of one pass; left out: frames ÷ frame rate, the skeleton animation's duration, or 1.</summary>
    public float? Length { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; } = 1f;
    public List<string>? Sprites { get; init; }
    public float FrameRate { get; init; } = 12f;
    public string? Skeleton { get; init; }
    public List<AnimationEventData>? Events { get; init; }
    public List<string>? Behaviours { get; init; }
}

/// <summary>
/// Int, Float and String travel with the call to Function unchecked, as 0, 0 and null when left
/// out.
/// </summary>
public sealed record AnimationEventData
{
    public required float Time { get; init; }
    public required string Function { get; init; }
    public int Int { get; init; }
    public float Float { get; init; }
    public string? String { get; init; }
}

public sealed record AnimatorTransitionData
{
    public required string From { get; init; }
    public required string To { get; init; }
    public float? ExitTime { get; init; }
    public float Offset { get; init; }
    public bool CanTransitionToSelf { get; init; }
    /// <summary>
    /// May stay empty, as in a transition that has only an ExitTime.
    /// </summary>
    public List<AnimatorConditionData> Conditions { get; init; } = new();
}

public sealed record AnimatorConditionData
{
    public required string Parameter { get; init; }
    public required AnimatorConditionMode Mode { get; init; }
    /// <summary>
    /// Must be finite whatever the Mode, even If; left out, it is 0 and passes.
    /// </summary>
    public float Threshold { get; init; }
}
