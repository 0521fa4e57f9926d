namespace Surf.Engine;

/// <summary>The scene's layers that code tells apart.</summary>
public static class Layers
{
    /// <summary>The interface: canvases and the 3D models shown among the panels (the carousels). Scene
    /// cameras leave it out; the interface walk draws it, in its own order.</summary>
    public const int Interface = 5;
}
