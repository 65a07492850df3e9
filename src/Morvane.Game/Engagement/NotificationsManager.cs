using System.Globalization;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Engagement;

/// <summary>
/// Reminders at 2, 5, 7, 10 and 15 days after the player leaves, each on its own channel, in the player's language.
/// Pending reminders are cancelled whenever the game starts; the channel that opened the game is kept for the login.
/// </summary>
public sealed class NotificationsManager : Component
{
    // The daily-level reminder, sent at 5 and at 10 days.
    private const string DAILY_TITLE_ES = "Morvane te desafía al RETO DIARIO";
    private const string DAILY_TEXT_ES = "📌 Recuerda que hay uno nuevo cada 24 horas";
    private const string DAILY_TITLE_EN = "Morvane challenges you to the DAILY LEVEL";
    private const string DAILY_TEXT_EN = "Remember there is a new one every 24 hour";

    public static NotificationsManager? instance;

    public static NotificationChannel channel_2days = Channel("channel_2days", "Notifications at 2 days");
    public static NotificationChannel channel_5days = Channel("channel_5days", "Notifications at 5 days");
    public static NotificationChannel channel_1week = Channel("channel_1week", "Notifications at 1 week");
    public static NotificationChannel channel_10days = Channel("channel_10days", "Notifications at 10 days");
    public static NotificationChannel channel_15days = Channel("channel_15days", "Notifications at 15 days");

    /// <summary>Channel id of the reminder the game was opened from; "" when it was opened otherwise.</summary>
    public static string lastIntent = "";

    private static NotificationChannel Channel(string _id, string _name) => new(_id, _name, _name);

    public override void Awake()
    {
        if (!Singleton.Claim(this, ref instance)) return;

        lastIntent = "";
        try { lastIntent = Services.notifications.GetLastIntent() ?? ""; }
        catch (Exception e) { Log.Error("Notifications: launch intent not readable: " + e.Message); }

        CancelNotifications();

        foreach (var channel in new[] { channel_2days, channel_5days, channel_1week, channel_10days, channel_15days })
        {
            try { Services.notifications.RegisterChannel(channel.id, channel.name, channel.description); }
            catch (Exception e) { Log.Error("Notifications: channel " + channel.id + " not registered: " + e.Message); }
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void ResetStatics()
    {
        instance = null;
        lastIntent = "";
    }

    /// <summary>Cancels every scheduled and shown reminder of the game.</summary>
    public static void CancelNotifications()
    {
        try { Services.notifications.CancelAll(); }
        catch (Exception e) { Log.Error("Notifications: not cancelled: " + e.Message); }
    }

    /// <summary>Replaces the reminders with a fresh set (the game is going to the background).</summary>
    public static void InitNotifications()
    {
        CancelNotifications();
        bool finished = !string.IsNullOrEmpty(Player.endCode);
        foreach (var r in Reminders(Player.maxLevel, Player.lang, finished))
        {
            try { Services.notifications.Schedule(r.channel.id, r.title, r.text, Services.clock.Now.AddDays(r.days)); }
            catch (Exception e) { Log.Error("Notifications: " + r.channel.id + " not scheduled: " + e.Message); }
        }
    }

    /// <summary>One reminder of the schedule.</summary>
    public readonly record struct Reminder(NotificationChannel channel, int days, string title, string text);

    /// <summary>The reminders for a player, in sending order: a finished player gets only the daily-level ones.</summary>
    public static IReadOnlyList<Reminder> Reminders(int _maxLevel, string _lang, bool _finished)
    {
        string n = _maxLevel.ToString(CultureInfo.InvariantCulture);
        bool es = _lang == "es";
        var list = new List<Reminder>(5);
        if (!_finished)
            list.Add(new Reminder(channel_2days, 2,
                es ? "Morvane te invita a jugar" : "Morvane invites you to play",
                es ? "🤓 ¿Te atreves con el nivel " + n + "?" : "🤓 Do you dare with level " + n + "?"));
        list.Add(new Reminder(channel_5days, 5, es ? DAILY_TITLE_ES : DAILY_TITLE_EN, es ? DAILY_TEXT_ES : DAILY_TEXT_EN));
        if (!_finished)
            list.Add(new Reminder(channel_1week, 7,
                es ? "Morvane pregunta por tí..." : "Morvane is asking for you...",
                es ? "🥺 ¿No vas a completar el nivel " + n + "?" : "🥺 ¿Are you not going to complete level " + n + "? "));
        list.Add(new Reminder(channel_10days, 10, es ? DAILY_TITLE_ES : DAILY_TITLE_EN, es ? DAILY_TEXT_ES : DAILY_TEXT_EN));
        if (!_finished)
            list.Add(new Reminder(channel_15days, 15,
                es ? "😯 Morvane dice que te has rendido" : "Level " + n + " says you gave up",
                es ? "¡Resuelve el nivel " + n + " y demuestra que se equivoca! 💪" : "¡Solve level " + n + " and prove it is wrong! 💪"));
        return list;
    }
}
