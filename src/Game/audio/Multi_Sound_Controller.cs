using GlimmerVigil.Host;

namespace GlimmerVigil.Audio;

/// <summary>
/// A pooled player for frequent sounds. It drops repeats that arrive within
/// <see cref="m_Time_Avoid_Spam"/> of an accepted request (so it never takes more than ten a
/// second at the default), grows by one source per request that finds none idle, up to
/// <see cref="m_Max_Sound"/>, and trims idle sources back to <see cref="m_Min_Sound"/> after a
/// quiet <see cref="m_Time_Clear_Data"/>. All of it runs on game time: while the run is paused an
/// open window stays open and busy sources stay busy.
/// </summary>
public sealed class Multi_Sound_Controller : Component
{
    /// <summary>Fallback clip, and the clip whose length decides when a source is free again.</summary>
    public SoundClip? m_Clip;
    public int m_Min_Sound = 1;
    public int m_Max_Sound = 10;
    public float m_Volume = 1f;
    public float m_Time_Avoid_Spam = 0.1f;
    public bool m_Is_On_Clear_Data = true;
    public float m_Time_Clear_Data = 5f;

    public readonly List<SoundSource> m_All_Audio_Waiting = new();
    /// <summary>Busy sources, oldest first.</summary>
    public readonly List<SoundSource> m_All_Audio_Playing = new();
    /// <summary>Start times (game time) of the busy sources, oldest first.</summary>
    public readonly List<float> m_Time_Start_Playing = new();

    /// <summary>Not used.</summary>
    public int count_test;

    /// <summary>The suppression window is open: requests are dropped.</summary>
    public bool m_Is_Timing_Spam;

    protected override void Start()
    {
        m_Is_Timing_Spam = false;
        m_All_Audio_Waiting.Clear();
        m_All_Audio_Playing.Clear();
        m_Time_Start_Playing.Clear();
        for (int i = 0; i < m_Min_Sound; i++) m_All_Audio_Waiting.Add(Init_Audio_Source());
        if (m_Is_On_Clear_Data) Invoke(nameof(Clear_Temp_Source), m_Time_Clear_Data);
    }

    /// <summary>Plays <paramref name="clip"/> on an idle source; false when the request was dropped or found no voice.</summary>
    public bool Play_Sound(SoundClip? clip)
    {
        if (m_Is_Timing_Spam) return false;
        m_Is_Timing_Spam = true;
        CancelInvoke(nameof(Reset_Time_Spam));
        Invoke(nameof(Reset_Time_Spam), m_Time_Avoid_Spam);
        if (!SoundSettings.IsSoundOn) return false;

        int idle = m_All_Audio_Waiting.Count;
        if (idle > 0)
        {
            var source = m_All_Audio_Waiting[idle - 1];
            bool played = source.PlayOneShot(clip ?? m_Clip);
            m_All_Audio_Waiting.RemoveAt(idle - 1);
            m_All_Audio_Playing.Add(source);
            m_Time_Start_Playing.Add(Time.time);
            return played;
        }
        if (m_Time_Start_Playing.Count < m_Max_Sound)
        {
            // This request goes unheard; the next one finds the new source idle.
            m_All_Audio_Waiting.Add(Init_Audio_Source());
        }
        return false;
    }

    public void Reset_Time_Spam() => m_Is_Timing_Spam = false;

    /// <summary>Destroys idle sources beyond <see cref="m_Min_Sound"/>, newest first.</summary>
    public void Clear_Temp_Source()
    {
        while (m_All_Audio_Waiting.Count > m_Min_Sound)
        {
            int last = m_All_Audio_Waiting.Count - 1;
            Objects.Destroy(m_All_Audio_Waiting[last]);
            m_All_Audio_Waiting.RemoveAt(last);
        }
    }

    /// <summary>A new source on this object at <see cref="m_Volume"/>.</summary>
    public SoundSource Init_Audio_Source()
    {
        var source = GameObject.AddComponent<SoundSource>();
        source.volume = m_Volume;
        return source;
    }

    protected override void Update()
    {
        if (m_Time_Start_Playing.Count == 0) return;
        float length = m_Clip?.length ?? 0f;
        if (Time.time - m_Time_Start_Playing[0] < length) return;
        var source = m_All_Audio_Playing[0];
        m_All_Audio_Playing.RemoveAt(0);
        m_Time_Start_Playing.RemoveAt(0);
        m_All_Audio_Waiting.Add(source);
        // Trimming waits for a quiet spell: every freed source pushes it back. With trimming off
        // nothing is scheduled at all.
        if (m_Is_On_Clear_Data)
        {
            CancelInvoke(nameof(Clear_Temp_Source));
            Invoke(nameof(Clear_Temp_Source), m_Time_Clear_Data);
        }
    }
}
