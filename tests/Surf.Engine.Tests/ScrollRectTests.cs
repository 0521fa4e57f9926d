/*
 * Drives a vertical list with drags, wheel turns and clicks, then checks where the content stands
 * and which rows heard a click. ListFixture puts 20 rows of 50 units into a view 300 high, so the
 * content's y runs from 0 at the top of the list to 700 (1000 less 300) at its end. Positions are
 * read only after frames have been stepped, and after Settle where the content may still be
 * moving.
 */
using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class ScrollRectTests
{
    /// <summary>A 200x300 view at the screen's top left holding a 200x1000 list of 50-unit rows, each a button.</summary>
    sealed class ListFixture
    {
        public readonly InterfaceFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly UIRect Content;
        public readonly List<int> Clicks = new();

        public ListFixture(ScrollRect.MovementType movement)
        {
            var view = GameObject.Create("view", F.Canvas.transform);
            var vr = UIRect.Add(view, new Vector2(200, 300), new Vector2(0, 1), new Vector2(0, 0));
            vr.pivot = new Vector2(0, 1);
            UIImage.Add(view, Color.White);
            var content = GameObject.Create("content", view.transform);
            // Anchor and pivot are both top left, so row i sits at y -50 * i, and raising the
            // content's y brings later rows into view.
            Content = UIRect.Add(content, new Vector2(200, 1000), new Vector2(0, 1), Vector2.Zero);
            Content.pivot = new Vector2(0, 1);
            for (int i = 0; i < 20; i++)
            {
                // Each turn needs its own copy: a lambda capturing i would share one variable, and
                // every click would record 20.
                int row = i;
                var go = GameObject.Create("row" + i, content.transform);
                var r = UIRect.Add(go, new Vector2(200, 50), new Vector2(0, 1), new Vector2(0, -50 * i));
                r.pivot = new Vector2(0, 1);
                UIImage.Add(go, Color.Gray);
                go.AddComponent<Button>().onClick.AddListener(() => Clicks.Add(row));
            }
            Scroll = view.AddComponent<ScrollRect>();
            Scroll.content = Content;
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            F.Frame();
        }

        /// <summary>
        /// Moves in equal steps, one per frame: from 250 to 150 in 5 frames is 20 pixels a frame.
        /// The release gets a frame of its own.
        /// </summary>
        public void Drag(float fromY, float toY, int frames = 5)
        {
            F.World.Input.PointerDown(100, fromY);
            F.Frame();
            for (int i = 1; i <= frames; i++)
            {
                F.World.Input.PointerMove(100, fromY + (toY - fromY) * i / frames);
                F.Frame();
            }
            F.World.Input.PointerUp(100, toY);
            F.Frame();
        }

        /// <summary>
        /// 120 frames of 1/60 second give the content two seconds to come to rest.
        /// </summary>
        public void Settle() { for (int i = 0; i < 120; i++) F.Frame(); }
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void Dragging_moves_the_content_and_it_ends_inside_the_view(ScrollRect.MovementType movement)
    {
        var s = new ListFixture(movement);
        s.Drag(250, 150);                      // up by 100 pixels: rows move up
        // Ends any movement left over from the release, so the position read next comes from the
        // drag itself.
        s.Scroll.StopMovement();
        Assert.InRange(s.Content.anchoredPosition.Y, 80, 100);
        Assert.Empty(s.Clicks);                // a drag is not a click

        s.Drag(250, -2000, 10);                // far past the end
        s.Settle();
        Assert.Equal(700, s.Content.anchoredPosition.Y, 1); // the last row sits at the view's bottom

        s.Drag(100, 2500, 10);                 // far past the start
        s.Settle();
        Assert.Equal(0, s.Content.anchoredPosition.Y, 1);
        Assert.Equal(0, s.Content.anchoredPosition.X);
    }

    [Fact]
    public void Wheel_scrolls_within_bounds()
    {
        var s = new ListFixture(ScrollRect.MovementType.Clamped);
        s.F.World.Input.PointerMove(100, 100);
        s.F.World.Input.Wheel(-2);               // toward the user: further down the list
        s.F.Frame();
        // Two notches move 80 units, 40 each, so the 100 notches that follow would go far past the
        // end and are held at 700.
        Assert.Equal(80, s.Content.anchoredPosition.Y, 1);
        s.F.World.Input.Wheel(-100);
        s.F.Frame();
        Assert.Equal(700, s.Content.anchoredPosition.Y, 1);
        s.F.World.Input.Wheel(1000);
        s.F.Frame();
        Assert.Equal(0, s.Content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Rows_outside_the_view_are_clipped_from_hits()
    {
        var s = new ListFixture(ScrollRect.MovementType.Clamped);
        s.F.Click(100, 75);
        s.F.Click(100, 325);                   // row 6 lies here, below the view's edge
        Assert.Equal([1], s.Clicks);
        // At y 75 the click first hit row 1, which spans 50 to 100. Scrolled by 100, the same
        // point lies 175 down the list, in row 3.
        s.Content.anchoredPosition = new Vector2(0, 100);
        s.F.Click(100, 75);
        Assert.Equal([1, 3], s.Clicks);
        Assert.Null(s.F.World.Pointer.Raycast(new Vector2(100, 325)));
    }
}
