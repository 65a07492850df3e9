/*
 * Drives the static SoundManager and reads the AudioSources under its object to see what plays and
 * how loud. Music fades in and out and is tracked in currMusic, ambient sound restarts on its own
 * source, and effects play on copies that are removed afterwards. Start must run before Source or
 * Playing, since both read the manager's instance. Expected volumes are the catalogue's base
 * volume times the current music or effects setting.
 */
using Morvane.Engine;
using Morvane.Game.Shell;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Shell;

public class SoundManagerTests
{
    /// <summary>
    /// The caller owns the returned harness and disposes it with using. The clip library is cleared
    /// before the player is created, so clips from an earlier test are not carried over.
    /// </summary>
    private static GameHarness Start()
    {
        var h = new GameHarness();
        AudioClip.ClearLibrary();
        SoundManager.Create();
        return h;
    }

    /// <summary>
    /// Gives the sound's own lasting source, and fails if the name has no child.
    /// </summary>
    private static AudioSource Source(string _name) =>
        SoundManager.instance!.sceneObject.GetChildByName(_name)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Copies share the name of their sound, so this can return several sources; destroyed ones are
    /// skipped.
    /// </summary>
    private static List<AudioSource> Playing(string _name) =>
        SoundManager.instance!.sceneObject.Children.Where(c => c.name == _name && !c.isDestroyed)
            .Select(c => c.GetComponent<AudioSource>()!).Where(s => s.isPlaying).ToList();

    /// <summary>
    /// The volume before the player's music or effects setting is applied.
    /// </summary>
    private static float Base(string _name) => SoundCatalog.Get(_name)!.baseVolume;

    [Fact]
    public void Every_sound_of_the_game_has_a_source_and_a_clip()
    {
        using var h = Start();
        foreach (var e in SoundCatalog.ALL)
        {
            var s = Source(e.name);
            Assert.Equal(e.name, s.clip!.name);
            Assert.Equal(e.length, s.clip.length);
            Assert.Equal(e.baseVolume, SoundManager.initVolumes[e.name]);
            Assert.Equal(SoundManager.IsMusic(e.name), e.name.StartsWith("music"));
        }
    }

    /// <summary>
    /// The test is a case-sensitive prefix: the bare "music" passes, "Music_bg" fails on its
    /// capital and "musi" is too short.
    /// </summary>
    [Theory]
    [InlineData("music", true)]
    [InlineData("Music_bg", false)]
    [InlineData("music_bg", true)]
    [InlineData("musi", false)]
    [InlineData("ambient_bg", false)]
    [InlineData("", false)]
    public void Music_is_told_apart_by_its_name(string _name, bool _music) => Assert.Equal(_music, SoundManager.IsMusic(_name));

    [Fact]
    public void Music_fades_in_over_four_seconds_and_plays_once()
    {
        using var h = Start();
        SoundManager.Play("music_bg");
        Assert.Equal("music_bg", SoundManager.currMusic);
        Assert.True(Source("music_bg").isPlaying);
        h.RunFor(2f);
        // Halfway through the fade the volume has left zero but not yet reached its base.
        Assert.InRange(Source("music_bg").volume, 0.05f, Base("music_bg") * 0.99f);
        int plays = Source("music_bg").playCount;
        SoundManager.Play("music_bg");
        // Asking for the music already playing must not start its source again.
        Assert.Equal(plays, Source("music_bg").playCount);
        h.RunFor(2.1f);
        Assert.Equal(Base("music_bg"), Source("music_bg").volume, 4);
    }

    [Fact]
    public void A_music_played_again_while_it_fades_out_comes_back_without_restarting()
    {
        using var h = Start();
        SoundManager.Play("music_1");
        h.RunFor(4.1f);
        int plays = Source("music_1").playCount;
        // "music" is no track's name here: it stops whichever music is current, in this case
        // music_1.
        SoundManager.Stop("music");
        h.RunFor(0.4f);
        SoundManager.Play("music_1");
        Assert.Equal("music_1", SoundManager.currMusic);
        // Takes the time to 1.4 s after the stop. A fade out left running would have ended at 1 s
        // and silenced the source, so playing again has to cancel it.
        h.RunFor(1f);
        Assert.True(Source("music_1").isPlaying);
        Assert.Equal(plays, Source("music_1").playCount);
        h.RunFor(4f);
        Assert.Equal(Base("music_1"), Source("music_1").volume, 4);
    }

    [Fact]
    public void A_new_music_cross_fades_with_the_old_one()
    {
        using var h = Start();
        SoundManager.Play("music_bg");
        h.RunFor(4.1f);
        SoundManager.Play("music_1");
        Assert.Equal("music_1", SoundManager.currMusic);
        h.RunFor(0.5f);
        Assert.True(Source("music_bg").isPlaying);
        // At 0.5 s the old music is partway down its one-second fade, while the new one is early
        // in its four-second rise and below half its base.
        Assert.InRange(Source("music_bg").volume, 0.01f, Base("music_bg") * 0.9f);
        Assert.InRange(Source("music_1").volume, 0.01f, Base("music_1") * 0.5f);
        // 1.1 s after the change the old music's fade is over and its source has stopped.
        h.RunFor(0.6f);
        Assert.False(Source("music_bg").isPlaying);
        Assert.True(Source("music_1").isPlaying);
        h.RunFor(3f);
        Assert.Equal(Base("music_1"), Source("music_1").volume, 4);
    }

