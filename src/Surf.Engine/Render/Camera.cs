using System.Numerics;

namespace Surf.Engine;

/// <summary>An off-screen picture a camera can draw into; the backend owns the pixels.</summary>
public sealed class RenderTarget(int width, int height, string name = "target")
{
    public readonly int Width = width, Height = height;
    public readonly string Name = name;
    /// <summary>Filled by the backend when something asks to read the picture back: RGBA, rows top first.</summary>
    public byte[]? Pixels;
}

/// <summary>A perspective camera in our left-handed world (y up, looking along its local +z).
/// <see cref="WorldToScreenPoint"/> gives pixels with the origin top left, y down, and the distance
/// along the view direction in z; the backend draws with the same projection.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f; // vertical, degrees
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 400f;
    /// <summary>Part of the screen drawn into, in 0..1 (x, y from the top left, width, height).</summary>
    public Vector4 viewport = new(0, 0, 1, 1);
    public Color backgroundColor = Color.Hex(0x8fd3ff);
    public int depth;
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int cullingMask = ~(1 << Layers.Interface);
    public RenderTarget? targetTexture;
    /// <summary>The blur image effect: drawn over the camera's picture while on.</summary>
    public bool blur;
    public float blurStrength = 1f;
    public Color fogColor = Color.Hex(0xcfeaff);
    public float fogStart = 60f, fogEnd = 220f;

    public static Camera? main
    {
        get
        {
            var list = World.Current.Render.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled && list[i].targetTexture == null && list[i].gameObject.tag == "MainCamera") return list[i];
            return null;
        }
    }

    public float PixelWidth => (targetTexture?.Width ?? World.Current.ScreenWidth) * viewport.Z;
    public float PixelHeight => (targetTexture?.Height ?? World.Current.ScreenHeight) * viewport.W;
    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float w = PixelWidth, h = PixelHeight;
        float tanHalf = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        float ndcX = local.X / (safeZ * tanHalf * Aspect);
        float ndcY = local.Y / (safeZ * tanHalf);
        float ox = (targetTexture?.Width ?? World.Current.ScreenWidth) * viewport.X;
        float oy = (targetTexture?.Height ?? World.Current.ScreenHeight) * viewport.Y;
        return new Vector3(ox + (ndcX + 1f) * 0.5f * w, oy + (1f - ndcY) * 0.5f * h, z);
    }

    /// <summary>Asks the backend to read the screen back after this frame is drawn.</summary>
    public void RequestReadback(Action<int, int, byte[]> onPixels) => World.Current.Render.ReadbackRequests.Enqueue(onPixels);
}
