/*
 * Loads clips in two forms and plays them: an OGG clip carries only its file path and is decoded
 * while it plays, and other files are decoded whole into a SoundEffect. The type of the handle
 * then decides which player takes a clip, so PlayOneShot ignores music and PlayMusic ignores
 * effects. PlayMusic queues the first buffers, and Pump has to run regularly afterwards to top up
 * the queue through Submit. An exception while loading or playing an effect, or while pumping,
 * goes to Fail and mutes the object for good, whereas a track that cannot start only stops the
 * music.
 */
using GlimmerVigil.Host;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Sound through MonoGame's OpenAL: WAV effects as SoundEffects, OGG music decoded by NVorbis into
/// a streaming instance. If the device fails at any point the game goes on muted.
/// </summary>
public sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    private DynamicSoundEffectInstance? _music;
    /// <summary>
    /// Becomes null when a track runs out, while _music may still be playing its last queued
    /// buffers; Pump takes null as nothing left to feed.
    /// </summary>
    private VorbisReader? _reader;
    private bool _loop;
    private float[] _floatBuf = Array.Empty<float>();
    private byte[] _pcm = Array.Empty<byte>();
    private bool _failed;

    public static MonoGameAudio? TryCreate()
    {
        try
        {
            // Touching the master volume makes the platform open its device now rather than mid-run.
            SoundEffect.MasterVolume = 1f;
            return new MonoGameAudio();
        }
        catch (Exception e)
        {
            Log.Warning($"Sound device unavailable: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    public bool IsAvailable => !_failed;
    public bool IsMusicPlaying => _music is { State: SoundState.Playing };

    public AudioClip? LoadClip(string path)
    {
        var full = Path.Combine(ContentPaths.Audio, path);
        // A missing file gives null, but a file that exists and cannot be decoded gives a clip
        // without a handle, which both players skip.
        if (!File.Exists(full)) return null;
        if (full.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase)) return new AudioClip(path, 0f, full);
        if (_failed) return new AudioClip(path, 0f, null);
        try
        {
            using var fs = File.OpenRead(full);
            var se = SoundEffect.FromStream(fs);
            return new AudioClip(path, (float)se.Duration.TotalSeconds, se);
        }
        catch (Exception e)
        {
            Fail(e);
            return new AudioClip(path, 0f, null);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch = 0f)
    {
        if (_failed || clip.Handle is not SoundEffect se) return;
        try { se.Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f), 0f); }
        catch (Exception e) { Fail(e); }
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (_failed || clip.Handle is not string path) return;
        StopMusic();
        try
        {
            _reader = new VorbisReader(path);
            _loop = loop;
            _music = new DynamicSoundEffectInstance(_reader.SampleRate, _reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            _music.Volume = Math.Clamp(volume, 0f, 1f);
            // Counts the samples of all channels: 44100 Hz stereo gives 44100 * 2 / 5 = 17640, and
            // _pcm needs two bytes for each, 35280.
            int samples = _reader.SampleRate * _reader.Channels / 5; // 200 ms per buffer
            _floatBuf = new float[samples];
            _pcm = new byte[samples * 2];
            for (int i = 0; i < 3; i++) Submit();
            _music.Play();
        }
        catch (Exception e)
        {
            Log.Warning($"Music '{clip.Name}' could not play: {e.Message}");
            StopMusic();
        }
    }

    /// <summary>Keeps the music stream fed; called every frame.</summary>
    public void Pump()
    {
        if (_music is null || _reader is null) return;
        try
        {
            while (_music.PendingBufferCount < 3 && _reader is not null) Submit();
        }
        catch (Exception e) { Fail(e); }
    }

    private void Submit()
    {
        var r = _reader!;
        int n = r.ReadSamples(_floatBuf, 0, _floatBuf.Length);
        if (n == 0)
        {
            if (!_loop) { _reader = null; return; }
            r.SamplePosition = 0;
            n = r.ReadSamples(_floatBuf, 0, _floatBuf.Length);
            // A second zero straight after the rewind means the track yields no samples; dropping
            // the reader ends the loop in Pump, which would otherwise spin without queuing
            // anything.
            if (n == 0) { _reader = null; return; }
        }
        for (int i = 0; i < n; i++)
        {
            // The clamp keeps peaks beyond full scale from wrapping round. A sample of 0.5 becomes
            // 16383, stored low byte first as FF 3F.
            short v = (short)(Math.Clamp(_floatBuf[i], -1f, 1f) * 32767f);
            _pcm[i * 2] = (byte)v;
            _pcm[i * 2 + 1] = (byte)(v >> 8);
        }
        // Only the n samples just read are sent, because a short read leaves older data in the
        // rest of _pcm.
        _music!.SubmitBuffer(_pcm, 0, n * 2);
    }

    public void StopMusic()
    {
        try { _music?.Stop(); _music?.Dispose(); } catch (Exception e) { Log.Warning($"Stopping music: {e.Message}"); }
        _music = null;
        _reader?.Dispose();
        _reader = null;
    }

    public void SetMusicVolume(float volume)
    {
        if (_music is not null) _music.Volume = Math.Clamp(volume, 0f, 1f);
    }

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        Log.Warning($"Sound device failed ({e.GetType().Name}: {e.Message}); the game runs muted.");
        StopMusic();
    }

    public void Dispose() => StopMusic();
}
