using Morvane.Engine;

namespace Morvane.Game.Shell;

/// <summary>One sound of the game: its name (also its clip's name), nominal length, base volume and whether it
/// loops.</summary>
public sealed record SoundEntry(string name, float length, float baseVolume, bool loop);

/// <summary>
/// Every sound the game plays, in one place. The sound player gets one child source per entry; a clip missing
/// from the audio library is registered with the nominal length (the desktop host makes clips of these names).
/// </summary>
public static class SoundCatalog
{
    public static readonly IReadOnlyList<SoundEntry> ALL = new SoundEntry[]
    {
        new("music_bg", 64f, 0.5f, true),
        new("music_0", 96f, 0.5f, true),
        new("music_1", 96f, 0.5f, true),
        new("music_2", 96f, 0.5f, true),
        new("music_end_level", 12f, 0.5f, false),
        new("ambient_bg", 30f, 0.35f, true),
        new("btn_click", 0.15f, 0.8f, false),
        new("select_cube", 0.25f, 0.8f, false),
        new("slide_cube", 0.35f, 0.7f, false),
        new("lift", 0.8f, 0.8f, false),
        new("goal", 1.2f, 0.9f, false),
        new("error", 0.4f, 0.8f, false),
        new("bump", 0.15f, 0.5f, false),
        new("coins_0", 0.6f, 0.9f, false),
        new("coins_1", 0.6f, 0.9f, false),
        new("complete", 1.5f, 0.9f, false),
        new("rotate_camera", 0.3f, 0.6f, false),
        new("rorate_camera", 0.6f, 0.6f, false),
    };

    public static SoundEntry? Get(string _name)
    {
        foreach (var e in ALL) if (e.name == _name) return e;
        return null;
    }

    /// <summary>The clip of an entry from the audio library, registered with the nominal length when missing.</summary>
    public static AudioClip ClipOf(SoundEntry _e) => AudioClip.Find(_e.name) ?? AudioClip.Register(_e.name, _e.length);
}
