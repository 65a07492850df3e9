/*
 * Posts a nick to the server, either to ask whether it is free or to register it, and passes the
 * server's word to the sign-up dialog. SetNick starts the routine at attempt 1; the routine posts
 * the form, waits, and classifies the answer. A usable answer ends the chain, while a failed one
 * is reported and a new routine starts with the next attempt number.
 */
using System.Collections;
using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.Screens;
using Morvane.Game.State;

namespace Morvane.Game.Online;

public sealed partial class PhpManager
{
    /// <summary>Checks whether a nick is free (_accept false) or registers it (_accept true).</summary>
    public static void SetNick(string _nick, bool _accept) => Run(SetNickRoutine(_nick ?? "", _accept, 1, false));

    private static IEnumerator SetNickRoutine(string _nick, bool _accept, int _retry, bool _renewed)
    {
        // Attempts 1 to 3 post; the third failure still starts a fourth routine, which stops here
        // before sending anything.
        if (_retry > MAX_ATTEMPTS) yield break;
        string url = Url("set_nick.php");
        var task = Post(url, new List<KeyValuePair<string, string>>
        {
            F("id_player", Player.id),
            F("hash_session", Player.hashSession),
            F("nick", _nick),
            F("accept", _accept),
        });
        yield return task;

        using var answer = ServerAnswer.Classify(ResultOf(task), ServerAnswer.LastPart(url), "SetNick");
        // _renewed is handed on to later attempts, so one chain renews the session at most once.
        if (!_renewed && IsSessionRefused(answer))
        {
            yield return RenewSessionRoutine();
            // Keeps _retry, so renewal costs no attempt and a chain can post four times; the new
            // routine reads Player.hashSession afresh.
            Run(SetNickRoutine(_nick, _accept, _retry, true));
            yield break;
        }
        int kind = 0;
        switch (answer.kind)
        {
            case AnswerKind.CONNECTION: kind = 1; break;
            case AnswerKind.PROTOCOL: kind = 2; break;
            case AnswerKind.NOT_JSON: kind = 3; break;
            default:
                // Every JSON answer goes to the dialog, whatever its word; a registration must name the nick.
                var response = AnswerText.Text(answer.root, "response") ?? "";
                var nick = AnswerText.Text(answer.root, "nick") ?? "";
                // A missing nick was read as "" above; break leaves only the switch, so this
                // answer is reported and retried as kind 3.
                if (response == "NICK_VALIDATED" && nick.Length == 0)
                {
                    Log.Error("Answer refused: nick registration without \"nick\"");
                    kind = 3;
                    break;
                }
                if (!AnswerLimits.IsNick(nick))
                {
                    Log.Error($"Answer refused: a nick longer than {AnswerLimits.MAX_NICK} characters");
                    kind = 3;
                    break;
                }
                SignUpManager.OnNickValidation(response, nick);
                AnalyticsManager.OnCompleteSignUp(nick);
                yield break;
        }
        // Sends, for example, "SetNick1: " with the error, token, nick and "True"; SendError drops
        // it once the run's three reports are spent.
        SendError("SetNick" + kind + ": " + answer.error + Values(Player.hashSession, _nick, _accept ? "True" : "False"));
        // A registration that never got through must not leave the dialog with cancel hidden and accept off.
        if (_retry >= MAX_ATTEMPTS && _accept) SignUpManager.OnNickRegistrationFailed();
        Run(SetNickRoutine(_nick, _accept, _retry + 1, _renewed));
    }
}
