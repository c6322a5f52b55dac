using GlimmerVigil.Host;

namespace GlimmerVigil.Audio;

/// <summary>
/// A sound as authored: the loaded clip with its own level in the mix and how much its pitch may
/// wander per play. Frequent sounds are quieter and wander a little, so a hundred pickups in a
/// row do not sound like a machine gun.
/// </summary>
public sealed class SoundClip
{
    // Pitch wander is cosmetic; it has its own generator so that whether sound is on never
    // changes the run's shared random sequence.
    // Each host wanders from the same start, so a seeded run sounds the same whatever ran before it.
    private sealed class Pitches
    {
        public readonly Random Wander = new(20240611);
    }

    private static Random Wander => PerHost<Pitches>.Current.Wander;

    public SoundClip(string path, AudioClip? clip, float volume = 1f, float pitchJitter = 0f)
    {
        Path = path;
        Clip = clip;
        Volume = volume;
        PitchJitter = pitchJitter;
    }

    /// <summary>Path under content/audio.</summary>
    public string Path { get; }

    /// <summary>The host's clip; null when the file could not be read (the sound is then silent).</summary>
    public AudioClip? Clip { get; }

    /// <summary>Level in the mix, 0–1.</summary>
    public float Volume { get; }

    /// <summary>Largest change of playback rate per play, as a fraction (0.05 = ±5 %).</summary>
    public float PitchJitter { get; }

    /// <summary>Length in seconds (0 when unknown).</summary>
    public float length => Clip?.Length ?? 0f;

    public string name => Clip?.Name ?? Path;

    /// <summary>A pitch for one play, in octaves as the host takes it.</summary>
    public float NextPitch()
    {
        if (PitchJitter <= 0f) return 0f;
        float rate = 1f + (float)(Wander.NextDouble() * 2.0 - 1.0) * PitchJitter;
        return MathF.Log2(rate);
    }

    public override string ToString() => name;
}
