using System.Numerics;
using Morvane.Engine;

namespace Morvane.Game.Shell.Ui;

/// <summary>
/// Builds interface widgets with the game's look, so every scene builder makes its screens the same way.
/// Positions are anchored positions from the anchor point (by default the parent's centre, y up);
/// sizes are in reference-canvas units (1080 × 1920).
/// </summary>
public static class Ui
{
    public const float CARD_RADIUS = 40;
    public const float ROUND_BUTTON = 150;
    /// <summary>Opacity of a dimmed (locked or disabled) look.</summary>
    public const float DISABLED_ALPHA = 0.15f;
    /// <summary>The names a button gives its icon and its label's pair holder.</summary>
    public const string ICON = "icon";
    public const string LABEL = "txt";

    // ---- containers ----

    /// <summary>A root interface canvas; higher sorting orders draw (and take presses) above lower ones.</summary>
    public static SceneObject Canvas(string _name, int _sortingOrder = 0)
    {
        var so = new SceneObject(_name);
        so.AddComponent<RectTransform>();
        so.AddComponent<Canvas>().sortingOrder = _sortingOrder;
        return so;
    }

    /// <summary>An empty rectangle (a group or a layout holder).</summary>
    public static SceneObject Rect(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos = default,
        Anchor _anchor = Anchor.CENTER)
    {
        var so = new SceneObject(_name, _parent);
        so.AddComponent<RectTransform>();
        Place(so, _anchor, _pos, _size);
        return so;
    }

    /// <summary>An empty rectangle over the whole parent.</summary>
    public static SceneObject Stretch(SceneObject _parent, string _name)
    {
        var so = new SceneObject(_name, _parent);
        so.AddComponent<RectTransform>().Stretch();
        return so;
    }

