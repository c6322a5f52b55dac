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
    // Each host composes its own (tests run hosts of different identifiers side by side).
    private sealed class Keys
    {
        public string? Identifier;
        public string Sound = "", Music = "";
    }

    public static bool IsSoundOn => Read(sound: true);

    public static bool IsMusicOn => Read(sound: false);

    private static bool Read(bool sound)
    {
        if (!GameHost.HasCurrent) return sound ? DataSaved.Get_Status_Sound() : DataSaved.Get_Status_Music();
        var host = GameHost.Current;
        string id = host.Application.identifier;
        var keys = host.GetOrAddSystem(static _ => new Keys());
        if (!ReferenceEquals(id, keys.Identifier))
        {
            keys.Sound = UtilGame.Compose_Data_Key(DataSaved.KEY_STATUS_SOUND, UtilGame.Child_None);
            keys.Music = UtilGame.Compose_Data_Key(DataSaved.KEY_STATUS_MUSIC, UtilGame.Child_None);
            keys.Identifier = id;
        }
        return PreferenceStores.Current.Secure.GetBool(sound ? keys.Sound : keys.Music, true);
    }
}
