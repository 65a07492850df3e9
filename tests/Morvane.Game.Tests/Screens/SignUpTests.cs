/*
 * Tests the nick dialog that opens when a player without a nick presses play, against a fake
 * server. The constructor installs the server's replies, starts the main menu and opens the
 * dialog, so each test begins with an empty field in an open dialog. Typing first passes a local
 * rule, then waits a moment before a request with accept "false" asks whether the nick is free;
 * only the accept button or Enter sends accept "true" and registers it. Tests tell the two kinds
 * of request apart through Checks.
 */
using Morvane.Engine;
using Morvane.Game.Screens;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

public sealed class SignUpTests : ScreenTest
{
    /// <summary>
    /// Replies waiting for accept requests, used from the front. A test adds to it before pressing
    /// accept; while it is empty, registrations succeed.
    /// </summary>
    private readonly List<string> answers = new();

    public SignUpTests()
    {
        // The server's words for each nick request, in order; a check of a nick ending in "x" is taken.
        h.http.Answer("set_nick.php", r =>
        {
            var nick = r.Field("nick") ?? "";
            // Only accept requests read the queue. With "NICK_DUPLICATED" queued, checking "Berta"
            // still gives NICK_AVAILABLE, the first accept gives NICK_DUPLICATED, and a second
            // accept would give NICK_VALIDATED.
            string word = r.Field("accept") == "true"
                ? (answers.Count > 0 ? answers[0] : "NICK_VALIDATED")
                : nick.EndsWith('x') ? "NICK_DUPLICATED" : "NICK_AVAILABLE";
            if (r.Field("accept") == "true" && answers.Count > 0) answers.RemoveAt(0);
            return FakeHttp.Ok($"{{\"response\":\"{word}\",\"nick\":\"{nick}\"}}");
        });
        // The empty nick is what makes the play button open this dialog instead of going on to the
        // browser.
        StartMainMenu(o => o["player"]!["nick"] = "");
        h.PressButton("btnPlay");
        // Lets the dialog finish sliding in before it is used.
        h.RunFor(0.6f);
        Assert.True(SignUpManager.IsOpen());
    }

    private InputField Field => h.Find("txtNick").GetComponent<InputField>()!;

    /// <summary>
    /// Lists the nicks sent so far, in order, either by registrations (true) or by availability
    /// checks (false). Asserting on the whole array also catches repeated requests.
    /// </summary>
    private string[] Checks(bool _accept) => h.http.RequestsTo("set_nick.php")
        .Where(r => r.Field("accept") == (_accept ? "true" : "false")).Select(r => r.Field("nick") ?? "").ToArray();

    [Fact]
    public void Three_characters_keep_the_hint_and_ask_the_server_nothing()
    {
        h.Type("abc");
        // Waits well past the typing delay, so the empty list means that the text was refused
        // locally, not that its request was still to come.
        h.RunFor(1f);
        Assert.Equal("abc", Field.text);
        Assert.True(Shown("txtWarning_0"));
        Assert.False(Shown("txtSearching"));
        Assert.Empty(Checks(false));
        Assert.False(Interactable("btnAccept"));
    }

    [Theory]
    // Accents, "ñ" and spaces are kept as they are typed: only the last character must be a plain letter or digit.
    [InlineData("Peña", "Peña", true)]
    [InlineData("José Luis", "José Luis", true)]
    [InlineData("Ana-", "Ana-", false)]
    [InlineData("Peñ", "Peñ", false)]
    [InlineData("Ana1 ", "Ana1 ", false)]
    // A 21st character, and one no nick may hold, go as they are typed.
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst", true)]
    [InlineData("Ana\u0007b", "Anab", true)]
    [InlineData("Ana\u200Bb", "Anab", true)]
    public void Typing_keeps_every_character_a_nick_may_hold_and_the_hint_shows_while_it_is_refused(string _typed,
        string _kept, bool _valid)
    {
        h.Type(_typed);
        Assert.Equal(_kept, Field.text);
        // The hint answers at once, before any time runs; the server's part is checked only after
        // the wait.
        Assert.Equal(!_valid, Shown("txtWarning_0"));
        h.RunFor(1f);
        Assert.Equal(_valid ? new[] { _kept } : Array.Empty<string>(), Checks(false));
        Assert.Equal(_valid, Interactable("btnAccept"));
    }

    [Fact]
    public void Text_put_in_one_piece_is_judged_by_its_last_character_only()
    {
        // Setting the text directly skips the key-by-key typing. "ab-cd" ends in "d", so it passes
        // despite the hyphen, and the search starts immediately.
        Field.text = "ab-cd";
        Assert.False(Shown("txtWarning_0"));
        Assert.True(Shown("txtSearching"));
        h.RunFor(1f);
        Assert.Equal(new[] { "ab-cd" }, Checks(false));
    }

