using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.UI;

namespace Crossblade.Platform.Tests.UI;

/// <summary>
/// Presses shared between interface elements and the 3D view's input surface beneath them, on the
/// reference screen (one pixel per canvas unit). The button is 200 x 100 round (288, 512).
/// </summary>
public class UIPointerRoutingTests
{
    private static readonly Vector2 ButtonCentre = new(288, 512);
    private static readonly Vector2 ButtonSize = new(200, 100);
    private static readonly Vector2 OffButton = new(288, 700);

    private readonly UIRig _rig = new();
    private readonly RecordingSurface _surface;
    private readonly Canvas _canvas;
    private readonly UIButton _button;
    private int _clicks;

    public UIPointerRoutingTests()
    {
        _surface = _rig.AddSurface();
        _canvas = _rig.AddCanvas("HUD");
        _button = _rig.AddButton(_canvas.Node, "Home", ButtonCentre, ButtonSize);
        _button.OnClick = () => _clicks++;
    }

    [Fact]
    public void A_button_over_the_input_surface_takes_the_press_and_clicks_on_release_and_the_surface_hears_nothing()
    {
        var image = _button.Node.AddComponent(new UIImage { Color = new Color(1f, 0.5f, 0.25f) });
        _button.TargetImage = image;

        _rig.Press(ButtonCentre + new Vector2(90, -40)); // near a corner, still on the button
        Assert.True(_rig.Engine.Pointer.IsPointerCaptured());
        Assert.Equal(0, _clicks); // a press alone is not a click
        Assert.True(image.Color.R < 1f && image.Color.G < 0.5f, "a held button darkens");

        _rig.Move(ButtonCentre + new Vector2(10, 5)); // wobbling on the button
        _rig.Release(ButtonCentre + new Vector2(10, 5));

        Assert.Equal(1, _clicks);
        Assert.Equal(1, _button.Clicks);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), image.Color);
        Assert.Empty(_surface.Calls);
        Assert.False(_rig.Engine.Pointer.IsPointerCaptured());
    }

    [Fact]
    public void A_press_beside_the_button_goes_to_the_input_surface()
    {
        _rig.Press(OffButton);
        _rig.Move(OffButton + new Vector2(0, 30));
        _rig.Release(OffButton + new Vector2(0, 30));

        Assert.Equal(new[] { "down", "begin-drag", "drag", "end-drag", "up" }, _surface.Calls);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Dragging_off_the_button_before_releasing_cancels_the_click()
    {
        var image = _button.Node.AddComponent(new UIImage());
        _button.TargetImage = image;

        _rig.Press(ButtonCentre);
        _rig.Move(OffButton);
        _rig.Release(OffButton);

        Assert.Equal(0, _clicks);
        Assert.Equal(Color.White, image.Color);
        Assert.Empty(_surface.Calls); // the press stayed the button's, even off it

        _rig.Tap(ButtonCentre); // and the next press clicks as usual
        Assert.Equal(1, _clicks);
    }

    public static TheoryData<string> ButtonsThatTakeNoPress => new()
    {
        "faded out", "canvas faded out", "canvas hidden", "node inactive", "component disabled", "not interactable",
    };

    [Theory]
    [MemberData(nameof(ButtonsThatTakeNoPress))]
    public void A_button_that_cannot_be_pressed_lets_the_press_through_to_the_surface(string how)
    {
        switch (how)
        {
            case "faded out": _button.Node.AddComponent(new UIGroup { Alpha = 0f }); break;
            case "canvas faded out": _canvas.Node.AddComponent(new UIGroup { Alpha = 0f }); break;
            case "canvas hidden": _canvas.Visible = false; break;
            case "node inactive": _button.Node.SetActive(false); break;
            case "component disabled": _button.Enabled = false; break;
            case "not interactable": _button.Interactable = false; break;
        }

        _rig.Tap(ButtonCentre);

        Assert.Equal(new[] { "down", "up" }, _surface.Calls);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_button_switched_off_while_held_does_not_click_when_it_comes_back()
    {
        _rig.Press(ButtonCentre);
        _button.Node.SetActive(false);
        _button.Node.SetActive(true);
        _rig.Release(ButtonCentre);

        Assert.Equal(0, _clicks);
        Assert.False(_rig.Engine.Pointer.IsPointerCaptured());
        Assert.Empty(_surface.Calls);
    }

    [Fact]
    public void A_button_on_a_higher_canvas_wins_over_an_overlapping_one_on_a_lower_canvas()
    {
        // The higher canvas is made first: its order, not the order of making, puts it on top.
        var top = _rig.AddCanvas("Top", sortOrder: 3);
        var topButton = _rig.AddButton(top.Node, "TopButton", ButtonCentre + new Vector2(50, 0), ButtonSize);
        var middle = _rig.AddCanvas("Middle", sortOrder: 1);
        var middleButton = _rig.AddButton(middle.Node, "MiddleButton", ButtonCentre, ButtonSize);

        _rig.Tap(ButtonCentre + new Vector2(60, 0)); // where all three overlap
        Assert.Equal((0, 0, 1), (_button.Clicks, middleButton.Clicks, topButton.Clicks));

        _rig.Tap(ButtonCentre - new Vector2(60, 0)); // beside the top button: the middle canvas's
        Assert.Equal((0, 1, 1), (_button.Clicks, middleButton.Clicks, topButton.Clicks));

        top.Visible = false; // a hidden canvas gives way
        _rig.Tap(ButtonCentre + new Vector2(60, 0));
        Assert.Equal((0, 2, 1), (_button.Clicks, middleButton.Clicks, topButton.Clicks));
        Assert.Empty(_surface.Calls);
    }

    [Fact]
    public void Within_one_canvas_the_later_sibling_and_a_child_over_its_parent_win()
    {
        var later = _rig.AddButton(_canvas.Node, "Later", ButtonCentre + new Vector2(50, 0), ButtonSize);
        var badge = _rig.AddButton(_button.Node, "Badge", new Vector2(15, 50), new Vector2(30, 40)); // on the button's left end

        _rig.Tap(ButtonCentre + new Vector2(60, 0)); // where the two siblings overlap
        Assert.Equal((0, 1, 0), (_button.Clicks, later.Clicks, badge.Clicks));

        _rig.Tap(ButtonCentre + new Vector2(-80, 0)); // on the badge, which sits on the button
        Assert.Equal((0, 1, 1), (_button.Clicks, later.Clicks, badge.Clicks));

        _rig.Tap(ButtonCentre + new Vector2(-65, 0)); // on the earlier button alone
        Assert.Equal((1, 1, 1), (_button.Clicks, later.Clicks, badge.Clicks));
    }

    [Fact]
    public void A_popup_backdrop_swallows_presses_beside_its_button_and_leaves_the_rest_of_the_window_to_the_surface()
    {
        // A popup: a 400 x 400 backdrop round the centre with its own button on it, drawn over the HUD.
        var popups = _rig.AddCanvas("Popups", sortOrder: 1);
        var backdrop = _rig.AddRect(popups.Node, "Backdrop", UIRect.Sized(Vector2.Zero, new Vector2(400, 400), position: ButtonCentre));
        var blocker = backdrop.Node.AddComponent<UIPointerBlocker>();
        var ok = _rig.AddButton(backdrop.Node, "Ok", new Vector2(200, 100), new Vector2(120, 60));

        _rig.Tap(ButtonCentre + new Vector2(0, -100)); // on the popup's button
        Assert.Equal(1, ok.Clicks);

        _rig.Tap(ButtonCentre); // on the backdrop, over the HUD's button
        _rig.Tap(ButtonCentre + new Vector2(0, 150)); // on the backdrop alone
        Assert.Equal((1, 0), (ok.Clicks, _clicks));
        Assert.Empty(_surface.Calls);

        _rig.Tap(new Vector2(40, 40)); // outside the popup
        Assert.Equal(new[] { "down", "up" }, _surface.Calls);

        blocker.Node.SetActive(false); // the popup closed
        _rig.Tap(ButtonCentre);
        Assert.Equal((1, 1), (ok.Clicks, _clicks));
    }
}
