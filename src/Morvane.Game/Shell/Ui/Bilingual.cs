namespace Morvane.Game.Shell.Ui;

/// <summary>A text in both of the game's languages.</summary>
public readonly record struct Bilingual(string es, string en)
{
    public string For(string _lang) => _lang == "en" ? en : es;
}
