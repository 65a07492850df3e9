using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Level;
using Morvane.Game.State;

namespace Morvane.Game.Screens;

/// <summary>
/// The language switch: every text exists twice, as "txt_es" and "txt_en", and the switch shows the pair member
/// of the language in force by scale alone (objects stay active and keep their tweens).
/// </summary>
public static class TranslateManager
{
    public const string ES = "txt_es";
    public const string EN = "txt_en";

    /// <summary>Applies <see cref="Player.lang"/>; a value other than "es" or "en" leaves the texts as built.</summary>
    public static void Translate()
    {
        if (Player.lang == "es") TranslateToSpanish();
        else if (Player.lang == "en") TranslateToEnglish();
    }

    public static void TranslateToSpanish()
    {
        Tutorial.InvisibleAllTexts();
        ScaleAll(EN, Vector3.Zero);
        ScaleAll(ES, Vector3.One);
    }

    public static void TranslateToEnglish()
    {
        Tutorial.InvisibleAllTexts();
        ScaleAll(ES, Vector3.Zero);
        ScaleAll(EN, Vector3.One);
    }

    // Every loaded object of that name, active or not (texts inside closed panels switch too).
    private static void ScaleAll(string _name, Vector3 _scale)
    {
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) ScaleUnder(roots[i], _name, _scale);
    }

    private static void ScaleUnder(SceneObject _so, string _name, Vector3 _scale)
    {
        if (_so.isDestroyed) return;
        if (_so.name == _name && _so.hideFlags == HideFlags.NONE) _so.localScale = _scale;
        for (int i = 0; i < _so.childCount; i++) ScaleUnder(_so.GetChild(i), _name, _scale);
    }
}
