/*
 * Builds small screens with the Ui helpers and drives them through a GameHarness, without loading
 * any of the game's scenes. Each test creates its own harness first, adds widgets inside a
 * World.Build scope, and runs a frame after the scope closes so that they are in place before
 * input is sent. Results are read from the widgets and their named children.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell.Ui;
using Morvane.Testing;

namespace Morvane.Game.Tests.Screens;

public sealed class UiToolkitTests
{
    [Fact]
    public void A_built_button_is_pressed_at_its_place_and_hands_its_object_to_the_handler()
    {
        using var h = new GameHarness();
        // Filled in by the click handler, so it stays null if the press never arrives.
        SceneObject? clicked = null;
        using (World.Build())
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.OnClick(Ui.Button(canvas, "btnPlay", new Vector2(600, 150), new Vector2(0, -200), ButtonStyle.PRIMARY,
                "Jugar", "Play"), so => clicked = so);
            Ui.RoundButton(canvas, "btnExit", Sprites.EXIT, new Vector2(-100, -100), _anchor: Anchor.TOP_RIGHT);
        }
        h.Frame();
        h.PressButton("btnPlay");
        Assert.Equal("btnPlay", clicked?.name);
        var label = h.Find("btnPlay").GetChildByName("txt")!;
        // The Spanish label is passed first and the English one second. Both texts are created,
        // and the English one is scaled to zero because Spanish is in use here.
        Assert.Equal("Jugar", label.GetChildByName("txt_es")!.GetComponent<Text>()!.text);
        Assert.Equal(Vector3.Zero, label.GetChildByName("txt_en")!.localScale);
        // Anchored to the top-right corner: its centre sits 100 units in from both edges.
        var at = h.ScreenPointOf(h.Find("btnExit"));
        // The offset reaches the button's nearer edges and 75 more leads to its centre: 1080 - 100
        // - 75 = 905 across and 1920 - 100 - 75 = 1745 up.
        Assert.Equal(new Vector2(1080 - 100 - 75, 1920 - 100 - 75), at);
    }

    [Fact]
    public void A_card_covers_the_button_under_it_and_a_faded_out_group_lets_presses_through()
    {
        using var h = new GameHarness();
        int clicks = 0;
        SceneObject card;
        using (World.Build())
        {
            var canvas = Ui.Canvas("Canvas");
            Ui.OnClick(Ui.Button(canvas, "btnUnder", new Vector2(400, 150), Vector2.Zero, ButtonStyle.SECONDARY, "A", "A"),
                _ => clicks++);
            // Added after the button and centred on the same point, so it lies on top and takes
            // the press.
            card = Ui.Card(canvas, "card", new Vector2(800, 800));
        }
        h.Frame();
        Assert.False(h.CanPress("btnUnder"));
        // Only touch handling is turned off. The card stays where it is, and the button beneath
        // must then receive exactly one click.
        card.GetComponent<FadeGroup>()!.acceptsTouches = false;
        h.PressButton("btnUnder");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_its_fill()
    {
        using var h = new GameHarness();
        Slider slider;
        using (World.Build())
        {
            var canvas = Ui.Canvas("Canvas");
            slider = Ui.Slider(canvas, "sliderMusic", new Vector2(600, 40), Vector2.Zero);
        }
        // Starts from full, so the zero below must come from the drag, not from the initial value.
        slider.SetValueWithoutNotify(1);
        h.Frame();
        var c = h.ScreenPointOf(slider.sceneObject);
        // The track is 600 wide, so its left end is 300 from the centre. Dragging 400 goes 100
        // beyond it, and the value must stop at 0.
        h.Swipe(c, new Vector2(c.X - 400, c.Y));
        Assert.Equal(0f, slider.value);
        // The fill is read after another frame, which gives it time to follow the new value.
        h.Frame();
        Assert.Equal(0f, slider.sceneObject.GetChildByName("fill")!.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void A_text_field_takes_typing_and_hides_its_placeholder()
    {
        using var h = new GameHarness();
        InputField field;
        using (World.Build())
        {
            var canvas = Ui.Canvas("Canvas");
            field = Ui.InputField(canvas, "txtNick", new Vector2(700, 130), Vector2.Zero, "Enter text...");
        }
        h.Frame();
        // The field takes keys only once it has focus, so it is tapped before typing.
        h.Tap(h.ScreenPointOf(field.sceneObject));
        h.Type("Ana1");
        Assert.Equal("Ana1", field.text);
        Assert.Equal("Ana1", field.sceneObject.GetChildByName("text")!.GetComponent<Text>()!.text);
        // The placeholder is hidden by disabling its text component, so its object can still be
        // found.
        Assert.False(field.sceneObject.GetChildByName("placeholder")!.GetComponent<Text>()!.enabled);
    }
}
