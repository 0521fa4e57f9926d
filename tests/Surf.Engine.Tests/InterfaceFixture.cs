/*
 * Builds a current world with one canvas, and helpers that place controls by screen point and step
 * frames. NewButton builds on Box, which takes its position from CanvasPoint.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Engine.Tests;

/// <summary>A 1280x720 window with one canvas in the same reference size, so canvas units are screen pixels
/// with y flipped.</summary>
sealed class InterfaceFixture
{
    public readonly World World = new(1);
    public readonly Canvas Canvas;

    public InterfaceFixture()
    {
        // Must come before the canvas: GameObject.Create is given no world.
        World.MakeCurrent();
        Canvas = NewCanvas("Canvas", 0);
    }

    public Canvas NewCanvas(string name, int order)
    {
        var go = GameObject.Create(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>An image-backed object whose centre sits at a screen point.</summary>
    public GameObject Box(string name, Transform parent, float screenX, float screenY, float w = 100, float h = 60)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, new Vector2(w, h), Vector2.Zero, CanvasPoint(parent, screenX, screenY));
        UIImage.Add(go, Color.White);
        return go;
    }

    /// <summary>
    /// Flips y, so (400, 300) becomes (400, 420), then subtracts the parent rect's lower corner
    /// because Box anchors there.
    /// </summary>
    Vector2 CanvasPoint(Transform parent, float x, float y)
    {
        var p = new Vector2(x, World.ScreenHeight - y);
        var pr = parent.gameObject.GetComponent<UIRect>();
        if (pr == null) return p;
        pr.GetCanvasRect(out var min, out _);
        return p - min;
    }

    public Button NewButton(string name, Transform parent, float x, float y, Action onClick)
    {
        var b = Box(name, parent, x, y).AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Press and release get a frame each, so both are seen as separate steps.
    /// </summary>
    public void Click(float x, float y) { World.Input.PointerDown(x, y); World.Step(1 / 60f); World.Input.PointerUp(x, y); World.Step(1 / 60f); }

    public void Frame() => World.Step(1 / 60f);
}
