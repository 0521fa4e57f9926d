using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The strip of a carousel on its own: where a release settles, how a slide eases and what a second
/// press in the middle of one does.</summary>
public class CarouselMotionTests
{
    const float Dt = 1f / 60f;

    [Theory]
    // position, items/s, items travelled, expected (5 items; a flick needs 0.1 items of travel)
    [InlineData(0.30f, 0f, 0.30f, 0)]     // a slow release short of halfway goes back
    [InlineData(0.62f, 0f, 0.62f, 1)]     // past halfway it goes on
    [InlineData(0.62f, -0.5f, 0.62f, 1)]  // drifting back slowly: still the nearest
    [InlineData(0.12f, 3f, 0.12f, 1)]     // a flick goes to the next one
    [InlineData(0.90f, 3f, 0.90f, 1)]     // ...not two on, when it is nearly there already
    [InlineData(1.00f, 3f, 1.00f, 2)]     // from an item exactly, the next one
    [InlineData(1.70f, -3f, -0.30f, 1)]   // a flick back against where it was pulled
    [InlineData(0.05f, 5f, 0.05f, 0)]     // a fast wobble shorter than a swipe is a tap
    [InlineData(0.40f, 3f, -0.40f, 0)]    // moving one way after pulling the other: no flick
    [InlineData(4.10f, 4f, 0.10f, 4)]     // past the last item: it holds
    [InlineData(-0.20f, -4f, -0.20f, 0)]  // before the first: it holds
    public void A_release_settles_on_the_nearest_item_or_the_next_one_it_was_flicked_toward(float position, float speed, float travelled, int expected)
    {
        Assert.Equal(expected, CarouselMotion.Settle(position, speed, travelled, count: 5, minTravel: 0.1f));
    }

    [Fact]
    public void A_slide_eases_in_about_a_third_of_a_second_without_a_jump_or_an_overshoot()
    {
        var m = new CarouselMotion { Count = 5 };
        m.GoTo(1);
        float last = 0f, biggest = 0f, seconds = 0f;
        while (m.Moving && seconds < 2f)
        {
            m.Step(Dt);
            seconds += Dt;
            Assert.InRange(m.Position, last, 1f);
            biggest = MathF.Max(biggest, m.Position - last);
            last = m.Position;
        }
        Assert.InRange(seconds, 0.2f, 0.6f);
        Assert.Equal(1f, m.Position);
        // No frame covers more than a fifth of the way: it slides, it does not jump.
        Assert.True(biggest < 0.2f, $"one frame moved {biggest} of an item");
    }

    [Fact]
    public void A_second_press_in_the_middle_of_a_slide_carries_on_from_where_the_strip_is()
    {
        var m = new CarouselMotion { Count = 5 };
        m.GoTo(1);
        for (int i = 0; i < 6; i++) m.Step(Dt);
        float at = m.Position, speed = m.Velocity;
        Assert.InRange(at, 0.2f, 0.95f);
        m.GoTo(2);
        Assert.Equal(at, m.Position);
        Assert.Equal(speed, m.Velocity);
        float last = at;
        for (int i = 0; i < 60; i++)
        {
            m.Step(Dt);
            Assert.True(m.Position >= last, "the strip turned back on the second press");
            last = m.Position;
        }
        Assert.Equal(2f, m.Position);
        Assert.False(m.Moving);
    }

    [Fact]
    public void A_held_strip_gives_way_less_and_less_past_its_ends_and_a_hitch_cannot_throw_it()
    {
        var m = new CarouselMotion { Count = 5 };
        m.BeginDrag();
        m.DragTo(-0.2f);
        float a = -m.Position;
        m.DragTo(-5f);
        Assert.InRange(-m.Position, a, CarouselMotion.Stretch);
        m.DragTo(9f);
        Assert.InRange(m.Position - 4f, 0f, CarouselMotion.Stretch);
        Assert.Equal(4, m.Release(30f, 5f, 0.1f));
        // Released fast past the end and stepped by a half-second hitch: it stays near the end and comes to rest there.
        m.Step(0.5f);
        Assert.InRange(m.Position, 3.5f, 4.5f);
        for (int i = 0; i < 120; i++) m.Step(Dt);
        Assert.Equal(4f, m.Position);
    }

    [Fact]
    public void A_key_while_the_strip_is_held_takes_it_from_the_pointer()
    {
        var m = new CarouselMotion { Count = 5 };
        m.BeginDrag();
        m.DragTo(0.4f);
        m.GoTo(2);
        Assert.False(m.Dragging);
        m.DragTo(0.1f);
        Assert.Equal(0.4f, m.Position);
        Assert.Equal(2, m.Release(-5f, -1f, 0.1f));
        for (int i = 0; i < 60; i++) m.Step(Dt);
        Assert.Equal(2f, m.Position);
    }
}
