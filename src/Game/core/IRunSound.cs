namespace GlimmerVigil.Core;

/// <summary>Sounds of the run, named as the sound table names them ("Music", "Player_Hit", "Player_Die").</summary>
public interface IRunSound
{
    void Play_Musics(string typeSound);
    void Play_Sound(string typeSound);
}