    [Fact]
    public void Quick_edits_make_one_check_for_the_final_text_and_a_free_nick_can_be_accepted()
    {
        h.Type("Anab");
        h.Type("el");
        h.PressKey(KeyCode.Backspace);
        // The request waits for a pause in typing: 0.3 s after the last key nothing has been sent,
        // and at 0.8 s there is one check, for "Anabe" alone. The searching flag is already on
        // during the wait.
        h.RunFor(0.3f);
        Assert.Empty(Checks(false));
        Assert.True(SignUpManager.searching);
        h.RunFor(0.5f);
        Assert.Equal(new[] { "Anabe" }, Checks(false));
        Settle();

        Assert.False(SignUpManager.searching);
        Assert.False(Shown("txtSearching"));
        Assert.True(Shown("txtOk"));
        Assert.True(Interactable("btnAccept"));

        h.PressButton("btnAccept");
        Settle();
        Assert.Equal(new[] { "Anabe" }, Checks(true));
        AfterSceneChange();
        Assert.Equal("Anabe", Player.nick);
        Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
    }

    [Fact]
    public void A_nick_taken_after_accept_brings_both_buttons_back_with_accept_disabled()
    {
        // The queued reply touches only the registration, so the nick first looks free and is then
        // lost, as when someone else takes it in between.
        answers.Add("NICK_DUPLICATED");
        h.Type("Berta");
        h.RunFor(1f);
        Settle();
        Assert.True(Interactable("btnAccept"));

        h.PressButton("btnAccept");
        Settle();
        Assert.Equal(new[] { "Berta" }, Checks(true));
        Assert.True(Shown("btnCancel"));
        Assert.True(Shown("btnAccept"));
        Assert.False(Interactable("btnAccept"));
        // txtWarning_1 tells of a taken nick, while txtWarning_0 is the hint about its form; only
        // one of them may show.
        Assert.True(Shown("txtWarning_1"));
        Assert.False(Shown("txtWarning_0"));
        Assert.False(Shown("txtOk"));
        Assert.Equal(1, Playing("error"));
        Assert.Equal("MainMenu", SceneManager.GetCurrentSceneName());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_registration_that_fails_three_times_gives_cancel_back_and_can_be_sent_again(bool _cancel)
    {
        bool down = false;
        // Takes over from the constructor's replies. The lambda reads the local variable at each
        // request, so changing it later turns the failure of registrations on or off, while checks
        // keep working.
        h.http.Answer("set_nick.php", r => down && r.Field("accept") == "true"
            ? FakeHttp.ConnectionError()
            : FakeHttp.Ok($"{{\"response\":\"{(r.Field("accept") == "true" ? "NICK_VALIDATED" : "NICK_AVAILABLE")}\",\"nick\":\"{r.Field("nick")}\"}}"));
        h.Type("Dario");
        h.RunFor(1f);
        Settle();
        // The connection fails only after the check has passed, because the accept button needs
        // that answer to be enabled.
        down = true;
        h.PressButton("btnAccept");
        Assert.False(Shown("btnCancel"));
        // A longer wait than elsewhere, so that all the automatic retries can run out.
        Settle(12);

        // One press makes three requests before the dialog gives up, yet the error sound plays
        // only once.
        Assert.Equal(3, Checks(true).Length);
        Assert.True(SignUpManager.IsOpen());
        Assert.True(h.CanPress("btnCancel"));
        Assert.True(Interactable("btnAccept"));
        Assert.Equal(1, Playing("error"));

        // The server works again, so either way out must succeed: cancelling leaves the nick
        // empty, and accepting again registers it.
        down = false;
        if (_cancel)
        {
            h.PressButton("btnCancel");
            h.RunFor(0.6f);
            Assert.False(SignUpManager.IsOpen());
            Assert.True(h.CanPress("btnPlay"));
            Assert.Equal("", Player.nick);
        }
        else
        {
            h.PressButton("btnAccept");
            Settle();
            AfterSceneChange();
            Assert.Equal("Dario", Player.nick);
            Assert.Equal("Browser", SceneManager.GetCurrentSceneName());
        }
    }

    [Fact]
    public void Enter_accepts_only_once_the_server_said_the_nick_is_free()
    {
        h.Type("Carla");
        // Enter comes right after typing, before the check has been answered, so it must send no
        // registration.
        h.PressKey(KeyCode.Return);
        Assert.Empty(Checks(true));
        // The field is focused again so that the second Enter goes to an active field once the
        // answer has arrived.
        Field.Focus();
        h.RunFor(1f);
        Settle();
        h.PressKey(KeyCode.Return);
        Settle();
        Assert.Equal(new[] { "Carla" }, Checks(true));
    }

    [Fact]
    public void Cancel_slides_the_dialog_away_and_the_placeholder_follows_the_language_at_open()
    {
        h.PressButton("btnCancel");
        h.RunFor(0.6f);
        Assert.False(SignUpManager.IsOpen());
        Assert.True(h.CanPress("btnPlay"));
        Assert.Equal("Enter text...", Field.placeholder!.text);

        // The language is changed while the dialog is closed and without the settings panel, so
        // the Spanish placeholder can only come from opening the dialog again.
        Player.lang = "es";
        h.PressButton("btnPlay");
        h.RunFor(0.6f);
        Assert.Equal("Escribe aquí...", Field.placeholder!.text);
        // A dialog that was cancelled must open with its cancel button working again.
        Assert.True(Interactable("btnCancel"));
    }
}
