/*
 * Holds pointer routing, keyboard navigation and the taking of prewarmed copies to zero bytes of
 * managed memory once they are running. Each test first does the work that may allocate, then
 * reads the thread's allocation counter before and after the measured calls. A second check on
 * clicks, presses or distinct copies proves that the measured calls did their work.
 */
using System.Numerics;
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
        // The pointer moves from 90 to 139, so the clicks land on several neighbouring buttons and
        // not just on the one used to warm up.
        for (int i = 0; i < 50; i++)
        {
            f.Frame();
            f.Click(90 + i, 300);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 10 warm-up clicks and 50 measured ones: each pressed exactly one button.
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
        // 3 warm-up rounds and 20 measured ones give one press each, from Enter; Escape presses
        // nothing here.
        Assert.Equal(23, presses);
    }

    [Fact]
    public void Prewarmed_copies_are_all_there_at_once_and_cost_nothing_to_take()
    {
        var world = new World(1);
        world.MakeCurrent();
        var template = new GameObject("Fx") { reuseCopies = true };
        var parent = GameObject.Create("Holder").transform;
        // The holder's list of children has room already: only the copies are measured.
        for (int i = 0; i < 4; i++) GameObject.Destroy(GameObject.Create("Room", parent));
        // The step lets the world finish with the destroyed objects before the measuring starts.
        world.Step(1f / 60f);
        GameObject.Prewarm(template, 4);
        // Prewarm is not called again, so the second round can only stay at zero bytes if the
        // copies destroyed in the first are reused.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var a = GameObject.Spawn(template, parent, Vector3.Zero);
            var b = GameObject.Spawn(template, parent, Vector3.UnitX);
            var c = GameObject.Spawn(template, parent, Vector3.UnitY);
            var d = GameObject.Spawn(template, parent, Vector3.UnitZ);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Four different objects: no copy was handed out twice. The set itself allocates, so
            // it is made after the measurement.
            Assert.Equal(4, new HashSet<GameObject> { a, b, c, d }.Count);
            foreach (var fx in new[] { a, b, c, d }) GameObject.Destroy(fx);
            world.Step(1f / 60f);
        }
    }
}
