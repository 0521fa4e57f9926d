/*
 * Checks, without opening a window, where ParticleDrawing.CanvasOrigin places an emitter on a 1280
 * by 720 canvas in three cases: on a rectangle, under one, and directly under the canvas.
 */
using System.Numerics;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

public class CanvasParticleTests
{
    [Fact]
    public void Interface_emitters_sit_at_their_rectangle_centre_or_offset_from_it()
    {
        var world = new World { ScreenWidth = 1280, ScreenHeight = 720 };
        // The current world is process-wide, so it is set before any object is created and cleared
        // at the end.
        world.MakeCurrent();
        var root = GameObject.Create("Canvas");
        var canvas = root.AddComponent<Canvas>();

        var panel = GameObject.Create("Panel", root.transform);
        UIRect.Add(panel, new Vector2(200, 100), new Vector2(0.25f, 0.5f), new Vector2(10, 20));
        var onPanel = panel.AddComponent<ParticleEmitter>();
        // Anchor times screen plus position: 0.25 * 1280 + 10 = 330 and 0.5 * 720 + 20 = 380. The
        // panel's size does not enter.
        Assert.Equal(new Vector2(330, 380), ParticleDrawing.CanvasOrigin(onPanel, canvas));

        // A plain child object: offset from the panel's centre by its local position.
        var child = GameObject.Create("Sparks", panel.transform);
        child.transform.localPosition = new Vector3(-30, 15, 0);
        var offset = child.AddComponent<ParticleEmitter>();
        // 330 - 30 = 300 and 380 + 15 = 395, so a positive local y adds to the canvas y.
        Assert.Equal(new Vector2(300, 395), ParticleDrawing.CanvasOrigin(offset, canvas));

        // Right under the canvas with no rectangle: the canvas centre.
        var loose = GameObject.Create("Loose", root.transform);
        var free = loose.AddComponent<ParticleEmitter>();
        Assert.Equal(new Vector2(640, 360), ParticleDrawing.CanvasOrigin(free, canvas));
        World.ClearCurrent(world);
    }
}
