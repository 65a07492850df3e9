/*
 * Builds a fixed scene in code, with a board of cubes in the world and a canvas of widgets over
 * it. Register only hands Build to the scene catalog under SCENE, so it must run before that scene
 * is loaded. Build sets up the camera and board, then calls BuildCanvas. Goal and Piece are put
 * together from Cube, while Img and Txt place their widgets through Rect. Names, positions and
 * texts are literals, and no game logic is attached: the buttons get no click handler here.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;

namespace Morvane.Desktop.Modes;

/// <summary>
/// The renderer's own test scene: every cube kind with its symbol, a selected piece with its outline and arrow,
/// a ghost cube, a glowing goal with sparks, and a card with buttons, icons and Spanish text.
/// </summary>
internal static class Showcase
{
    public const string SCENE = "DesktopShowcase";

    public static void Register() => SceneCatalog.Register(SCENE, Build);

    /// <summary>
    /// Returns a new material per call, so Goal can set emission on its own without lighting up
    /// other cubes. Objects share a material only where the caller passes the same instance, as the
    /// floor squares do.
    /// </summary>
    private static Material M(string _name, string _hex) => new(_name, Color.FromHex(_hex));

    /// <summary>
    /// _at and _s are local to _parent, so a symbol parented to a cube follows that cube. The
    /// MeshRenderer is added here, which is why callers may fetch it with the null check
    /// suppressed.
    /// </summary>
    private static SceneObject Cube(SceneObject _parent, string _name, Vector3 _at, Material _m, float _s = 1f, MeshKind _kind = MeshKind.CUBE)
    {
        var so = new SceneObject(_name, _parent) { localPosition = _at, localScale = new Vector3(_s) };
        so.AddComponent<MeshRenderer>().mesh = _kind;
        so.GetComponent<MeshRenderer>()!.material = _m;
        return so;
    }

    private static void Build()
    {
        var camSo = new SceneObject("Main Camera");
        camSo.AddComponent<Camera>().fieldOfView = 40;
        camSo.localPosition = new Vector3(-6.5f, 9.5f, -9f);
        camSo.LookAt(new Vector3(0.5f, 0, 0.8f));

        var board = new SceneObject("Board");
        var grey = M("floor_grey", "#D5DAE4");
        var green = M("floor_green", "#8FE3B4");
        // Lays 6 by 5 squares one unit apart. x + z runs from -3 to 6, so the remainder is zero
        // only for sums 0 and 4, giving two green diagonals with seven squares between them; (3,
        // 1) is green, (3, 2) grey.
        for (int x = -2; x <= 3; x++)
            for (int z = -1; z <= 3; z++)
                Cube(board, $"sq_{x}_{z}", new Vector3(x, 0, z), (x + z) % 4 == 0 ? green : grey);
        Cube(board, "block", new Vector3(-2, 1, 3), M("block", "#5E6680"));
        Cube(board, "block", new Vector3(-1, 1, 3), M("block", "#5E6680"));
        Cube(board, "lift", new Vector3(3, 0.6f, 3), M("lift", "#F2B950"));
        // Stands one row outside the floor, whose z starts at -1.
        Cube(board, "platform", new Vector3(3, 0, -2), M("platform", "#8DA6CC"));

        Goal(board, new Vector3(2, 0, 0), "#FFD23F", MeshKind.SYMBOL_CIRCLE);
        Goal(board, new Vector3(0, 0, 3), "#B58CFF", MeshKind.SYMBOL_TRIANGLE);
        Goal(board, new Vector3(-2, 0, -1), "#5BD88F", MeshKind.SYMBOL_DIAMOND);

        var yellow = Piece(board, new Vector3(0, 1, 0), "#FFC21A", MeshKind.SYMBOL_CIRCLE);
        yellow.GetComponent<MeshRenderer>()!.outline = true;
        var arrow = Cube(board, "marker", new Vector3(0, 2.0f, 0), M("marker", "#FFFFFF"), 0.45f, MeshKind.ARROW);
        // Rises 0.25 above its starting height in 0.6 s and returns in the same time, so a full
        // bob takes 1.2 s.
        arrow.TweenLocalMoveY(2.25f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Lies at the foot of the yellow piece, just above the floor tops at 0.5 so the two
        // surfaces don't coincide, and its 1.2 scale lets it show around the cube.
        Cube(board, "ring", new Vector3(0, 0.51f, 0), M("ring", "#FFFFFF"), 1.2f, MeshKind.RING);
        Piece(board, new Vector3(1, 1, 2), "#8C5CF6", MeshKind.SYMBOL_TRIANGLE);
        Piece(board, new Vector3(-1, 1, 1), "#25B466", MeshKind.SYMBOL_DIAMOND);
        Cube(board, "box", new Vector3(1, 1, 0), M("box", "#52D4E6"));
        Cube(board, "box", new Vector3(1, 2, 0), M("box", "#52D4E6"));
        // Built without M, which takes no alpha. The 0.4 alpha and the renderer's transparent flag
        // below are set as a pair.
        var ghost = Cube(board, "ghost", new Vector3(-1, 1, -1), new Material("ghost", Color.FromHex("#52D4E6", 0.4f)));
        ghost.GetComponent<MeshRenderer>()!.transparent = true;
        Cube(board, "cross", new Vector3(3, 0.52f, 1), M("cross", "#FF5C7A"), 0.8f, MeshKind.CROSS);

        BuildCanvas();
    }

    /// <summary>
    /// Only the cube's material gets emission; the white symbol has its own. Symbol and sparks are
    /// children of the cube, so they move with it.
    /// </summary>
    private static void Goal(SceneObject _board, Vector3 _at, string _hex, MeshKind _symbol)
    {
        var m = M("goal", _hex);
        m.emission = 1f;
        var g = Cube(_board, "goal", _at, m);
        // The cube's top face is at 0.5, so 0.505 lifts the symbol just clear of it and avoids
        // depth flicker.
        Cube(g, "symbol", new Vector3(0, 0.505f, 0), M("symbol", "#FFFFFF"), 0.55f, _symbol);
        var fx = new SceneObject("sparks", g) { localPosition = new Vector3(0, 0.5f, 0) }.AddComponent<ParticleEffect>();
        fx.color = Color.FromHex(_hex);
        fx.rate = 8;
        fx.lifetime = 1.4f;
        fx.speed = 0.7f;
        fx.size = 0.05f;
        fx.spread = 0.5f;
        // Started last, once colour, rate and the other settings are in place.
        fx.Play();
    }

    /// <summary>
    /// Callers pass y = 1 to stand the piece on a floor square at y = 0. The cube is returned so
    /// that they can style it further, as Build does with the outline.
    /// </summary>
    private static SceneObject Piece(SceneObject _board, Vector3 _at, string _hex, MeshKind _symbol)
    {
        var p = Cube(_board, "piece", _at, M("piece", _hex));
        Cube(p, "symbol", new Vector3(0, 0.505f, 0), M("symbol", "#FFFFFF"), 0.55f, _symbol);
        return p;
    }

    /// <summary>
    /// Reuses a RectTransform the object already has and adds one otherwise. The anchor is a
    /// fraction of the parent, (0, 0) being bottom left and (1, 1) top right, and _pos is an offset
    /// from it: anchor (0.5, 1) with y = -120 lies 120 below the top edge.
    /// </summary>
    private static RectTransform Rect(SceneObject _so, Vector2 _anchor, Vector2 _pos, Vector2 _size)
    {
        var rt = _so.rect ?? _so.AddComponent<RectTransform>();
        rt.anchor = _anchor;
        rt.anchoredPosition = _pos;
        rt.sizeDelta = _size;
        return rt;
    }

    /// <summary>
    /// A radius of half the height gives round ends: 65 on the 130-high play button, and 48 on the
    /// 96-wide icon discs, which makes them circles.
    /// </summary>
    private static Image Img(SceneObject _parent, string _name, Vector2 _anchor, Vector2 _pos, Vector2 _size, string _hex, float _radius = 0, string _sprite = "")
    {
        var so = new SceneObject(_name, _parent);
        Rect(so, _anchor, _pos, _size);
        var img = so.AddComponent<Image>();
        img.color = Color.FromHex(_hex);
        img.cornerRadius = _radius;
        img.sprite = _sprite;
        return img;
    }

    private static Text Txt(SceneObject _parent, string _name, Vector2 _anchor, Vector2 _pos, Vector2 _size, string _text, float _font, string _hex, TextAnchor _align = TextAnchor.MiddleCenter)
    {
        var so = new SceneObject(_name, _parent);
        Rect(so, _anchor, _pos, _size);
        var t = so.AddComponent<Text>();
        t.text = _text;
        t.fontSize = _font;
        t.color = Color.FromHex(_hex);
        t.alignment = _align;
        return t;
    }

    private static void BuildCanvas()
    {
        var canvasSo = new SceneObject("Canvas");
        canvasSo.AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);
        Txt(canvasSo, "txtTitle", top, new Vector2(0, -120), new Vector2(1000, 130), "<b>Morvane</b>", 96, "#FFFFFF");
        Txt(canvasSo, "txtBody", top, new Vector2(0, -230), new Vector2(1000, 80), "¿Listo? ¡Pulsa Jugar! — áéíóú ñ ü", 44, "#FFFFFF");

        var card = Img(canvasSo, "card", new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(980, 500), "#20264A", 40);
        // Sets the colour a second time because Img takes no alpha.
        card.color = Color.FromHex("#20264A", 0.94f);
        var btnPlay = Img(card.sceneObject, "btnPlay", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(640, 130), "#FFC21A", 65);
        btnPlay.sceneObject.AddComponent<Button>();
        Txt(btnPlay.sceneObject, "txt_es", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120), "<b>Jugar</b>", 56, "#20264A");
        var btnDaily = Img(card.sceneObject, "btnDaily", new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(640, 120), "#3B4478", 60);
        btnDaily.sceneObject.AddComponent<Button>();
        // Shifted 30 to the right to leave room for the padlock at the button's left end.
        Txt(btnDaily.sceneObject, "txt_es", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(560, 110), "Nivel diario 12:34:56", 44, "#FFFFFF");
        Img(btnDaily.sceneObject, "lock", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(60, 60), "#FFFFFF", 0, Sprites.PADLOCK);

        var bar = Img(card.sceneObject, "progress", new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(800, 36), "#3B4478", 18);
        // As large as the bar itself; fillAmount does the cutting, so 0.45 shows 360 of the 800
        // units. The "45%" text below is a separate literal, to be changed along with it.
        var fill = Img(bar.sceneObject, "fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 36), "#FFC21A", 18);
        fill.fill = ImageFill.HORIZONTAL;
        fill.fillAmount = 0.45f;
        fill.gradientTop = Color.FromHex("#FFE7A8");
        Txt(card.sceneObject, "txtLoading", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(800, 60), "Cargando 45%", 34, "#FFFFFF");

        // every icon, in rows along the sides
        var names = Sprites.All;
        for (int i = 0; i < names.Length; i++)
        {
            int col = i % 4, row = i / 4;
            bool left = col < 2;
            // Four icons to a row, columns 0 and 1 counted inward from the left edge, 2 and 3 from
            // the right. Icon 5 is column 1, row 1, at x = 180 from the left; icon 6 is column 2,
            // at x = -70 from the right. Both sit at y = -270, and more sprites simply add rows
            // downward.
            float x = left ? 70 + col * 110 : -70 - (col - 2) * 110;
            var anchor = left ? new Vector2(0, 1) : new Vector2(1, 1);
            var disc = Img(canvasSo, "icon_" + names[i], anchor, new Vector2(x, -120 - row * 150), new Vector2(96, 96), "#3B4478", 48);
            Img(disc.sceneObject, "glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), "#FFFFFF", 0, names[i]);
        }

        var coin = Img(canvasSo, "coin", new Vector2(0.5f, 1f), new Vector2(-60, -320), new Vector2(64, 64), "#FFFFFF", 0, Sprites.COIN);
        // Anchored to the coin's right edge and aligned left, so a longer number grows away from
        // the coin.
        Txt(coin.sceneObject, "txtCoins", new Vector2(1f, 0.5f), new Vector2(70, 0), new Vector2(140, 64), "1250", 44, "#FFFFFF", TextAnchor.MiddleLeft);
        Txt(canvasSo, "txtWarning", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 50), "Ese nick ya está cogido", 34, "#FF5C7A");
    }
}
