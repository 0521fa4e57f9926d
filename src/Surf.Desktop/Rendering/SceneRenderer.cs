using System.Numerics;
using Raylib_cs;
using Surf.Desktop;
using Surf.Engine;
using RlColor = Raylib_cs.Color;

namespace Surf.Desktop.Rendering;

/// <summary>Draws one frame of a world: render-target cameras, then the screen cameras by depth (sky,
/// meshes, particles, the blur), then the interface, then read-backs and the screenshot.</summary>
public sealed class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly GpuMeshes _meshes = new();
    readonly SkinnedMeshes _skinned = new();
    readonly SceneShader[] _shaders;
    readonly MeshBatcher _batcher;
    readonly InterfaceModels _models;
    // The textures this renderer loads, unloaded in its Dispose; lent to the interface walk with its models.
    readonly SpriteTextures _sprites = new();
    readonly ParticleTextures _particles = new();
    readonly InterfaceDrawing _interface;
    /// <summary>The text drawing: its atlases and program are this renderer's, unloaded in its Dispose.</summary>
    public readonly TextDrawing Text;
    readonly Shader _blur, _sky;
    readonly int _blurTexel, _blurStrength;
    readonly Dictionary<RenderTarget, (RenderTexture2D Texture, int LastFrame)> _targets = new();
    readonly List<RenderTarget> _staleTargets = new();
    readonly List<RenderTarget> _drawnTargets = new();
    readonly List<Camera> _cameras = new();
    RenderTexture2D _scene;
    int _frame;
    /// <summary>The size the 3D pass was drawn at in the last frame (the window's, or less at a render scale below 1).</summary>
    public (int Width, int Height) SceneSize { get; private set; }
    /// <summary>How much of the window's width and height the 3D pass is drawn at: 1 draws it straight to the
    /// window; less draws it into a smaller picture that is stretched (bilinear) over the window. The
    /// interface is always drawn at the window's full size.</summary>
    public float RenderScale = 1f;
    uint _shakeSeed = 12345;

    /// <summary>When set, the next frame drawn is written to this PNG file.</summary>
    public string? ScreenshotPath;
    public bool ScreenshotWritten { get; private set; }
    /// <summary>The pixel offset of the shake in the last frame.</summary>
    public Vector2 LastShake { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Meshes made for skinned renderers: as many as the most figures there were at once.</summary>
    public int SkinnedMeshCount => _skinned.Made;
    /// <summary>The time this renderer has spent posing and skinning figures and sending them up.</summary>
    public TimeSpan SkinningTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, _skinned.Ticks);

    /// <summary>A renderer that takes over <paramref name="text"/> (whose fonts may have been read ahead while the
    /// window opened), or makes its own without a cache folder.</summary>
    public SceneRenderer(TextDrawing? text = null)
    {
        Text = text ?? new TextDrawing();
        _shaders =
        [
            new SceneShader("lit", ShaderSources.LitVertex, ShaderSources.ColorFragment),
            new SceneShader("unlit", ShaderSources.UnlitVertex, ShaderSources.ColorFragment),
            new SceneShader("water", ShaderSources.WaterVertex, ShaderSources.WaterFragment),
            new SceneShader("lit:flat", ShaderSources.LitFlatVertex, ShaderSources.FlatFragment),
            new SceneShader("unlit:flat", ShaderSources.UnlitFlatVertex, ShaderSources.FlatFragment),
        ];
        _batcher = new MeshBatcher(_meshes, _shaders, _skinned);
        _models = new InterfaceModels(_batcher);
        // The interface walk hands us its 3D models (the carousels) at their place in its drawing order.
        _interface = new InterfaceDrawing(new InterfaceParts(Text, _sprites, _particles, _models.Draw));
        _blur = Raylib.LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        _blurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _blurStrength = Raylib.GetShaderLocation(_blur, "strength");
        _sky = Raylib.LoadShaderFromMemory(null, ShaderSources.SkyFragment);
    }

    public void DrawFrame(World world)
    {
        _frame++;
        _skinned.BeginFrame();
        int w = Math.Max(1, world.ScreenWidth), h = Math.Max(1, world.ScreenHeight);
        var shake = Shake(world);
        var registry = world.Render;
        SortCameras(registry.Cameras);
        // After the first frame is up, every mesh of the scene is made ready for drawing.
        if (_frame > 1) _batcher.Prepare(registry.Meshes);
        _drawnTargets.Clear();

        Raylib.BeginDrawing();
        DrawCalls = 0;

        foreach (var cam in _cameras)
            if (cam.targetTexture != null) DrawToTarget(world, cam);

        if (_frame == 1) StartupTrace.Mark("frame 1: targets");
        DrawScenePass(world, w, h, shake);
        if (_frame == 1) StartupTrace.Mark("frame 1: scene pass");

        _models.BeginFrame();
        _interface.Draw(world);
        DrawNotice(w);
        Rlgl.DrawRenderBatchActive();
        DrawCalls += _models.DrawCalls;

        ServeReadbacks(world);
        if (ScreenshotPath != null && !ScreenshotWritten) WriteScreenshot(ScreenshotPath);
        if (_frame == 1) StartupTrace.Mark("frame 1: interface");
        Raylib.EndDrawing();
        if (_frame == 1) StartupTrace.Mark("frame 1: presented");
        DropStaleTargets();
    }

    string? _notice;
    double _noticeUntil;

    /// <summary>A line across the top of the screen for the next several seconds, over everything (the one
    /// notice after a crash).</summary>
    public void ShowNotice(string text)
    {
        Text.Preload(text);
        _notice = text;
        _noticeUntil = Raylib.GetTime() + 12;
    }

    void DrawNotice(int screenWidth)
    {
        if (_notice == null) return;
        if (Raylib.GetTime() > _noticeUntil) { _notice = null; return; }
        const float size = 22;
        Raylib.DrawRectangle(0, 0, screenWidth, 40, new Raylib_cs.Color(15, 23, 42, 220));
        Text.Draw(_notice, new System.Numerics.Vector2(16, 9), size, new Raylib_cs.Color(253, 230, 138, 255));
    }

    void SortCameras(List<Camera> cameras)
    {
        _cameras.Clear();
        foreach (var c in cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth > c.depth) at--;
            _cameras.Insert(at, c);
        }
    }

    /// <summary>A vibration shakes the picture by a few pixels while it lasts; the camera is not moved.</summary>
    Vector2 Shake(World world)
    {
        var device = world.Device;
        if (device.ShakeTime <= 0f) { LastShake = Vector2.Zero; return Vector2.Zero; }
        float amount = 7f * MathF.Min(1f, device.ShakeTime / 0.25f);
        device.ShakeTime = MathF.Max(0f, device.ShakeTime - world.unscaledDeltaTime);
        LastShake = new Vector2(NextSigned() * amount, NextSigned() * amount);
        return LastShake;
    }

    float NextSigned()
    {
        _shakeSeed = _shakeSeed * 1664525u + 1013904223u;
        return (_shakeSeed >> 8) / (float)(1 << 24) * 2f - 1f;
    }

    void DrawToTarget(World world, Camera cam)
    {
        var target = cam.targetTexture!;
        var rt = TargetTexture(target);
        var vp = cam.viewport;
        int x = (int)(vp.X * target.Width), y = (int)(vp.Y * target.Height);
        int pw = (int)(vp.Z * target.Width), ph = (int)(vp.W * target.Height);
        Raylib.BeginTextureMode(rt);
        GlDirect.ClearAll(ToRl(cam.backgroundColor));
        DrawCamera(world, cam, x, y, pw, ph, target.Width, target.Height, Vector2.Zero);
        // Canvases made for this camera (the share card's texts) go over its picture.
        var canvases = world.Pointer.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].targetCamera == cam) _interface.DrawToTarget(world, canvases[i]);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        _drawnTargets.Add(target);
    }

    RenderTexture2D TargetTexture(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var entry))
            entry = (Raylib.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height)), _frame);
        _targets[target] = (entry.Texture, _frame);
        return entry.Texture;
    }

    void DropStaleTargets()
    {
        // A target nobody has drawn into for a few seconds is gone from the scene.
        _staleTargets.Clear();
        foreach (var (t, e) in _targets) if (_frame - e.LastFrame > 300) _staleTargets.Add(t);
        foreach (var t in _staleTargets) { Raylib.UnloadRenderTexture(_targets[t].Texture); _targets.Remove(t); }
    }

    /// <summary>The screen cameras by depth, at the render scale: straight into the window at 1, else into a
    /// smaller picture stretched over the window. A camera with the blur draws through a picture of its own.</summary>
    void DrawScenePass(World world, int w, int h, Vector2 shake)
    {
        float scale = Math.Clamp(RenderScale, Rendering.RenderScale.Lowest, 1f);
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        bool scaled = sw != w || sh != h;
        bool blur = false;
        foreach (var cam in _cameras)
            if (cam.targetTexture == null) { blur = cam.blur; break; }
        SceneSize = (sw, sh);

        bool offscreen = scaled || blur;
        if (offscreen)
        {
            EnsureScenePicture(sw, sh);
            Raylib.BeginTextureMode(_scene);
        }
        // Whatever no camera covers shows the horizon colour.
        GlDirect.ClearAll(ToRl(world.Render.SkyHorizon));
        bool first = true;
        foreach (var cam in _cameras)
        {
            if (cam.targetTexture != null) continue;
            DrawToScreen(world, cam, sw, sh, first, shake * ((float)sw / w));
            first = false;
        }
        if (!offscreen) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();

        // Stretched over the window as an opaque textured quad (bilinear): unlike a framebuffer blit this also
        // draws into a multisampled window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!blur)
        {
            Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            DrawCalls++;
            return;
        }
        Raylib.BeginShaderMode(_blur);
        float strength = 0f;
        foreach (var cam in _cameras)
            if (cam.targetTexture == null) { strength = MathF.Max(0f, cam.blurStrength); break; }
        Raylib.SetShaderValue(_blur, _blurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        // The taps spread as far over the picture as they did at full size.
        Raylib.SetShaderValue(_blur, _blurStrength, strength * sw / w, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawCalls++;
    }

    void EnsureScenePicture(int width, int height)
    {
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height) return;
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(width, height);
        // Stretched over the window, so bilinear; the blur's taps reach past the picture's edges, where
        // repeat would bring in the other side.
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
    }

    void DrawToScreen(World world, Camera cam, int w, int h, bool first, Vector2 shake)
    {
        var vp = cam.viewport;
        int x = (int)(vp.X * w), y = (int)(vp.Y * h), pw = (int)(vp.Z * w), ph = (int)(vp.W * h);
        if (pw <= 0 || ph <= 0) return;
        if (first) DrawSky(world, cam, x, y, pw, ph, shake);
        else
        {
            Rlgl.DrawRenderBatchActive();
            GlDirect.ClearDepth();
        }
        DrawCamera(world, cam, x, y, pw, ph, w, h, shake);
    }

    /// <summary>The sky: a gradient from the top colour down to the horizon colour at the horizon row. Below the
    /// horizon the picture keeps the horizon colour it was cleared to, under the sea.</summary>
    void DrawSky(World world, Camera cam, int x, int y, int pw, int ph, Vector2 shake)
    {
        var vpm = ViewMath.ViewProjection(cam, pw, ph, shake);
        float horizon = ViewMath.HorizonRow(cam, vpm, ph);
        var top = ToRl(world.Render.SkyTop);
        var low = ToRl(world.Render.SkyHorizon);
        int hy = (int)MathF.Round(horizon);
        if (hy > 0)
        {
            int band = Math.Min(hy, ph);
            var bottom = hy <= ph ? low : LerpRl(top, low, (float)ph / hy);
            // Opaque and untextured: no blending, no texture read for a third of the screen.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_sky);
            Raylib.DrawRectangleGradientV(x, y, pw, band, top, bottom);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            DrawCalls++;
        }
    }

    static RlColor LerpRl(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>Meshes and world particles of one camera into its viewport of the bound framebuffer.</summary>
    void DrawCamera(World world, Camera cam, int x, int y, int pw, int ph, int framebufferWidth, int framebufferHeight, Vector2 shake)
    {
        var registry = world.Render;
        int mask = cam.cullingMask & ~(1 << Layers.Interface);
        float aspect = ph > 0 ? (float)pw / ph : 1f;
        var view = ViewMath.View(cam.transform.position, cam.transform.rotation);
        var proj = ViewMath.Projection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane, shake, new Vector2(pw, ph));

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, framebufferHeight - y - ph, pw, ph);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Our front faces wind clockwise as the viewer sees them, and the view keeps the picture the
        // right way round (+x to the right), so they reach the screen clockwise: OpenGL's counter-clockwise
        // faces are our back faces.
        Rlgl.SetCullFace(CullFront);

        var fog = cam.fogColor;
        var uniforms = new PassUniforms
        {
            ViewProjection = view * proj,
            CameraPosition = cam.transform.position,
            FogColor = new Vector3(fog.R, fog.G, fog.B),
            FogRange = new Vector2(cam.fogStart, cam.fogEnd),
            SunDirection = Vector3.Normalize(registry.SunDirection),
            Ambient = registry.Ambient,
            Time = world.time,
            SkyColor = new Vector3(registry.SkyHorizon.R, registry.SkyHorizon.G, registry.SkyHorizon.B),
        };
        _batcher.Draw(registry.Meshes, mask, uniforms, new Frustum(cam, aspect), registry.Ripples);
        DrawCalls += _batcher.DrawCalls;
        ParticleDrawing.DrawWorldEmitters(registry.Emitters, mask, cam, _particles);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        // NOTE: not rlgl's own framebuffer size: it keeps the first window size when the window is resized
        // before it is shown (as ours is), which would leave the interface drawn into a stale viewport.
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
    }

    unsafe void ServeReadbacks(World world)
    {
        var requests = world.Render.ReadbackRequests;
        if (requests.Count == 0) return;

        // Pictures drawn by cameras into targets this frame come along with any read-back, first, so the
        // handlers below see this frame's pictures in them.
        foreach (var target in _drawnTargets)
        {
            var img = Raylib.LoadImageFromTexture(_targets[target].Texture.Texture);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int n = img.Width * img.Height * 4;
            if (target.Pixels == null || target.Pixels.Length != n) target.Pixels = new byte[n];
            new ReadOnlySpan<byte>(img.Data, n).CopyTo(target.Pixels);
            Raylib.UnloadImage(img);
        }

        var image = Raylib.LoadImageFromScreen();
        int bytes = image.Width * image.Height * 4;
        while (requests.Count > 0)
        {
            var pixels = new byte[bytes];
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(pixels);
            var callback = requests.Dequeue();
            try { callback(image.Width, image.Height, pixels); }
            catch (Exception e) { Log.Error("screen read-back handler failed: " + e.Message); }
        }
        Raylib.UnloadImage(image);
    }

    void WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"Surf.Desktop: could not write the screenshot to '{path}'");
            else ScreenshotWritten = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Surf.Desktop: could not write the screenshot to '{path}': {e.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    static RlColor ToRl(Surf.Engine.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    public void Dispose()
    {
        _batcher.Dispose();
        _skinned.Dispose();
        _meshes.Dispose();
        foreach (var s in _shaders) s.Dispose();
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_sky);
        foreach (var (_, e) in _targets) Raylib.UnloadRenderTexture(e.Texture);
        _targets.Clear();
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _particles.Dispose();
        _sprites.Dispose();
        Text.Dispose();
    }
}
