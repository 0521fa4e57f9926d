using System.Numerics;
using Raylib_cs;
using Surf.Engine;
using Transform = Surf.Engine.Transform;

namespace Surf.Desktop.Rendering;

/// <summary>Draws the 3D models that live in the interface (layer 5: the surfer and board carousels) in
/// canvas units, through an orthographic view of the whole window, lit like the world but without fog.
///
/// A model is placed by its anchor: the nearest object, itself or above, with a UIRect (the model sits at
/// the rectangle's pivot point, turned and scaled by that object's transform) or, failing one, the canvas
/// (the model's positions count from the canvas's bottom left corner). Every active layer-5 mesh renderer
/// under the anchor belongs to the model, except below a deeper UIRect, which anchors a model of its own.
/// Positions are canvas units (x right, y up, z into the screen), so a model is scaled by 100 or more.
///
/// The interface walk calls <see cref="Draw"/> for each layer-5 object with a mesh renderer. The whole
/// model is drawn once, when the walk reaches its first part (in the walk's own order); the calls for
/// the other parts find they are not first and return. Its parts are depth-tested among themselves only:
/// the depth buffer is cleared before each model, so models and flat widgets overlap in walk order.</summary>
public sealed class InterfaceModels
{
    /// <summary>How far in front of and behind its anchor a model may reach, in canvas units.</summary>
    const float DepthReach = 10000f;
    const int CullFront = 0, CullBack = 1;

    readonly MeshBatcher _batcher;
    readonly Vector4[] _noRipples = new Vector4[8];
    int _parts;

    public int DrawCalls { get; private set; }
    public int ModelsDrawn { get; private set; }

    public InterfaceModels(MeshBatcher batcher)
    {
        _batcher = batcher;
    }

    /// <summary>Counts start again each frame.</summary>
    public void BeginFrame()
    {
        DrawCalls = 0;
        ModelsDrawn = 0;
    }

    public void Draw(GameObject part, Canvas canvas)
    {
        var anchor = Anchor(part.transform);
        if (FirstPart(anchor) != part.transform) return;

        _batcher.Reset();
        _parts = 0;
        Collect(anchor, Placement(anchor));
        if (_parts == 0) return;

        var world = World.Current;
        var size = canvas.Size;
        // Canvas units straight to clip space: x and y keep their directions and +z goes into the screen,
        // as OpenGL's depth does, so nothing is mirrored and our clockwise front faces stay clockwise.
        var canvasToClip = new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 1f / DepthReach, 0,
            -1f, -1f, 0, 1f);
        var registry = world.Render;
        var uniforms = new PassUniforms
        {
            ViewProjection = canvasToClip,
            CameraPosition = Vector3.Zero,
            FogColor = Vector3.Zero,
            FogRange = new Vector2(float.MaxValue, float.MaxValue), // no fog in the interface
            SunDirection = Vector3.Normalize(registry.SunDirection),
            Ambient = registry.Ambient,
            Time = world.time,
            SkyColor = Vector3.Zero,
        };

        Rlgl.DrawRenderBatchActive();   // the widgets drawn so far go under the model
        GlDirect.ClearDepth();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);    // as in the 3D pass: OpenGL's counter-clockwise faces are our back faces
        _batcher.Flush(uniforms, _noRipples);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        DrawCalls += _batcher.DrawCalls;
        ModelsDrawn++;
    }

    static bool IsAnchor(Transform t) => t.gameObject.GetComponent<UIRect>() != null || t.gameObject.GetComponent<Canvas>() != null;

    static Transform Anchor(Transform t)
    {
        for (var p = t; ; p = p.parent!)
            if (IsAnchor(p) || p.parent == null) return p;
    }

    static MeshRenderer? ModelMesh(GameObject go) =>
        go.layer == Layers.Interface && go.GetComponent<MeshRenderer>() is { enabled: true } r ? r : null;

    /// <summary>The first part of the anchor's model in the walk's order (parent before children).</summary>
    static Transform? FirstPart(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (ModelMesh(t.gameObject) != null) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (IsAnchor(c)) continue;
            var found = FirstPart(c);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The anchor's own transform in canvas units: its turn and scale about the rectangle's pivot point.</summary>
    static Matrix4x4 Placement(Transform anchor)
    {
        var rect = anchor.gameObject.GetComponent<UIRect>();
        if (rect == null) return Matrix4x4.Identity;
        rect.GetCanvasRect(out var min, out var max);
        var pivot = min + (max - min) * rect.pivot;
        return Matrix4x4.CreateScale(anchor.localScale) * Matrix4x4.CreateFromQuaternion(anchor.localRotation) *
               Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0f);
    }

    void Collect(Transform t, in Matrix4x4 toCanvas)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var r = ModelMesh(t.gameObject);
        if (r != null && _batcher.MeshOf(r) is { } gpu)
        {
            _batcher.Add(r, gpu, toCanvas, toCanvas.M43);   // transparent parts: deepest first
            _parts++;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (IsAnchor(c)) continue;
            var local = Matrix4x4.CreateScale(c.localScale) * Matrix4x4.CreateFromQuaternion(c.localRotation) *
                        Matrix4x4.CreateTranslation(c.localPosition);
            Collect(c, local * toCanvas);
        }
    }
}
