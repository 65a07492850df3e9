namespace Morvane.Game.Screens;

/// <summary>The object names of the nickname dialog, for its builder and its manager.</summary>
public static class SignUpNames
{
    public const string DIALOG = "signUp";
    /// <summary>The dim layer beside the dialog on its canvas.</summary>
    public const string VEIL = "signUpVeil";
    public const string NICK = "txtNick";
    /// <summary>The hint while the nick's form is wrong, and the warning that it is taken.</summary>
    public const string HINT = "txtWarning_0";
    public const string TAKEN = "txtWarning_1";
    public const string SEARCHING = "txtSearching";
    /// <summary>The icon inside <see cref="SEARCHING"/> that spins while the server is asked.</summary>
    public const string SEARCHING_ICON = "icon";
    public const string OK = "txtOk";
    public const string CANCEL = "btnCancel";
    public const string ACCEPT = "btnAccept";
}
