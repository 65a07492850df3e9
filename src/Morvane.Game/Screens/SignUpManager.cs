using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Morvane.Engine;
using Morvane.Game.Engagement;
using Morvane.Game.Online;
using Morvane.Game.Scenes;
using Morvane.Game.Shell;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The nickname dialog of the main menu: filters what is typed, tests its form, asks the server half a second
/// after the last edit whether it is free, and registers it on accept. The component sits on the dialog.
/// </summary>
public sealed partial class SignUpManager : Component
{
    public const float OFF_SCREEN_X = -3000f;
    public const float SLIDE_TIME = 0.5f;
    public const float CHECK_DELAY = 0.5f;
    public const float SPIN_DEGREES_PER_SECOND = 100f;
    public const int MIN_NICK = 4;
    public const int MAX_NICK = 20;

    public static SignUpManager? instance;
    public static SceneObject? dialog;
    public static SceneObject? btnCancel;
    public static SceneObject? btnAccept;
    public static InputField? txtNick;
    public static SceneObject? txtWarning_0;
    public static SceneObject? txtWarning_1;
    public static SceneObject? txtSearching;
    public static SceneObject? iconSearching;
    public static SceneObject? txtOk;
    /// <summary>The dim layer under the dialog while it is in.</summary>
    public static SceneObject? veil;
    public static int cont;
    public static bool searching;

    [GeneratedRegex("[A-Za-z0-9]")]
    private static partial Regex AlphanumericChar();

    internal static void ResetStatics()
    {
        instance = null;
        dialog = veil = btnCancel = btnAccept = txtWarning_0 = txtWarning_1 = txtSearching = iconSearching = txtOk = null;
        txtNick = null;
        cont = 0;
        searching = false;
    }

    public override void Awake()
    {
        instance = this;
        dialog = sceneObject;
        btnCancel = Required.DeepComponent<Button>(sceneObject, SignUpNames.CANCEL).sceneObject;
        btnAccept = Required.DeepComponent<Button>(sceneObject, SignUpNames.ACCEPT).sceneObject;
        txtNick = Required.DeepComponent<InputField>(sceneObject, SignUpNames.NICK);
        txtWarning_0 = Required.Deep(sceneObject, SignUpNames.HINT);
        txtWarning_1 = Required.Deep(sceneObject, SignUpNames.TAKEN);
        txtSearching = Required.DeepComponent<FadeGroup>(sceneObject, SignUpNames.SEARCHING).sceneObject;
        iconSearching = Required.Child(txtSearching, SignUpNames.SEARCHING_ICON);
        txtOk = Required.Deep(sceneObject, SignUpNames.OK);
        veil = Required.Child(Required.Parent(sceneObject), SignUpNames.VEIL);
        cont = 0;
        searching = false;
        txtNick.onValueChanged += _ => onTxtNickChange();
        txtNick.onSubmit += _ => onSubmit();
        var rt = sceneObject.rect;
        if (rt != null) rt.anchoredPosition = new Vector2(OFF_SCREEN_X, rt.anchoredPosition.Y);
    }

    public override void Update()
    {
        if (!searching || iconSearching == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SPIN_DEGREES_PER_SECOND * Time.deltaTime * MathF.PI / 180f);
        iconSearching.localRotation = Quaternion.Normalize(iconSearching.localRotation * turn);
    }

    public override void OnDestroy()
    {
        if (instance == this) ResetStatics();
    }

    // ---- nick rules ----

    public static bool CheckNickLength(string _nick) => _nick.Length >= MIN_NICK && _nick.Length <= MAX_NICK;

    /// <summary>Only the last character is examined.</summary>
    public static bool CheckNickAlphanumericChars(string _nick) =>
        _nick.Length > 0 && AlphanumericChar().IsMatch(_nick[^1].ToString());

    public static bool CheckNickFormat(string _nick) => CheckNickLength(_nick) && CheckNickAlphanumericChars(_nick);

    /// <summary>Whether a nick may hold the character anywhere: not an invisible, control or unassigned one (the
    /// server refuses those too).</summary>
    public static bool CanHold(char _c) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(_c) switch
    {
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
            or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.OtherNotAssigned
            or System.Globalization.UnicodeCategory.Surrogate => false,
        _ => true,
    };

    // ---- opening and closing ----

    public static void Open()
    {
        if (dialog == null) return;
        SetInteractable(btnCancel, true);
        SetInteractable(btnAccept, false);
        if (txtNick != null) txtNick.text = "";
        cont = 0;
        searching = false;
        var placeholder = txtNick?.placeholder;
        if (placeholder != null) placeholder.text = Player.lang == "es" ? "Escribe aquí..." : "Enter text...";
        txtWarning_0?.SetVisible();
        txtWarning_1?.SetInvisible();
        txtSearching?.SetInvisible();
        txtOk?.SetInvisible();
        btnCancel?.SetVisible();
        btnAccept?.SetVisible();
        SoundManager.Play("complete");
        veil?.SetVisible();
        Slide(0f);
        txtNick?.Focus();
        AnalyticsManager.OnOpenSignUp();
    }

