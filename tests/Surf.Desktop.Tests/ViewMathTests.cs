/*
 * Checks the matrices ViewMath builds for drawing against Camera.WorldToScreenPoint and against a
 * few results known beforehand. The tests that need a camera get one from MakeCamera, turn a world
 * point into pixels with ViewProjection and then ToPixels, and compare. The running world is a
 * static, so each of these clears it at its end; the depth test needs only a projection matrix.
 */
using System.Numerics;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The GPU projection must put every point where the engine's world-to-screen says, or taps,
/// overlays and the picture disagree.</summary>
public class ViewMathTests
{
    /// <summary>
    /// The world is made current first, because GameObject.Create is given no world and uses the
    /// running one.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 euler, float fov)
    {
        world.MakeCurrent();
        var go = GameObject.Create("MainCamera");
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 60f, 1280, 720)]
    [InlineData(18f, 0f, 0f, 55f, 1280, 720)]
    [InlineData(25f, 35f, 10f, 40f, 800, 600)]
    [InlineData(-10f, 200f, 0f, 75f, 720, 1280)]
    public void Projection_matches_the_engine(float pitch, float yaw, float roll, float fov, int width, int height)
    {
        var world = new World();
        world.ScreenWidth = width; world.ScreenHeight = height;
        var cam = MakeCamera(world, new Vector3(1, 5, -9), new Vector3(pitch, yaw, roll), fov);
        var vp = ViewMath.ViewProjection(cam, width, height);
        var rnd = new Random(5);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            // The fixed seed gives the same points on each run. Offsets reach 20 units either way
            // in x and z and 10 in y, so a point can fall behind the camera.
            var p = cam.transform.position + new Vector3(rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 20 - 10, rnd.NextSingle() * 40 - 20);
            var expected = cam.WorldToScreenPoint(p);
            // Z is the depth ahead of the camera: a point behind it or closer than 1 has no useful
            // pixel to compare.
            if (expected.Z < 1f) continue;
            var got = ViewMath.ToPixels(vp, p, width, height);
            Assert.Equal(expected.X, got.X, 0.05f);
            Assert.Equal(expected.Y, got.Y, 0.05f);
            checkedPoints++;
        }
        // Without this count the loop could skip nearly all 200 points and still pass.
        Assert.True(checkedPoints > 50);
        World.ClearCurrent(world);
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_up_is_up()
    {
        var world = new World();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero, 60f);
        var vp = ViewMath.ViewProjection(cam, 1280, 720);
        var right = ViewMath.ToPixels(vp, new Vector3(2, 0, 10), 1280, 720);
        var up = ViewMath.ToPixels(vp, new Vector3(0, 2, 10), 1280, 720);
        // The middle of the picture is (640, 360) and pixel Y grows downwards, so a point above
        // the axis has a Y under 360.
        Assert.True(right.X > 640);
        Assert.True(up.Y < 360);
        World.ClearCurrent(world);
    }

    [Fact]
    public void Depth_runs_from_near_to_far_plane()
    {
        var p = ViewMath.Projection(60f, 16f / 9f, 0.3f, 400f);
        float Ndc(float distance)
        {
            // Eye space looks down -z.
            var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), p);
            // Dividing by W gives the depth in the -1 to 1 range that OpenGL uses.
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Ndc(0.3f), 1e-4f);
        Assert.Equal(1f, Ndc(400f), 1e-3f);
    }

    [Fact]
    public void Shake_moves_the_picture_by_whole_pixels_without_moving_the_camera()
    {
        var world = new World();
        var cam = MakeCamera(world, new Vector3(0, 3, -5), new Vector3(10, 0, 0), 60f);
        var before = cam.transform.position;
        var still = ViewMath.ViewProjection(cam, 1280, 720);
        var shaken = ViewMath.ViewProjection(cam, 1280, 720, new Vector2(4, -3));
        var point = new Vector3(1, 1, 10);
        var a = ViewMath.ToPixels(still, point, 1280, 720);
        var b = ViewMath.ToPixels(shaken, point, 1280, 720);
        // The shake is given in pixels: (4, -3) means 4 to the right and 3 up.
        Assert.Equal(4f, b.X - a.X, 0.01f);
        Assert.Equal(-3f, b.Y - a.Y, 0.01f);
        Assert.Equal(before, cam.transform.position);
        World.ClearCurrent(world);
    }
}
