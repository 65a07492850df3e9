using System.Globalization;
using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Level;

/// <summary>
/// The early levels' teaching texts, children "txt_es_N" and "txt_en_N" of the tutorial object. This holds the
/// level numbers and the fades the level's end needs; the script that advances the texts comes with the tutorial.
/// </summary>
public sealed partial class Tutorial : Component
{
    public const float TIME_TO_FADE = 0.2f;
    public const int MAX_TXT_TUTORIAL = 10;
    public const int TUTORIAL_ROUND_1 = 1;
    public const int TUTORIAL_BOXES = 2;
    public const int TUTORIAL_TOWERS = 3;
    public const int TUTORIAL_BRIDGES = 4;
    public const int TUTORIAL_ROTATE_MAP = 5;
    public const int TUTORIAL_ROUND_2 = 11;
    public const int TUTORIAL_LIFT_TOWERS = 12;
    public const int TUTORIAL_LIFT_SWAP = 13;

    public static Tutorial? instance;
    public static int idCurrText = -1;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Text number _id of one language ("es" or "en"), or null.</summary>
    public static SceneObject? TextOf(string _lang, int _id)
    {
        if (instance == null || instance.isDestroyed) return null;
        return instance.sceneObject.GetChildByName("txt_" + _lang + "_" + _id.ToString(CultureInfo.InvariantCulture));
    }

    public static void FadeOutText(SceneObject _go)
    {
        var g = _go.GetComponent<FadeGroup>();
        if (g == null || g.alpha == 0f) return;
        Tweens.Kill(g);
        g.alpha = 1f;
        g.TweenAlpha(0f, TIME_TO_FADE);
    }

    /// <summary>Every text of both languages fades out.</summary>
    public static void FadeOutAllTexts()
    {
        foreach (var lang in new[] { "es", "en" })
            for (int i = 0; i < MAX_TXT_TUTORIAL; i++)
            {
                var t = TextOf(lang, i);
                if (t == null) break;
                FadeOutText(t);
            }
    }

    public static void ResetStatics()
    {
        instance = null;
        idCurrText = -1;
    }
}
