using System.Numerics;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>The camera's view and projection for OpenGL, in System.Numerics' row-vector convention
/// (a point is multiplied on the left). Our world is left-handed; the view flips the camera's forward
/// axis into OpenGL's -z (the one mirror between the two handednesses). The
/// result projects exactly like <see cref="Camera.WorldToScreenPoint"/>.</summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) *
        Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) *
        Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective (depth -1..1) with a vertical field of view in degrees, moved on
    /// screen by <paramref name="pixelOffset"/> (x right, y down) for the shake.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far, Vector2 pixelOffset = default, Vector2 viewportPixels = default)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        var p = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        if (pixelOffset != Vector2.Zero && viewportPixels.X > 0 && viewportPixels.Y > 0)
            p *= Matrix4x4.CreateTranslation(2f * pixelOffset.X / viewportPixels.X, -2f * pixelOffset.Y / viewportPixels.Y, 0);
        return p;
    }

    public static Matrix4x4 ViewProjection(Camera camera, float pixelWidth, float pixelHeight, Vector2 shake = default)
    {
        float aspect = pixelHeight > 0 ? pixelWidth / pixelHeight : 1f;
        return View(camera.transform.position, camera.transform.rotation) *
               Projection(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane, shake, new Vector2(pixelWidth, pixelHeight));
    }

    /// <summary>A world point through a view-projection to pixels of a viewport (origin top left, y down).</summary>
    public static Vector2 ToPixels(Matrix4x4 viewProjection, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2((clip.X / w + 1f) * 0.5f * width, (1f - clip.Y / w) * 0.5f * height);
    }

    /// <summary>The screen row of the horizon (the camera's level direction far away), for the sky.</summary>
    public static float HorizonRow(Camera camera, Matrix4x4 viewProjection, float height)
    {
        var forward = camera.transform.forward;
        var level = new Vector3(forward.X, 0, forward.Z);
        if (level.LengthSquared() < 1e-6f) return forward.Y < 0 ? -1f : height + 1f;
        level = Vector3.Normalize(level);
        var far = camera.transform.position + level * camera.farClipPlane * 0.95f;
        var clip = Vector4.Transform(new Vector4(far, 1f), viewProjection);
        if (clip.W <= 1e-5f) return forward.Y < 0 ? -1f : height + 1f;
        return (1f - clip.Y / clip.W) * 0.5f * height;
    }
}