    public static void Close()
    {
        searching = false;
        if (dialog == null) return;
        SoundManager.Play("complete");
        Slide(OFF_SCREEN_X);
        veil?.SetInvisible();
        if (txtNick != null && txtNick.isFocused) EventSystem.SetSelectedGameObject(null);
    }

    public static bool IsOpen() => dialog?.rect != null && dialog.rect.anchoredPosition.X > OFF_SCREEN_X / 2;

    private static void Slide(float _x)
    {
        if (dialog?.rect == null) return;
        Tweens.Kill(dialog);
        dialog.TweenAnchorPos(new Vector2(_x, dialog.rect.anchoredPosition.Y), SLIDE_TIME);
    }

    // ---- editing ----

    public static void onTxtNickChange()
    {
        if (txtNick == null) return;
        var text = txtNick.text;
        // Writing the trimmed text back is itself a change and runs this handler again on it. Letters with
        // accents, "ñ", spaces and signs stay: "Peña" is typed through "Peñ", and only the last character of a
        // nick must be a plain letter or digit, which the hint under the field says while it is not.
        if (text.Length > MAX_NICK) { txtNick.text = text[..^1]; return; }
        if (text.Length > 0 && !CanHold(text[^1])) { txtNick.text = text[..^1]; return; }

        if (CheckNickFormat(text))
        {
            txtWarning_0?.SetInvisible();
            txtWarning_1?.SetInvisible();
            txtOk?.SetInvisible();
            instance?.StartRoutine(DelaySetNick(cont));
            searching = true;
            if (txtSearching != null)
            {
                var group = Required.Of<FadeGroup>(txtSearching);
                Tweens.Kill(group);
                txtSearching.SetVisible();
                group.TweenAlpha(0.5f, 0.75f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            SetInteractable(btnAccept, false);
            txtWarning_0?.SetVisible();
            txtWarning_1?.SetInvisible();
            txtSearching?.SetInvisible();
            txtOk?.SetInvisible();
            searching = false;
        }
        cont++;
    }

    /// <summary>The debounced check: only the last edit of a burst asks the server.</summary>
    public static IEnumerator DelaySetNick(int _cont)
    {
        yield return new WaitForSeconds(CHECK_DELAY);
        if (cont == _cont + 1 && txtNick != null) PhpManager.SetNick(txtNick.text, false);
    }

    public static void OnClickButton(SceneObject _clicked)
    {
        var btn = _clicked.GetComponent<Button>();
        if (btn == null || !btn.IsInteractable()) return;
        btn.ClickButton();
        btn.SetInteractable(false);
        if (_clicked.name == SignUpNames.CANCEL) Close();
        else if (_clicked.name == SignUpNames.ACCEPT) AcceptNick();
    }

    public static void onSubmit()
    {
        if (btnAccept == null) return;
        var btn = Required.Of<Button>(btnAccept);
        if (!btn.IsInteractable()) return;
        btn.ClickButton();
        btn.SetInteractable(false);
        AcceptNick();
    }

    public static void AcceptNick()
    {
        if (txtNick == null || !CheckNickFormat(txtNick.text)) return;
        btnCancel?.SetInvisible();
        SetInteractable(btnAccept, false);
        PhpManager.SetNick(txtNick.text, true);
    }

    /// <summary>The server's answer to a check or a registration.</summary>
    public static void OnNickValidation(string _error, string _nick)
    {
        searching = false;
        txtSearching?.SetInvisible();
        switch (_error)
        {
            case "NICK_VALIDATED":
                Player.nick = _nick;
                Player.SaveData();
                txtWarning_0?.SetInvisible();
                txtWarning_1?.SetInvisible();
                txtOk?.SetVisible();
                MainMenuManager.EnableInterface();
                Player.currLevel = Player.maxLevel;
                SceneManager.GoToScene(GameScenes.BROWSER);
                break;
            case "NICK_AVAILABLE":
                btnCancel?.SetVisible();
                btnAccept?.SetVisible();
                txtWarning_0?.SetInvisible();
                txtWarning_1?.SetInvisible();
                txtOk?.SetVisible();
                SetInteractable(btnAccept, true);
                break;
            case "NICK_DUPLICATED":
                btnCancel?.SetVisible();
                btnAccept?.SetVisible();
                txtWarning_0?.SetInvisible();
                txtWarning_1?.SetVisible();
                txtOk?.SetInvisible();
                SetInteractable(btnAccept, false);
                SoundManager.Play("error");
                break;
        }
    }

    /// <summary>
    /// Every attempt to register the nick failed (no answer came back): cancel comes back so the dialog can be
    /// left, and accept is offered again, since the server had reported the nick free.
    /// </summary>
    public static void OnNickRegistrationFailed()
    {
        btnCancel?.SetVisible();
        SetInteractable(btnCancel, true);
        btnAccept?.SetVisible();
        SetInteractable(btnAccept, txtNick != null && CheckNickFormat(txtNick.text));
        SoundManager.Play("error");
    }

    public static void OnCompleteFadeOut() => dialog?.SetInvisible();

    private static void SetInteractable(SceneObject? _so, bool _on)
    {
        if (_so != null) Required.Of<Button>(_so).SetInteractable(_on);
    }
}
