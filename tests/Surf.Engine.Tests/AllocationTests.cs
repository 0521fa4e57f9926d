using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class AllocationTests
{
    [Fact]
    public void Routing_allocates_nothing_per_frame_idle_or_clicking()
    {
        var f = new InterfaceFixture();
        int clicks = 0;
        for (int i = 0; i < 30; i++) f.NewButton("b" + i, f.Canvas.transform, 50 + 40 * i, 300, () => clicks++);
        for (int i = 0; i < 10; i++) f.Click(90, 300); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            f.Frame();
            f.Click(90 + i, 300);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(60, clicks);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Keyboard_navigation_allocates_nothing()
    {
        var f = new InterfaceFixture();
        int presses = 0;
        for (int i = 0; i < 12; i++) f.NewButton("b" + i, f.Canvas.transform, 80 + 100 * i, 200 + 200 * (i % 3), () => presses++);
        var keys = new[] { Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up, Key.Enter, Key.Escape };
        void Round() { foreach (var k in keys) { f.World.Input.KeyTap(k); f.Frame(); } }
        for (int i = 0; i < 3; i++) Round(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(23, presses);
    }
}
