/*
 * Fills a world with fixed objects that exercise the renderer's different paths: opaque and
 * see-through meshes, glowing coins, particles in the world and on the canvas, and water ripples.
 * Build runs once and places everything; afterwards only the components move things. DemoSway
 * steers the rider and rewrites the world's ripple array, and DemoSpin turns the coins. Both work
 * from the world's time rather than from the previous frame, so a given time gives the same pose.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>A small stand-in scene for the renderer: sea strips, a rider on a board with a wake, rocks,
/// a ramp, coins, a see-through bubble, a camera and an interface canvas.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        // Comes first because the Create calls are not handed a world, and the two components read
        // World.Current.
        world.MakeCurrent();

        var camera = GameObject.Create("MainCamera");
        camera.tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        camera.transform.position = new Vector3(0, 5.5f, -9f);
        camera.transform.rotation = MathX.Euler(18f, 0, 0);

        // Strip centres lie at z = 10, 50, 90 and 130. The step of 40 goes with the 40 in the mesh
        // name, so change them together.
        for (int i = 0; i < 4; i++)
        {
            var strip = GameObject.Create("Water" + i);
            strip.transform.position = new Vector3(0, 0, 10 + i * 40);
            MeshRenderer.Add(strip, "plane:40", Color.Hex(0x1aa6d9), "water");
        }

        // The rider object has no mesh or scale of its own. Its parts are children, so DemoSway
        // moves them as one, and the flat scale of the board does not squash the body.
        var rider = GameObject.Create("Rider");
        rider.transform.position = new Vector3(0, 0.15f, 2f);
        rider.AddComponent<DemoSway>();
        var board = GameObject.Create("Board", rider.transform);
        board.transform.localScale = new Vector3(0.7f, 0.12f, 2.2f);
        MeshRenderer.Add(board, "cube", Color.Hex(0xff7a3d));
        var body = GameObject.Create("Body", rider.transform);
        body.transform.localPosition = new Vector3(0, 1.0f, 0);
        body.transform.localScale = new Vector3(0.7f, 1.3f, 0.7f);
        MeshRenderer.Add(body, "capsule", Color.Hex(0xffd23f));
        var head = GameObject.Create("Head", rider.transform);
        head.transform.localPosition = new Vector3(0, 1.95f, 0);
        head.transform.localScale = new Vector3(0.45f);
        MeshRenderer.Add(head, "sphere", Color.Hex(0xffc9a0));

        var wake = GameObject.Create("Wake", rider.transform);
        wake.transform.localPosition = new Vector3(0, 0.1f, -1.1f);
        var spray = wake.AddComponent<ParticleEmitter>();
        // At 60 particles a second living 0.9 s, about 54 are alive at once, well below this cap.
        spray.maxParticles = 120;
        spray.rate = 60f;
        spray.lifetime = 0.9f;
        spray.direction = new Vector3(0, 1f, -1.2f);
        spray.speed = 3.5f;
        spray.spread = 0.45f;
        spray.gravity = new Vector3(0, -6f, 0);
        spray.startSize = 0.35f;
        spray.endSize = 0.08f;
        spray.startColor = Color.White.WithAlpha(0.95f);
        spray.endColor = Color.Hex(0xdff6ff, 0f);

        // The constant seed repeats the same layout. Draws are taken in order, so one more Range
        // call in the loop changes the rocks after it.
        var random = new GameRandom(3);
        for (int i = 0; i < 14; i++)
        {
            var rock = GameObject.Create("Rock" + i);
            // Even rocks go to the left and odd ones to the right, at least 2.5 from the middle,
            // while the rider's centre sways only 2.2.
            float side = i % 2 == 0 ? -1 : 1;
            rock.transform.position = new Vector3(side * random.Range(2.5f, 9f), 0.2f, 14 + i * 9f);
            rock.transform.localScale = new Vector3(random.Range(1.2f, 2.4f), random.Range(1.0f, 2.2f), random.Range(1.2f, 2.4f));
            rock.transform.rotation = MathX.Euler(0, random.Range(0f, 360f), 0);
            MeshRenderer.Add(rock, "sphere", Color.Hex(0x8a8f99));
        }

        var ramp = GameObject.Create("Ramp");
        ramp.transform.position = new Vector3(-1.5f, 0.4f, 18f);
        ramp.transform.localScale = new Vector3(2.5f, 1f, 3f);
        MeshRenderer.Add(ramp, "wedge", Color.Hex(0xf2c14e));

        for (int i = 0; i < 8; i++)
        {
            var coin = GameObject.Create("Coin" + i);
            coin.transform.position = new Vector3(1.5f, 1.0f, 8 + i * 2.5f);
            // DemoSpin replaces this rotation when it updates, so it has to include the same 90
            // degree tilt.
            coin.transform.rotation = MathX.Euler(90, 0, 0);
            coin.transform.localScale = new Vector3(1.1f);
            var r = MeshRenderer.Add(coin, "torus", Color.Hex(0xffd700));
            r.material.Emission = 0.35f;
            coin.AddComponent<DemoSpin>();
        }

        var bubble = GameObject.Create("Bubble");
        bubble.transform.position = new Vector3(3.5f, 1.6f, 12f);
        bubble.transform.localScale = new Vector3(2f);
        var br = MeshRenderer.Add(bubble, "sphere:smooth", Color.Hex(0xff5fa2, 0.45f));
        br.material.Transparent = true;

        var canvasObject = GameObject.Create("Canvas");
        // The layer is set on the canvas and again on its child, not left to the parent.
        canvasObject.layer = SceneLayers.Interface;
        canvasObject.AddComponent<Canvas>();
        var stars = GameObject.Create("Stars", canvasObject.transform);
        stars.layer = SceneLayers.Interface;
        UIRect.Add(stars, new Vector2(100, 100), new Vector2(0.5f, 0.8f));
        var sparkle = stars.AddComponent<ParticleEmitter>();
        // The emitter works in the canvas's space, which is why its speed and sizes are around a
        // hundred times those of the wake.
        sparkle.worldSpace = false;
        sparkle.style = ParticleStyle.Star;
        sparkle.rate = 12f;
        sparkle.speed = 120f;
        sparkle.spread = 1f;
        sparkle.startSize = 40f;
        sparkle.endSize = 10f;
        sparkle.startColor = Color.Hex(0xffe066);
    }
}

static class SceneLayers
{
    public const int Interface = 5;
}

/// <summary>Sways the rider from side to side and marks where the board cuts the water.</summary>
public sealed class DemoSway : Component
{
    protected override void Update()
    {
        var world = World.Current;
        float t = world.time;
        // Swings 2.2 to each side, with a full cycle in 2π / 0.9, about 7 s.
        float x = MathF.Sin(t * 0.9f) * 2.2f;
        transform.position = new Vector3(x, transform.position.Y, transform.position.Z);
        // The cosine follows the sideways speed: turn and lean are strongest in the middle and
        // zero at the ends of the swing.
        transform.rotation = MathX.Euler(0, MathF.Cos(t * 0.9f) * 14f, MathF.Cos(t * 0.9f) * -8f);
        var ripples = world.Render.Ripples;
        for (int i = 0; i < ripples.Length; i++)
        {
            float back = i * 0.9f;
            // Finds where the rider was back / 6 seconds ago, as if the water ran past at 6 units
            // a second. For i = 2, back is 1.8, so the point uses the position of 0.3 s earlier.
            float xi = MathF.Sin((t - back / 6f) * 0.9f) * 2.2f;
            // The last component fades along the trail: with four entries it would be 1, 0.75, 0.5
            // and 0.25.
            ripples[i] = new Vector4(xi, 0, transform.position.Z - 0.6f - back, 1f - i / (float)ripples.Length);
        }
    }
}

/// <summary>Turns a coin about the vertical axis.</summary>
public sealed class DemoSpin : Component
{
    protected override void Update()
    {
        // The right-hand rotation applies first, so the coin is tilted and then turned about the
        // vertical; swapped, it would turn about its own tilted axis. At 120 degrees a second a
        // turn takes 3 s.
        transform.rotation = MathX.Euler(0, World.Current.time * 120f, 0) * MathX.Euler(90, 0, 0);
    }
}
