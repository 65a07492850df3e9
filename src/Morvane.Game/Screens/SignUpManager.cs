using Morvane.Engine;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>The nickname sign-up dialog: the server's answers to nick checks and registrations.</summary>
public sealed class SignUpManager : Component
{
    public static SignUpManager? instance;
    public static bool searching;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset()
    {
        instance = null;
        searching = false;
    }

    /// <summary>Handles the server's word for a nick check or registration.</summary>
    public static void OnNickValidation(string _error, string _nick)
    {
        searching = false;
        if (_error == "NICK_VALIDATED")
        {
            Player.nick = _nick;
            Player.SaveData();
            Player.currLevel = Player.maxLevel;
            SceneManager.GoToScene("Browser");
        }
    }
}
