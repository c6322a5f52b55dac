using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Audio;

/// <summary>
/// The stored sound and music settings, read the way <see cref="DataSaved"/> reads them but with
/// the stored key composed once per application identifier: the sound checks run on every hit
/// and pickup, and composing the key each time would make garbage in the middle of a fight.
/// Writes go through <see cref="DataSaved"/>.
/// </summary>
internal static class SoundSettings
{
    private static string? _identifier;
    private static string _soundKey = "";
    private static string _musicKey = "";

    public static bool IsSoundOn => Read(sound: true);

    public static bool IsMusicOn => Read(sound: false);

    private static bool Read(bool sound)
    {
        if (!GameHost.HasCurrent) return sound ? DataSaved.Get_Status_Sound() : DataSaved.Get_Status_Music();
        string id = GameHost.Current.Application.identifier;
        if (!ReferenceEquals(id, _identifier))
        {
            _soundKey = UtilGame.Compose_Data_Key(DataSaved.KEY_STATUS_SOUND, UtilGame.Child_None);
            _musicKey = UtilGame.Compose_Data_Key(DataSaved.KEY_STATUS_MUSIC, UtilGame.Child_None);
            _identifier = id;
        }
        return PreferenceStores.Current.Secure.GetBool(sound ? _soundKey : _musicKey, true);
    }
}