    /// <summary>An empty rectangle with a fade group (a screen part that fades and can stop taking presses).</summary>
    public static SceneObject Group(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos = default,
        Anchor _anchor = Anchor.CENTER)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        so.AddComponent<FadeGroup>();
        return so;
    }

    /// <summary>A full-screen group with a fade group.</summary>
    public static SceneObject StretchGroup(SceneObject _parent, string _name)
    {
        var so = Stretch(_parent, _name);
        so.AddComponent<FadeGroup>();
        return so;
    }

    /// <summary>Sets anchor, pivot, anchored position and size in one go.</summary>
    public static SceneObject Place(SceneObject _so, Anchor _anchor, Vector2 _pos, Vector2 _size)
    {
        var rt = _so.rect ?? _so.AddComponent<RectTransform>();
        var a = AnchorPoint(_anchor);
        rt.anchor = a;
        rt.pivot = a;
        rt.sizeDelta = _size;
        rt.anchoredPosition = _pos;
        return _so;
    }

    public static Vector2 AnchorPoint(Anchor _anchor) => _anchor switch
    {
        Anchor.TOP => new Vector2(0.5f, 1),
        Anchor.BOTTOM => new Vector2(0.5f, 0),
        Anchor.LEFT => new Vector2(0, 0.5f),
        Anchor.RIGHT => new Vector2(1, 0.5f),
        Anchor.TOP_LEFT => new Vector2(0, 1),
        Anchor.TOP_RIGHT => new Vector2(1, 1),
        Anchor.BOTTOM_LEFT => new Vector2(0, 0),
        Anchor.BOTTOM_RIGHT => new Vector2(1, 0),
        _ => new Vector2(0.5f, 0.5f),
    };

    // ---- images ----

    /// <summary>An image: a plain rounded shape, or the procedural icon named by _sprite (see Sprites).</summary>
    public static Image Image(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos, Color _color,
        string _sprite = "", float _cornerRadius = 0, Anchor _anchor = Anchor.CENTER, bool _catchesPresses = false)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        var img = so.AddComponent<Image>();
        img.color = _color;
        img.sprite = _sprite;
        img.cornerRadius = _cornerRadius;
        img.raycastTarget = _catchesPresses;
        return img;
    }

    /// <summary>An icon image that never catches presses.</summary>
    public static Image Icon(SceneObject _parent, string _name, string _sprite, float _size, Color _color,
        Vector2 _pos = default, Anchor _anchor = Anchor.CENTER) =>
        Image(_parent, _name, new Vector2(_size, _size), _pos, _color, _sprite, 0, _anchor);

    /// <summary>A coloured rounded panel with a fade group; it catches presses so what lies under it is covered.</summary>
    public static SceneObject Panel(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos, Color _color,
        float _cornerRadius = CARD_RADIUS, Anchor _anchor = Anchor.CENTER)
    {
        var img = Image(_parent, _name, _size, _pos, _color, "", _cornerRadius, _anchor, true);
        img.sceneObject.AddComponent<FadeGroup>();
        return img.sceneObject;
    }

    /// <summary>
    /// A card: light or dark, opaque in the shade the translucent card takes over the backdrop (what lies behind
    /// showed through as ghosts: the side-menu button under the side menu), corner radius 40, with a fade group.
    /// </summary>
    public static SceneObject Card(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos = default,
        bool _dark = false, Anchor _anchor = Anchor.CENTER) =>
        Panel(_parent, _name, _size, _pos, _dark ? Palette.CARD_DARK_SOLID : Palette.CARD_LIGHT_SOLID, CARD_RADIUS, _anchor);

    /// <summary>The night-blue gradient behind every screen, over the whole parent. Takes no presses.</summary>
    public static Image Backdrop(SceneObject _parent, string _name = "background")
    {
        var so = Stretch(_parent, _name);
        var img = so.AddComponent<Image>();
        img.color = Palette.BACKDROP_BOTTOM;
        img.gradientTop = Palette.BACKDROP_TOP;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A full-screen dim layer that swallows presses, laid under a dialog.</summary>
    public static Image Veil(SceneObject _parent, string _name = "veil")
    {
        var so = Stretch(_parent, _name);
        var img = so.AddComponent<Image>();
        img.color = Palette.VEIL;
        img.raycastTarget = true;
        return img;
    }

    // ---- texts ----

    public static Text Text(SceneObject _parent, string _name, string _text, float _fontSize, Color _color,
        Vector2 _size, Vector2 _pos = default, bool _bold = false, TextAnchor _align = TextAnchor.MiddleCenter,
        Anchor _anchor = Anchor.CENTER)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        return Style(so.AddComponent<Text>(), _text, _fontSize, _color, _bold, _align);
    }

    private static Text Style(Text _t, string _text, float _fontSize, Color _color, bool _bold, TextAnchor _align)
    {
        _t.text = _text;
        _t.fontSize = _fontSize;
        _t.color = _color;
        _t.bold = _bold;
        _t.alignment = _align;
        return _t;
    }

    /// <summary>The two texts of a bilingual pair; the language switch shows one of them.</summary>
    public const string TXT_ES = "txt_es", TXT_EN = "txt_en";

    /// <summary>
    /// A bilingual text: a holder named _name with the two children "txt_es" and "txt_en" over it. The English one
    /// starts hidden; the language switch shows the right one when the screen starts.
    /// </summary>
    public static SceneObject TextPair(SceneObject _parent, string _name, string _es, string _en, float _fontSize,
        Color _color, Vector2 _size, Vector2 _pos = default, bool _bold = false, TextAnchor _align = TextAnchor.MiddleCenter,
        Anchor _anchor = Anchor.CENTER)
    {
        var holder = Rect(_parent, _name, _size, _pos, _anchor);
        AddPair(holder, _es, _en, _fontSize, _color, _bold, _align);
        return holder;
    }

    public static SceneObject TextPair(SceneObject _parent, string _name, Bilingual _text, float _fontSize,
        Color _color, Vector2 _size, Vector2 _pos = default, bool _bold = false, TextAnchor _align = TextAnchor.MiddleCenter,
        Anchor _anchor = Anchor.CENTER) =>
        TextPair(_parent, _name, _text.es, _text.en, _fontSize, _color, _size, _pos, _bold, _align, _anchor);

    /// <summary>Adds "txt_es" and "txt_en" children that fill _holder.</summary>
    public static void AddPair(SceneObject _holder, string _es, string _en, float _fontSize, Color _color,
        bool _bold = false, TextAnchor _align = TextAnchor.MiddleCenter)
    {
        AddStretchedText(_holder, TXT_ES, _es, _fontSize, _color, _bold, _align);
        AddStretchedText(_holder, TXT_EN, _en, _fontSize, _color, _bold, _align).sceneObject.localScale = Vector3.Zero;
    }

    private static Text AddStretchedText(SceneObject _holder, string _name, string _text, float _fontSize, Color _color,
        bool _bold, TextAnchor _align)
    {
        return Style(Stretch(_holder, _name).AddComponent<Text>(), _text, _fontSize, _color, _bold, _align);
    }

    /// <summary>Adds "txt_es" and "txt_en" as direct children of _parent at one place (for parents that hold
    /// other things too).</summary>
    public static void AddPairAt(SceneObject _parent, Bilingual _text, float _fontSize, Color _color, Vector2 _size,
        Vector2 _pos, bool _bold = false, TextAnchor _align = TextAnchor.MiddleCenter)
    {
        Text(_parent, TXT_ES, _text.es, _fontSize, _color, _size, _pos, _bold, _align);
        Text(_parent, TXT_EN, _text.en, _fontSize, _color, _size, _pos, _bold, _align).sceneObject.localScale = Vector3.Zero;
    }

    /// <summary>Rewrites both texts of a pair holder.</summary>
    public static void SetPair(SceneObject _holder, string _es, string _en)
    {
        Required.Component<Text>(_holder, TXT_ES).text = _es;
        Required.Component<Text>(_holder, TXT_EN).text = _en;
    }

    public static void SetPair(SceneObject _holder, Bilingual _text) => SetPair(_holder, _text.es, _text.en);

    /// <summary>Binds every button under _root (itself included) to one click handler.</summary>
    public static void OnClickAll(SceneObject _root, Action<SceneObject> _handler)
    {
        var buttons = new List<Button>();
        _root.GetComponentsInChildren(buttons);
        foreach (var b in buttons) OnClick(b.sceneObject, _handler);
    }

    // ---- buttons ----

    /// <summary>
    /// A button with the game's look and press behaviour. The object carries an image face (catching presses),
    /// a fade group (its disabled look) and the button; a label becomes the pair holder "txt", an icon the
    /// image "icon". Bind its click with <see cref="OnClick"/>.
    /// </summary>
    public static SceneObject Button(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos,
        ButtonStyle _style, string? _es = null, string? _en = null, string _icon = "",
        Anchor _anchor = Anchor.CENTER, float _fontSize = TypeSize.BUTTON)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        var face = so.AddComponent<Image>();
        face.raycastTarget = true;
        float h = MathF.Min(_size.X, _size.Y);
        (face.color, face.cornerRadius) = _style switch
        {
            ButtonStyle.PRIMARY => (Palette.PRIMARY, h / 2),
            ButtonStyle.SECONDARY => (Palette.SECONDARY, h / 2),
            ButtonStyle.ROUND => (Palette.SECONDARY, h / 2),
            ButtonStyle.ROUND_PRIMARY => (Palette.PRIMARY, h / 2),
            _ => (Color.clear, 0f),
        };
        so.AddComponent<FadeGroup>();
        so.AddComponent<Button>();
        var ink = _style is ButtonStyle.PRIMARY or ButtonStyle.ROUND_PRIMARY ? Palette.PRIMARY_TEXT : Palette.SECONDARY_TEXT;
        bool round = _style is ButtonStyle.ROUND or ButtonStyle.ROUND_PRIMARY;
        if (_icon != "")
        {
            float iconSize = round ? h * 0.55f : h * 0.5f;
            // A wide button with a label keeps its icon at the left end.
            var at = _es != null && !round ? new Vector2(-_size.X / 2 + h * 0.6f, 0) : Vector2.Zero;
            Icon(so, ICON, _icon, iconSize, ink, at);
        }
        if (_es != null)
        {
            var holder = Stretch(so, LABEL);
            if (_icon != "" && !round) holder.rect!.Stretch(h * 0.9f, 0, h * 0.3f, 0);
            AddPair(holder, _es, _en ?? _es, _fontSize, ink, true);
        }
        return so;
    }

    public static SceneObject Button(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos,
        ButtonStyle _style, Bilingual _label, string _icon = "", Anchor _anchor = Anchor.CENTER,
        float _fontSize = TypeSize.BUTTON) =>
        Button(_parent, _name, _size, _pos, _style, _label.es, _label.en, _icon, _anchor, _fontSize);

    /// <summary>A round button holding one icon.</summary>
    public static SceneObject RoundButton(SceneObject _parent, string _name, string _icon, Vector2 _pos,
        float _size = ROUND_BUTTON, Anchor _anchor = Anchor.CENTER, bool _primary = false) =>
        Button(_parent, _name, new Vector2(_size, _size), _pos, _primary ? ButtonStyle.ROUND_PRIMARY : ButtonStyle.ROUND,
            null, null, _icon, _anchor);

    /// <summary>A round button holding a plain letter (the social buttons: no brand logos).</summary>
    public static SceneObject LetterButton(SceneObject _parent, string _name, string _letter, Vector2 _pos,
        float _size = ROUND_BUTTON, Anchor _anchor = Anchor.CENTER)
    {
        var so = Button(_parent, _name, new Vector2(_size, _size), _pos, ButtonStyle.ROUND, null, null, "", _anchor);
        Text(so, "letter", _letter, TypeSize.BUTTON, Palette.SECONDARY_TEXT, new Vector2(_size, _size), default, true);
        return so;
    }

    /// <summary>Runs _handler with the button's object whenever the button is clicked.</summary>
    public static SceneObject OnClick(SceneObject _button, Action<SceneObject> _handler)
    {
        var b = _button.GetComponent<Button>() ?? throw new InvalidOperationException($"'{_button.name}' is not a button");
        b.onClick += () => _handler(_button);
        return _button;
    }

    // ---- inputs ----

    /// <summary>
    /// A horizontal slider: the track is the object itself (it takes the presses and drags), with the children
    /// "fill" and "handle" following the value.
    /// </summary>
    public static Slider Slider(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos,
        float _min = 0, float _max = 1, Anchor _anchor = Anchor.CENTER)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        var track = so.AddComponent<Image>();
        track.color = Palette.SECONDARY;
        track.cornerRadius = _size.Y / 2;
        track.raycastTarget = true;
        var slider = so.AddComponent<Slider>();
        slider.minValue = _min;
        slider.maxValue = _max;
        var fill = Image(so, SliderView.FILL, _size, Vector2.Zero, Palette.PRIMARY, "", _size.Y / 2, Anchor.LEFT);
        fill.fill = ImageFill.HORIZONTAL;
        float knob = _size.Y * 1.8f;
        Image(so, SliderView.HANDLE, new Vector2(knob, knob), Vector2.Zero, Color.white, Sprites.CIRCLE, knob / 2, Anchor.LEFT);
        so.AddComponent<SliderView>();
        return slider;
    }

    /// <summary>A one-line text field on a rounded white-grey face, with the children "text" and "placeholder".</summary>
    public static InputField InputField(SceneObject _parent, string _name, Vector2 _size, Vector2 _pos,
        string _placeholder, int _characterLimit = 0, Anchor _anchor = Anchor.CENTER)
    {
        var so = Rect(_parent, _name, _size, _pos, _anchor);
        var face = so.AddComponent<Image>();
        face.color = Palette.FIELD;
        face.cornerRadius = 30;
        face.raycastTarget = true;
        var field = so.AddComponent<InputField>();
        field.characterLimit = _characterLimit;
        var inner = new Vector2(_size.X - 60, _size.Y);
        field.textComponent = Text(so, "text", "", TypeSize.BUTTON, Palette.INK, inner, default, true, TextAnchor.MiddleLeft);
        field.placeholder = Text(so, "placeholder", _placeholder, TypeSize.BODY, Palette.INK_SOFT, inner, default, false,
            TextAnchor.MiddleLeft);
        return field;
    }
}
