/*
 * Checks the layout of widgets on a canvas, the way a press finds its button, typing into a field,
 * and the alpha of nested fade groups. Pointer and key events are fed to Input in the step handed
 * to World.RunFrame, so that the same frame handles them. Unless a test sets another size, the
 * screen is 1080 by 1920, the canvas scale is 1, and a widget without an offset has its centre at
 * (540, 960).
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class WidgetTests : EngineTest
{
    /// <summary>
    /// Builds the parts a click needs: a canvas, and below it an object with a RectTransform, an
    /// Image and a Button. The counter is a one-element array, so the handler and the caller share
    /// it; an int in the tuple would be a copy that stays at 0.
    /// </summary>
    private static (SceneObject canvas, Button button, int[] clicks) MakeButton(Vector2 _at, Vector2 _size)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var btnSo = new SceneObject("btn", canvas);
        var rt = btnSo.AddComponent<RectTransform>();
        rt.sizeDelta = _size;
        rt.anchoredPosition = _at;
        btnSo.AddComponent<Image>();
        var btn = btnSo.AddComponent<Button>();
        var clicks = new int[1];
        btn.onClick += () => clicks[0]++;
        return (canvas, btn, clicks);
    }

    /// <summary>
    /// Press and release need a frame each: the button must first see the press, then the release
    /// over itself.
    /// </summary>
    private static void Click(Vector2 _screen)
    {
        World.RunFrame(DT, () => { Input.SetPointerPosition(_screen); Input.PressButton(0); });
        World.RunFrame(DT, () => Input.ReleaseButton(0));
    }

    [Fact]
    public void Canvas_matches_height_and_widgets_follow_anchors_in_a_landscape_window()
    {
        Screen.SetSize(1280, 720);
        var canvas = new SceneObject("canvas");
        var cv = canvas.AddComponent<Canvas>();
        // Height alone sets the scale: 720 / 1920 = 0.375. The canvas is then 1280 / 0.375, about
        // 3413 units wide.
        Assert.Equal(720f / 1920f, Canvas.scaleFactor, 5);
        Assert.Equal(1280 / (720f / 1920f), cv.size.X, 2);
        var corner = new SceneObject("corner", canvas);
        var rt = corner.AddComponent<RectTransform>();
        // Anchor and pivot both at (1, 1) tie the widget's upper right corner to that of the
        // canvas. The offset of 20 units is 7.5 pixels, so corner 2 lies at (1272.5, 712.5).
        rt.anchor = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(-20, -20);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float k = Canvas.scaleFactor;
        Assert.Equal(1280 - 20 * k, c[2].X, 2);
        Assert.Equal(720 - 20 * k, c[2].Y, 2);
        // The height stays the same, so k still holds and only x moves, to 1912.5. No frame runs
        // in between: the corners follow the new size at once.
        Screen.SetSize(1920, 720);
        rt.GetWorldCorners(c);
        Assert.Equal(1920 - 20 * k, c[2].X, 2);
    }

    [Fact]
    public void Click_reaches_the_topmost_button_and_a_fade_group_that_refuses_touches_blocks_it()
    {
        var (canvas, btn, clicks) = MakeButton(Vector2.Zero, new Vector2(300, 200));
        var centre = new Vector2(540, 960);
        Click(centre);
        Assert.Equal(1, clicks[0]);

        var group = btn.sceneObject.AddComponent<FadeGroup>();
        // The group sits on the button's own object and stops the press from reaching it.
        group.acceptsTouches = false;
        Click(centre);
        Assert.Equal(1, clicks[0]);

        group.acceptsTouches = true;
        group.interactable = false; // reached, but not interactable
        Click(centre);
        Assert.Equal(1, clicks[0]);
        group.interactable = true;

        // An overlay image drawn later catches the press and blocks the button.
        var overlay = new SceneObject("overlay", canvas);
        overlay.AddComponent<RectTransform>().Stretch();
        overlay.AddComponent<Image>();
        Click(centre);
        Assert.Equal(1, clicks[0]);
        // The overlay stays active and keeps its Image; zero scale alone takes it out of the way.
        overlay.localScale = Vector3.Zero; // hidden by scale: no longer catches
        Click(centre);
        Assert.Equal(2, clicks[0]);
        // The button covers x from 390 to 690 and y from 860 to 1060, so this point misses it.
        Click(new Vector2(10, 10));
        Assert.Equal(2, clicks[0]);
    }

    [Fact]
    public void Release_elsewhere_or_after_a_drag_is_not_a_click()
    {
        var (_, _, clicks) = MakeButton(Vector2.Zero, new Vector2(300, 200));
        World.RunFrame(DT, () => { Input.SetPointerPosition(new Vector2(540, 960)); Input.PressButton(0); });
        // The pointer moves away in the same frame as the release, so the press began on the
        // button but does not end there.
        World.RunFrame(DT, () => { Input.SetPointerPosition(new Vector2(10, 10)); Input.ReleaseButton(0); });
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void Input_field_takes_typing_while_focused()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var so = new SceneObject("field", canvas);
        so.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 120);
        so.AddComponent<Image>();
        var field = so.AddComponent<InputField>();
        field.characterLimit = 5;
        var changes = new List<string>();
        field.onValueChanged += changes.Add;
        // The field lies around the centre, and the click gives it the focus it needs to receive
        // characters.
        Click(new Vector2(540, 960));
        Assert.True(field.isFocused);
        // Seven characters meet a limit of five: "f" and "g" are dropped and raise no change
        // event, so the list below has five entries for typing and one for Backspace.
        foreach (var ch in "abcdefg") World.RunFrame(DT, () => Input.TypeChar(ch));
        Assert.Equal("abcde", field.text);
        World.RunFrame(DT, () => Input.PressKey(KeyCode.Backspace));
        Input.ReleaseKey(KeyCode.Backspace);
        Assert.Equal("abcd", field.text);
        Assert.Equal(new[] { "a", "ab", "abc", "abcd", "abcde", "abcd" }, changes);
    }

    [Fact]
    public void Nested_fade_groups_multiply()
    {
        var a = new SceneObject("a");
        a.AddComponent<FadeGroup>().alpha = 0.5f;
        var b = new SceneObject("b", a);
        b.AddComponent<FadeGroup>().alpha = 0.5f;
        var img = new SceneObject("c", b).AddComponent<Image>();
        img.color = Color.white.WithAlpha(0.8f);
        // 0.5 · 0.5 · 0.8 = 0.2: both groups up the tree and the image's own colour take part.
        Assert.Equal(0.2f, img.EffectiveAlpha(), 4);
    }
}
