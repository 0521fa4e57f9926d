/*
 * Builds nested scene objects in layers: Node places an empty child in its parent's space, Part
 * gives one a scale and mesh, and Glow makes a Part emissive. Spin works apart from them, turning
 * and optionally bobbing its object each frame.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Building blocks for the templates: child objects with a primitive mesh and a flat colour.</summary>
public static class Shapes
{
    public static GameObject Node(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localEulerAngles = e;
        return go;
    }

    public static GameObject Part(Transform parent, string mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null, string shader = "lit")
    {
        var go = Node(parent, mesh, position, euler);
        go.transform.localScale = scale;
        MeshRenderer.Add(go, mesh, color, shader);
        return go;
    }

    public static GameObject Glow(Transform parent, string mesh, Color color, Vector3 position, Vector3 scale, float emission = 0.6f)
    {
        var go = Part(parent, mesh, color, position, scale);
        go.GetComponent<MeshRenderer>()!.material.Emission = emission;
        return go;
    }
}

/// <summary>Turns its object steadily about the vertical axis (coins, gems, the dizzy stars).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 180f;
    public float bobHeight;
    public float bobSpeed = 3f;
    /// <summary>
    /// NaN means the rest height is not yet taken; zero could not, being a valid height.
    /// </summary>
    float _baseY = float.NaN;

    protected override void Update()
    {
        // Multiplying the step from the left turns even a tilted object about its parent's
        // vertical; normalising stops rounding errors building up.
        transform.localRotation = Quaternion.Normalize(MathX.Euler(0, degreesPerSecond * Time.deltaTime, 0) * transform.localRotation);
        if (bobHeight > 0f)
        {
            if (float.IsNaN(_baseY)) _baseY = transform.localPosition.Y;
            var p = transform.localPosition;
            // Offsets the stored height, not the current one, so bobbing cannot drift, but later
            // outside changes to Y are overwritten.
            p.Y = _baseY + MathF.Sin(Time.time * bobSpeed) * bobHeight;
            transform.localPosition = p;
        }
    }
}
