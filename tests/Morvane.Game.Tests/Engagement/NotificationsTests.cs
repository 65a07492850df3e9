/*
 * Checks the reminders NotificationsManager schedules and what its component does on creation.
 * InitNotifications is static: it reads the reached level, language and end code from Player and
 * replaces the scheduled set with a new one. Creating the component stores the channel that opened
 * the game, cancels what was scheduled and registers the channels; a later copy destroys itself.
 * The harness's notification service records the calls, and its clock gives the time from which
 * the days are counted.
 */
using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Engagement;

public class NotificationsTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Rows give a language and the five reminders as "channel|title|text", in the order of
    /// scheduling. Texts are compared character for character, emoji and spaces included, and the
    /// 12 in them is the reached level set by the test.
    /// </summary>
    public static TheoryData<string, string[]> Unfinished => new()
    {
        { "en", new[]
            {
                "channel_2days|Morvane invites you to play|🤓 Do you dare with level 12?",
                "channel_5days|Morvane challenges you to the DAILY LEVEL|Remember there is a new one every 24 hour",
                "channel_1week|Morvane is asking for you...|🥺 ¿Are you not going to complete level 12? ",
                "channel_10days|Morvane challenges you to the DAILY LEVEL|Remember there is a new one every 24 hour",
                "channel_15days|Level 12 says you gave up|¡Solve level 12 and prove it is wrong! 💪",
            } },
        { "es", new[]
            {
                "channel_2days|Morvane te invita a jugar|🤓 ¿Te atreves con el nivel 12?",
                "channel_5days|Morvane te desafía al RETO DIARIO|📌 Recuerda que hay uno nuevo cada 24 horas",
                "channel_1week|Morvane pregunta por tí...|🥺 ¿No vas a completar el nivel 12?",
                "channel_10days|Morvane te desafía al RETO DIARIO|📌 Recuerda que hay uno nuevo cada 24 horas",
                "channel_15days|😯 Morvane dice que te has rendido|¡Resuelve el nivel 12 y demuestra que se equivoca! 💪",
            } },
    };

    [Theory]
    [MemberData(nameof(Unfinished))]
    public void A_player_on_the_way_gets_five_reminders_naming_the_level_reached(string _lang, string[] _expected)
    {
        // Player is filled in first because the texts are built during InitNotifications.
        Player.maxLevel = 12;
        Player.lang = _lang;
        Player.endCode = "";
        NotificationsManager.InitNotifications();

        Assert.Equal(_expected, h.notifications.scheduled.Select(s => $"{s.channel}|{s.title}|{s.text}"));
        var start = h.clock.Now;
        // Rounding to whole days keeps a tiny shift between the two clock readings from mattering:
        // 1.9999 days would be cut to 1 by a plain cast but rounds to 2.
        Assert.Equal(new[] { 2, 5, 7, 10, 15 }, h.notifications.scheduled.Select(s => (int)Math.Round((s.fireTime - start).TotalDays)));
    }

    [Theory]
    [InlineData("en", "Morvane challenges you to the DAILY LEVEL", "Remember there is a new one every 24 hour")]
    [InlineData("es", "Morvane te desafía al RETO DIARIO", "📌 Recuerda que hay uno nuevo cada 24 horas")]
    [InlineData("fr", "Morvane challenges you to the DAILY LEVEL", "Remember there is a new one every 24 hour")]
    public void A_player_who_finished_gets_only_the_daily_level_reminders(string _lang, string _title, string _text)
    {
        // With an end code set, the reminders that name a level drop out and only those after 5
        // and 10 days remain. Their texts are the same as for an unfinished player, and French,
        // which has no texts of its own, gets the English ones.
        Player.maxLevel = 100;
        Player.lang = _lang;
        Player.endCode = "K7Q2ZP";
        NotificationsManager.InitNotifications();

        Assert.Equal(new[] { "channel_5days", "channel_10days" }, h.notifications.scheduled.Select(s => s.channel));
        Assert.All(h.notifications.scheduled, s => { Assert.Equal(_title, s.title); Assert.Equal(_text, s.text); });
    }

    [Fact]
    public void Going_to_the_background_twice_leaves_one_set()
    {
        NotificationsManager.InitNotifications();
        NotificationsManager.InitNotifications();
        // The second call clears the first set before scheduling; without that there would be ten.
        Assert.Equal(5, h.notifications.scheduled.Count);
    }

    [Theory]
    [InlineData("channel_1week", "channel_1week")]
    [InlineData(null, "")]
    public void Creation_remembers_the_opening_channel_cancels_all_and_registers_the_five_channels(string? _intent, string _lastIntent)
    {
        // The intent must be in place before the component is added, since it is read on creation.
        // A null intent, meaning no notification opened the game, is stored as an empty string.
        h.notifications.lastIntent = _intent;
        // A leftover reminder gives the cancelling something to remove, so the empty list below
        // proves that it ran.
        h.notifications.Schedule("channel_2days", "t", "x", h.clock.Now.AddDays(2));
        new SceneObject("NotificationsManager").AddComponent<NotificationsManager>();

        // Read without running a frame: adding the component has already done the work.
        Assert.Equal(_lastIntent, NotificationsManager.lastIntent);
        Assert.Empty(h.notifications.scheduled);
        Assert.Equal(1, h.notifications.cancelCount);
        // The order of registration is checked too, and the name and the description of a channel
        // are the same text.
        Assert.Equal(new[]
        {
            ("channel_2days", "Notifications at 2 days", "Notifications at 2 days"),
            ("channel_5days", "Notifications at 5 days", "Notifications at 5 days"),
            ("channel_1week", "Notifications at 1 week", "Notifications at 1 week"),
            ("channel_10days", "Notifications at 10 days", "Notifications at 10 days"),
            ("channel_15days", "Notifications at 15 days", "Notifications at 15 days"),
        }, h.notifications.channels);

        // A copy met in a later scene removes itself and changes nothing.
        h.notifications.lastIntent = "channel_5days";
        // The service now reports another channel, so a copy that ran the set-up would overwrite
        // lastIntent.
        var copy = new SceneObject("NotificationsManager");
        copy.AddComponent<NotificationsManager>();
        // Runs a frame so that the copy's removal has taken effect before it is checked.
        h.Frame();
        Assert.True(copy.isDestroyed);
        Assert.Equal(_lastIntent, NotificationsManager.lastIntent);
        // Still five, so the copy registered nothing; a second registration would make ten.
        Assert.Equal(5, h.notifications.channels.Count);
    }
}
