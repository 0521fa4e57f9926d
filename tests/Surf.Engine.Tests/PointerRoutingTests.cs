/*
 * Checks which control gets a pointer's press, release and click when controls overlap, nest, are
 * switched off or share a group. Tests build controls with InterfaceFixture, feed pointer events
 * into the world's input and run frames, while handlers write to logs or counters that are
 * compared at the end. A press goes to the topmost graphic that accepts it and climbs to the
 * nearest parent with a handler. The matching release goes to whatever took the press, wherever
 * the pointer is by then.
 */
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class PointerRoutingTests
{
    [Fact]
    public void Topmost_control_takes_the_press_by_sorting_order_then_sibling_order()
    {
        var f = new InterfaceFixture();
        var log = new List<string>();
        f.NewButton("under", f.Canvas.transform, 200, 200, () => log.Add("under"));
        f.NewButton("over", f.Canvas.transform, 210, 200, () => log.Add("over"));
        var popup = f.NewCanvas("Popup", 5);
        f.NewButton("popup", popup.transform, 600, 400, () => log.Add("popup"));
        // A lower canvas created later must still lie below the popup.
        var back = f.NewCanvas("Back", -1);
        f.NewButton("back", back.transform, 600, 400, () => log.Add("back"));

        // Both buttons on the main canvas cover this point; the later sibling wins.
        f.Click(205, 200);
        f.Click(155, 200); // only the first button covers this point
        f.Click(600, 400);
        Assert.Equal(["over", "under", "popup"], log);
    }

    [Fact]
    public void Clicks_whose_press_and_release_fall_in_one_frame_are_each_held_for_a_frame_and_none_is_lost()
    {
        var f = new InterfaceFixture();
        int clicks = 0;
        var button = f.NewButton("b", f.Canvas.transform, 200, 200, () => clicks++);
        // Three quick clicks fed between the same two frames, as a busy frame gathers them.
        for (int i = 0; i < 3; i++) { f.World.Input.PointerDown(200, 200); f.World.Input.PointerUp(200, 200); }
        f.Frame();
        Assert.True(f.World.Input.PointerHeld);
        Assert.True(button.isPressed);
        // The first frame showed only the first press. At one press or release a frame, five more
        // are needed (a release, then two full clicks), so six are enough.
        for (int frame = 0; frame < 6; frame++) f.Frame();
        Assert.Equal(3, clicks);
        Assert.False(f.World.Input.PointerHeld);
    }

    [Fact]
    public void A_press_in_the_moment_after_a_screen_moved_on_by_itself_does_nothing_nor_does_its_release()
    {
        var f = new InterfaceFixture();
        int clicks = 0;
        f.NewButton("b", f.Canvas.transform, 200, 200, () => clicks++);
        f.World.Pointer.IgnorePressesUntil(f.World.unscaledTime + 0.1f);
        f.Click(200, 200);
        Assert.Equal(0, clicks);
        // These frames carry the unscaled clock past the limit, after which the same click counts.
        for (int i = 0; i < 6; i++) f.Frame();
        f.Click(200, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_and_non_target_graphics_let_the_press_through()
    {
        var f = new InterfaceFixture();
        var log = new List<string>();
        // All four graphics share one spot and each later one lies above, so the press reaches
        // this button only if the other three are passed over, each for a different reason: an
        // inactive object, an image that is no raycast target, and a disabled image.
        f.NewButton("bottom", f.Canvas.transform, 300, 300, () => log.Add("bottom"));
        var hidden = f.NewButton("hidden", f.Canvas.transform, 300, 300, () => log.Add("hidden"));
        hidden.gameObject.SetActive(false);
        var glass = f.Box("glass", f.Canvas.transform, 300, 300);
        glass.GetComponent<UIImage>()!.raycastTarget = false;
        var label = f.Box("label holder", f.Canvas.transform, 300, 300);
        label.GetComponent<UIImage>()!.enabled = false;

        f.Click(300, 300);
        Assert.Equal(["bottom"], log);
    }

    [Fact]
    public void Click_needs_release_over_the_pressed_button_and_release_goes_to_it_anyway()
    {
        var f = new InterfaceFixture();
        int a = 0, b = 0;
        var ba = f.NewButton("a", f.Canvas.transform, 200, 200, () => a++);
        f.NewButton("b", f.Canvas.transform, 500, 200, () => b++);

        f.World.Input.PointerDown(200, 200);
        f.Frame();
        Assert.True(ba.isPressed);
        // The pressed look is read while the pointer is still down.
        Assert.Equal(0.72f, ba.targetGraphic!.stateTint.R, 3);
        f.World.Input.PointerUp(500, 200); // released over the other button
        f.Frame();
        Assert.False(ba.isPressed);
        // The first button got no click because the release was not over it, the second because it
        // never took the press.
        Assert.Equal((0, 0), (a, b));

        f.Click(200, 200);
        ba.interactable = false;
        f.Click(200, 200);
        // Only the first of these two clicks counts, as the button was not interactable for the
        // second.
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Press_bubbles_to_the_first_parent_handler_and_event_triggers_get_down_and_up()
    {
        var f = new InterfaceFixture();
        var panel = f.Box("panel", f.Canvas.transform, 640, 360, 1280, 720);
        // The panel fills the whole screen and has a handler, so a press on the picture, which has
        // none, climbs to it.
        var area = panel.AddComponent<AreaProbe>();
        var picture = f.Box("picture", panel.transform, 100, 100); // no handler of its own
        var steer = f.Box("steer", panel.transform, 1000, 600);
        // Button and EventTrigger sit on one object, and the trigger must hear the events although
        // the button handles them too.
        steer.AddComponent<Button>();
        var trigger = steer.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, e => seen.Add($"down {e.position.X}"));
        trigger.Add(EventTriggerType.PointerUp, e => seen.Add($"up {e.position.X}"));

        f.Click(100, 100);
        f.World.Input.PointerDown(1000, 600); f.Frame();
        f.World.Input.PointerUp(1200, 100); f.Frame(); // released elsewhere: still its release

        // The press on "steer" is missing here: climbing stops at the first object that handles
        // it.
        Assert.Equal(["down 100", "up 100"], area.Seen);
        // The release carries its own position, 1200, not that of the press.
        Assert.Equal(["down 1000", "up 1200"], seen);
    }

    /// <summary>
    /// Records the x of each event, so a test can tell both who was called and where the pointer
    /// was.
    /// </summary>
    sealed class AreaProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add($"down {e.position.X}");
        public void OnPointerUp(PointerEventData e) => Seen.Add($"up {e.position.X}");
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        var f = new InterfaceFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        // The starting state is set silently and the listener is added last, so the log holds only
        // what the clicks cause.
        Toggle Make(string name, float x, bool on)
        {
            var go = f.Box(name, f.Canvas.transform, x, 100);
            var t = go.AddComponent<Toggle>();
            t.SetIsOnWithoutNotify(on);
            t.group = group;
            t.onValueChanged.AddListener(v => changes.Add($"{name} {v}"));
            return t;
        }
        var a = Make("a", 100, true);
        var b = Make("b", 300, false);
        f.Click(300, 100);
        f.Click(300, 100); // the chosen one stays on
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // The toggle that loses its place reports before the one that gains it, and the second
        // click on "b" adds nothing.
        Assert.Equal(["a False", "b True"], changes);
    }
}
