using Surf.Engine;

namespace Surf.Desktop.Ui;

/// <summary>Draws the interface canvases over the 3D picture, in screen pixels.</summary>
public static class InterfaceDrawing
{
    public static void Draw(World world)
    {
    }
}
