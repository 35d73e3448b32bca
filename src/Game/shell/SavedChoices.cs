using CityMissions.Engine.Storage;
using CityMissions.Game.Menus;

namespace CityMissions.Game.Shell;

/// <summary>
/// The choices a player keeps by pressing SAVE: the profile's flag and avatar, the music and sound
/// volumes and the music track, stored under keys of their own (the progress keys keep their meaning).
/// Volumes are kept in thousandths. Read back once a run, where the menus start, before anything reads them.
/// </summary>
public static class SavedChoices
{
    public const string Saved = "ChoicesSaved";
    public const string Flag = "ProfileFlag";
    public const string Avatar = "ProfileAvatar";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string Track = "MusicTrack";

    /// <summary>Whether this run has read them back already (the run's own changes then win).</summary>
    public static bool Restored;

    public static void Store(IPreferenceStore prefs, float music, float sound)
    {
        using (PreferenceGroup.Begin(prefs))
        {
            StoreProfile(prefs);
            prefs.SetInt(MusicVolume, Thousandths(music));
            prefs.SetInt(SoundVolume, Thousandths(sound));
            prefs.SetInt(Track, Mainmenu.sng);
            prefs.SetInt(Saved, 1);
        }
    }

    /// <summary>The flag and avatar alone, when the profile is saved.</summary>
    public static void StoreProfile(IPreferenceStore prefs)
    {
        using (PreferenceGroup.Begin(prefs))
        {
            prefs.SetInt(Flag, Mainmenu.FlagNo);
            prefs.SetInt(Avatar, Mainmenu.AvatarNo);
        }
    }

    /// <summary>Sets the statics from the store once a run; false when there was nothing to read or it was done.</summary>
    public static bool RestoreStatics(IPreferenceStore prefs, int flags, int avatars, int tracks)
    {
        if (Restored) return false;
        Restored = true;
        // Out-of-range values (a hand-edited file) fall back to the defaults rather than break a menu.
        int flag = prefs.GetInt(Flag), avatar = prefs.GetInt(Avatar);
        if (flag >= 0 && flag < flags) Mainmenu.FlagNo = flag;
        if (avatar >= 0 && avatar < avatars) Mainmenu.AvatarNo = avatar;
        if (prefs.GetInt(Saved) != 1) return false;
        int track = prefs.GetInt(Track);
        if (track >= 0 && track <= tracks) Mainmenu.sng = track;
        return true;
    }

    public static float Volume(IPreferenceStore prefs, string key) => Math.Clamp(prefs.GetInt(key), 0, 1000) / 1000f;

    private static int Thousandths(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 1000f);
}