    [Fact]
    public void Stopping_music_with_none_playing_does_nothing()
    {
        using var h = Start();
        SoundManager.Stop("music");
        // No music is shown by an empty string, not null.
        Assert.Equal("", SoundManager.currMusic);
        Assert.DoesNotContain(SoundManager.instance!.sceneObject.Children, c => c.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(0, h.log.Count(LogLevel.ERROR));
    }

    [Fact]
    public void Stopping_music_fades_it_out_over_one_second()
    {
        using var h = Start();
        SoundManager.Play("music_end_level");
        h.RunFor(4.1f);
        SoundManager.Stop("music");
        // The name is cleared at once, although the source goes on playing until the fade ends.
        Assert.Equal("", SoundManager.currMusic);
        h.RunFor(0.5f);
        Assert.True(Source("music_end_level").isPlaying);
        h.RunFor(0.6f);
        Assert.False(Source("music_end_level").isPlaying);
    }

    [Fact]
    public void Effects_overlap_on_copies_that_go_when_their_clip_ends()
    {
        using var h = Start();
        SoundManager.Play("coins_0");
        h.Frame();
        SoundManager.Play("coins_0");
        Assert.Equal(2, Playing("coins_0").Count);
        // Both plays run on copies; the sound's own source stays idle.
        Assert.False(Source("coins_0").isPlaying);
        h.RunFor(SoundCatalog.Get("coins_0")!.length + 0.1f);
        // The one child left is the sound's own source, so both copies have been removed.
        Assert.Single(SoundManager.instance!.sceneObject.Children, c => c.name == "coins_0");
    }

    [Fact]
    public void Ambient_sound_restarts_on_its_own_source_rather_than_layering()
    {
        using var h = Start();
        SoundManager.Play("ambient_bg");
        h.RunFor(1f);
        SoundManager.Play("ambient_bg");
        var s = Source("ambient_bg");
        // Unlike music, a second play does start the source again, and it rewinds to the
        // beginning.
        Assert.Equal(2, s.playCount);
        Assert.True(s.time < 0.01f);
        Assert.Single(SoundManager.instance!.sceneObject.Children, c => c.name == "ambient_bg");
        SoundManager.Stop("ambient_bg");
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Silent_effects_still_play_and_a_later_volume_leaves_playing_copies_alone()
    {
        using var h = Start();
        SoundManager.ChangeFxVolume(0f);
        SoundManager.Play("goal");
        // At zero volume the effect is still started, on a copy that is merely silent.
        var copy = Playing("goal").Single();
        Assert.Equal(0f, copy.volume);
        SoundManager.ChangeFxVolume(0.8f);
        // A copy keeps the volume it began with; the new setting reaches the sound's own source
        // and later copies.
        Assert.Equal(0f, copy.volume);
        Assert.Equal(Base("goal") * 0.8f, Source("goal").volume, 5);
        SoundManager.Play("goal");
        // The silent copy may still be playing, so this looks for one copy at the new volume
        // instead of expecting a single one.
        Assert.Contains(Playing("goal"), s => MathF.Abs(s.volume - Base("goal") * 0.8f) < 1e-5f);
    }

    [Fact]
    public void The_music_volume_applies_to_music_at_once_and_zero_plays_silently()
    {
        using var h = Start();
        SoundManager.ChangeMusicVolume(0f);
        SoundManager.Play("music_2");
        h.RunFor(1f);
        Assert.True(Source("music_2").isPlaying);
        Assert.Equal(0f, Source("music_2").volume);
        // Arrives one second into the four-second fade in, yet the volume goes straight to half
        // the base and must still be there a second later.
        SoundManager.ChangeMusicVolume(0.5f);
        Assert.Equal(Base("music_2") * 0.5f, Source("music_2").volume, 5);
        h.RunFor(1f);
        Assert.Equal(Base("music_2") * 0.5f, Source("music_2").volume, 5);
        // An effect's source is untouched by the music setting.
        Assert.Equal(Base("lift"), Source("lift").volume, 5);
    }

    [Fact]
    public void Unknown_names_are_logged_and_ignored()
    {
        using var h = Start();
        SoundManager.Play("trumpet");
        SoundManager.Stop("trumpet");
        Assert.True(h.log.Contains("El sonido trumpet no se puede parar porque no existe"));
        // The two calls leave one error between them, and the message checked above is the one
        // about stopping.
        Assert.Equal(1, h.log.Count(LogLevel.ERROR));
    }

    [Fact]
    public void A_delayed_play_waits_its_delay()
    {
        using var h = Start();
        SoundManager.Play("complete", 2f);
        // The second argument is a delay in seconds; 1.9 s and 2.1 s fall on either side of it.
        h.RunFor(1.9f);
        Assert.Empty(Playing("complete"));
        h.RunFor(0.2f);
        Assert.Single(Playing("complete"));
    }

    [Fact]
    public void Calls_before_the_sound_player_exists_do_nothing()
    {
        // Uses a bare harness instead of Start, so no player exists. These calls must also leave
        // the log empty, unlike those with an unknown name.
        using var h = new GameHarness();
        SoundManager.Play("music_bg");
        SoundManager.Play("btn_click", 1f);
        SoundManager.Stop("music");
        Assert.Equal("", SoundManager.currMusic);
        Assert.Empty(h.log.Lines);
    }

    [Fact]
    public void A_second_sound_player_removes_itself_and_the_first_survives_scene_loads()
    {
        using var h = Start();
        var first = SoundManager.instance;
        // Loading this scene tries to create a second player while the first is alive. The first
        // must remain the instance, and the only one in the world.
        SceneCatalog.Register("Browser", () => SoundManager.Create());
        h.LoadScene("Browser");
        Assert.Same(first, SoundManager.instance);
        Assert.Single(World.FindComponents<SoundManager>());
    }
}
