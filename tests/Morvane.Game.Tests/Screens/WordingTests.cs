using System.Text.RegularExpressions;
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

/// <summary>
/// What every screen, tutorial and banner says, read back from the built screens: each text in both languages, the
/// desktop's words for the mouse, and one name per thing.
/// </summary>
public sealed class WordingTests
{
    /// <summary>A text as read while its screen stood: its language and its other language's text, if any.</summary>
    private sealed record Read(string where, string text, string? lang, string? counterpart)
    {
        public override string ToString() => where;
    }

    // Every text of every scene in both languages, read once for the whole class.
    private static readonly Lazy<List<Read>> ALL = new(() =>
    {
        var all = new List<Read>();
        foreach (var scene in TextTour.Scenes())
            foreach (var lang in new[] { "es", "en" })
            {
                using var h = new GameHarness(1280, 720);
                foreach (var seen in TextTour.Visit(h, scene, lang))
                {
                    if (seen.value.Trim().Length == 0) continue;
                    var so = seen.text.sceneObject;
                    var l = TextTour.LanguageOf(so);
                    all.Add(new Read(seen.ToString(), seen.value, l, l == null ? null : Counterpart(so, l)?.text));
                }
            }
        return all;
    });

    // Texts that are the same in any language: names, the nick, numbers, the pills' language codes, the social
    // letters, the booster prices off a level and the countdown's figures.
    private static readonly Regex NEUTRAL = new(
        $@"^(Morvane|{TextTour.LONG_NICK}|ES|EN|F|I|T|x\?\?|[\d\s:+\-−%·/()<>b]*)$", RegexOptions.CultureInvariant);

    [Fact]
    public void Every_text_with_words_exists_in_both_languages()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var seen in ALL.Value)
        {
            if (seen.lang == null)
            {
                // The nick field's placeholder is one text that the dialog words in the player's language as it opens.
                if (seen.where.EndsWith("txtNick/placeholder: \"" + seen.text + "\"", StringComparison.Ordinal)) continue;
                if (!NEUTRAL.IsMatch(seen.text)) problems.Add($"{seen} has no other language");
                continue;
            }
            if (seen.counterpart == null) problems.Add($"{seen} has no {(seen.lang == "es" ? "English" : "Spanish")} text beside it");
            else if (seen.counterpart.Trim().Length == 0) problems.Add($"{seen} has an empty counterpart");
            else if (seen.lang == "es" && seen.counterpart == seen.text && !NEUTRAL.IsMatch(seen.text))
                problems.Add($"{seen} is the same in English");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The object of the other language at the same place: the pair member ("txt_es" ↔ "txt_en", "txt_es_3" ↔
    /// "txt_en_3") that holds _so, followed down the same child path.
    /// </summary>
    private static Text? Counterpart(SceneObject _so, string _lang)
    {
        var path = new List<string>();
        var so = _so;
        while (so != null && TextTour.LanguageOf(so) == _lang && so.parent != null && TextTour.LanguageOf(so.parent) == _lang)
        {
            path.Add(so.name);
            so = so.parent;
        }
        if (so?.parent == null) return null;
        var otherLang = _lang == "es" ? "en" : "es";
        var otherName = so.name.Replace("txt_" + _lang, "txt_" + otherLang, StringComparison.Ordinal);
        var other = so.parent.GetChildByName(otherName);
        for (int i = path.Count - 1; i >= 0 && other != null; i--) other = other.GetChildByName(path[i]);
        return other?.GetComponent<Text>();
    }

    public static TheoryData<string, string, string> WORDS => new()
    {
        // touch gestures the desktop has no use for
        { "en", @"\b(tap|taps|tapped|tapping|swipe|swipes|swiped|swiping)\b", "click / drag" },
        { "es", @"\b(toca|tocar|toque|desliza|deslizar|desliz[aá]ndolo)\b", "haz clic / arrastra" },
        // one name per thing
        { "es", @"\bayudas?\b", "potenciadores" },
        // the goal, not "a dead end" ("sin salida", "no way out")
        { "es", @"\b(la|una) salida\b", "meta" },
        { "es", @"\bnivel diario\b", "reto diario" },
        { "es", @"\b(añadir|quitar)( un| el)? cubo\b", "añadir / quitar caja" },
        { "es", @"\batajos?\b", "the mechanic's own name" },
        { "en", @"\b(peek|preview)\b", "Show solution" },
        { "en", @"\b(the|a) way out\b", "goal" },
        { "en", @"\bcells?\b", "square" },
        { "en", @"\bshortcuts?\b", "the mechanic's own name" },
        { "en", @"\b(add|remove)( a| the)? cube\b", "add / remove a box" },
        // British spelling, as the rest of the texts
        { "en", @"\b(color|colored|toward)\b", "colour, coloured, towards" },
    };

    [Theory]
    [MemberData(nameof(WORDS))]
    public void No_text_uses_a_word_the_glossary_replaced(string _lang, string _pattern, string _instead)
    {
        var word = new Regex(_pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        var found = ALL.Value.Where(s => s.lang == _lang && word.IsMatch(s.text))
            .Select(s => s.ToString()).Distinct().ToList();
        Assert.True(found.Count == 0, $"say {_instead}:\n" + string.Join("\n", found));
    }
}
