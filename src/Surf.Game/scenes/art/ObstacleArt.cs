/*
 * Builds the look of obstacles, pickups and passing boats by hanging coloured shapes under a
 * transform the caller owns. Rock, Shark, Octopus, Bird, Ramp and Chest first ask ModelArt.Dress
 * for a model and put their shapes together by hand only when it returns false; the others are
 * made of shapes alone. Where a model hangs on named bones, those nodes have to exist before Dress
 * is called, because it looks them up by name below the root. Parts are placed with y = 0 as the
 * waterline and faces and bows towards negative z. Nothing is cleared first, so a second call on
 * the same root adds a second set. The state kept between calls is the mesh library, where Rock
 * leaves one mesh per variant.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>How the obstacles look: bold shapes and colours that read at riding speed.</summary>
public static class ObstacleArt
{
    static readonly Color RockDark = Color.Hex(0x5b6270), RockLight = Color.Hex(0x8a93a3), Moss = Color.Hex(0x5f8f4e);

    static readonly Color Foam = Color.Hex(0xeaf6ff);

    /// <summary>
    /// The variant number drives everything about a rock: the model's name, the mesh key and seed,
    /// the tone, the size and the extras. Variant 0 has a branch of its own with fixed sizes; the
    /// rest derive theirs from remainders of the number, so the same variant gives the same rock
    /// each time.
    /// </summary>
    public static void Rock(int variant, Transform root)
    {
        var foam = Foam;
        // A false return has added nothing to the root, so the built-in rock below can start from
        // an empty one.
        if (ModelArt.Dress(root, ModelArt.Obstacles, "Rock" + variant))
        {
            // White water around the foot of the rock, as wide as the built-in one's.
            float fw = variant == 0 ? 2.6f : (1.6f + (variant % 3) * 0.35f) * (variant is 3 or 8 ? 0.8f : variant == 5 ? 1.3f : 1f);
            // The width factors in fw repeat those of w further down, and the two must be changed
            // together or the foam no longer fits. Variant 8 gives (1.6 + 2 * 0.35) * 0.8 = 1.84,
            // so a ring 2.3 wide and about 2.12 deep.
            Shapes.Part(root, "cylinder", foam, new Vector3(0, 0.02f, 0), new Vector3(fw * 1.25f, 0.05f, fw * 1.15f), null, "unlit");
            return;
        }
        if (variant == 0)
        {
            // The big round boulder: smooth, dark, with a lighter cap and a ring of white water.
            Shapes.Part(root, "sphere:smooth", RockDark, new Vector3(0, 0.75f, 0), new Vector3(2.6f, 2.3f, 2.5f));
            Shapes.Part(root, "sphere", RockLight, new Vector3(-0.3f, 1.6f, -0.3f), new Vector3(1.2f, 0.6f, 1.1f));
            Shapes.Part(root, "cylinder", foam, new Vector3(0, 0.02f, 0), new Vector3(3.3f, 0.05f, 3.2f), null, "unlit");
            return;
        }
        string key = "rock:" + variant;
        // The mesh is made on the first rock of a variant and found by its key afterwards, so
        // later rocks of that variant share it and differ only in transform and colour.
        if (!MeshLibrary.Has(key)) MeshLibrary.Register(RockMesh(key, variant));
        var tone = variant % 2 == 0 ? RockDark : RockLight;
        // The remainders by 3 and by 4 fall out of step, so widths and heights combine differently
        // from one variant to the next. Variant 7 gets w = 1.6 + 1 * 0.35 = 1.95 and h = 1.4 + 3 *
        // 0.45 = 2.75.
        float w = 1.6f + (variant % 3) * 0.35f, h = 1.4f + (variant % 4) * 0.45f;
        // These factors work on the sizes just computed, so they must stay ahead of the parts that
        // use w and h. Variant 3 goes from 1.6 by 2.75 to 1.28 by about 4.13.
        if (variant == 3 || variant == 8) { w *= 0.8f; h *= 1.5f; }   // sea stacks
        if (variant == 5) { w *= 1.3f; h *= 0.6f; }                    // a flat reef
        Shapes.Part(root, key, tone, new Vector3(0, h * 0.35f, 0), new Vector3(w, h, w * 0.9f));
        // Variants 1, 4 and 7 get a smaller companion at the side. It reuses the same mesh, and
        // the 60 degree turn and the opposite tone keep it from looking like a copy.
        if (variant % 3 == 1) Shapes.Part(root, key, tone == RockDark ? RockLight : RockDark, new Vector3(w * 0.45f, 0.2f, -0.3f), new Vector3(w * 0.5f, h * 0.45f, w * 0.5f), new Vector3(0, 60, 0));
        // A moss cap for variants 7 and up, placed by h so that it follows the rock's height.
        if (variant >= 7) Shapes.Part(root, "sphere", Moss, new Vector3(0, h * 0.82f, 0), new Vector3(w * 0.55f, 0.25f, w * 0.5f));
        // Gull droppings on the tall ones, a tide line of green on the low ones.
        if (variant == 3 || variant == 6) Shapes.Part(root, "sphere", Color.Hex(0xf8fafc), new Vector3(0, h * 0.84f, 0), new Vector3(w * 0.45f, 0.18f, w * 0.42f));
        if (variant == 2 || variant == 5) Shapes.Part(root, "cylinder", Moss, new Vector3(0, 0.12f, 0), new Vector3(w * 1.02f, 0.16f, w * 0.92f));
        // White water around the foot of the rock.
        Shapes.Part(root, "cylinder", foam, new Vector3(0, 0.02f, 0), new Vector3(w * 1.25f, 0.05f, w * 1.15f), null, "unlit");
    }

    /// <summary>A lumpy, faceted boulder: an icosphere with its corners pushed in and out.</summary>
    static MeshData RockMesh(string key, int variant)
    {
        // The sphere must already be in the library, as its corners are the raw material here.
        // They are read as a plain triangle list, three entries to a triangle, with shared corners
        // repeated.
        var sphere = MeshLibrary.Get("sphere")!;
        var b = new Primitives.Builder(key);
        // The seed comes from the variant alone, so the shape is repeatable. The product is worked
        // out as a 64-bit number and the cast keeps its low 32 bits; variant 2 gives 5308871539,
        // which becomes 1013904243.
        uint seed = (uint)(variant * 2654435761u + 17);
        // Remembers the push of each corner by its position. Neighbouring triangles list the same
        // corner separately, and without this they would each move it differently and tear the
        // surface open.
        var offsets = new Dictionary<Vector3, float>();
        float Bump(Vector3 v)
        {
            // The seed advances only for a corner not met before, so the order of the sphere's
            // vertices is part of what decides the shape.
            if (offsets.TryGetValue(v, out var o)) return o;
            // One step of a linear congruential generator; the uint arithmetic is meant to wrap
            // round.
            seed = seed * 1664525u + 1013904223u;
            // Takes 16 bits from the middle of the seed, since the lowest bits of such a generator
            // repeat quickly. The result runs from 0.8 for 0 to 1.25 for 65535, with 32768 giving
            // about 1.025.
            o = 0.8f + ((seed >> 8) & 0xFFFF) / 65535f * 0.45f;
            offsets[v] = o;
            return o;
        }
        var vs = sphere.Vertices;
        for (int i = 0; i < vs.Length; i += 3)
        {
            // Moves the corner along its line from the centre, then lifts whatever ends below -0.1
            // to that height, which gives a flat base. The result depends only on the corner's
            // position, so triangles that share a corner still meet there: (0, -0.4, 0) with a
            // push of 1 becomes (0, -0.1, 0).
            Vector3 Flat(Vector3 v) { var p = v * Bump(v); return p.Y < -0.1f ? new Vector3(p.X, -0.1f, p.Z) : p; }
            // The origin is handed over as the reference point for the triangle's facing. It stays
            // inside the rock, because no push is below 0.8 and the base lies under it.
            b.TriAway(Flat(vs[i]), Flat(vs[i + 1]), Flat(vs[i + 2]), Vector3.Zero);
        }
        return b.Build();
    }

    public static void Shark(Transform root)
    {
        // Made before the model is tried, since Dress needs the bone to find it; the built-in
        // parts then hang on the same node, so whatever moves the bone moves either look.
        var body = Shapes.Node(root, "Bip001", Vector3.Zero);
        if (ModelArt.Dress(root, ModelArt.Obstacles, "Shark"))
        {
            // The foam hangs on the root and not on the bone, so it stays on the water when the
            // body moves.
            Shapes.Part(root, "cylinder", Foam, new Vector3(0, 0.02f, 0.2f), new Vector3(1.5f, 0.04f, 3.6f), null, "unlit");
            return;
        }
        var back = Color.Hex(0x334155);
        var side = Color.Hex(0x64748b);
        // The body rides just under the surface; the tall dark fin and the tail cut the water.
        Shapes.Part(body.transform, "sphere", side, new Vector3(0, -0.2f, 0), new Vector3(1.1f, 0.8f, 3.4f));
        Shapes.Part(body.transform, "sphere", back, new Vector3(0, 0.0f, 0.1f), new Vector3(0.8f, 0.5f, 2.8f));
        // The fin is 1.5 tall around y = 0.85, so it stands from 0.1 to 1.6, clear of the water.
        Shapes.Part(body.transform, "wedge", back, new Vector3(0, 0.85f, 0.35f), new Vector3(0.14f, 1.5f, 1.1f));
        Shapes.Part(body.transform, "wedge", back, new Vector3(0, 0.35f, 1.95f), new Vector3(0.12f, 1.0f, 0.6f));
        // The side fins mirror each other: x, the yaw and the roll change sign together, and
        // changing one of them alone would skew the pair.
        Shapes.Part(body.transform, "cube", side, new Vector3(-0.7f, -0.2f, -0.2f), new Vector3(0.8f, 0.06f, 0.4f), new Vector3(0, 20, -15));
        Shapes.Part(body.transform, "cube", side, new Vector3(0.7f, -0.2f, -0.2f), new Vector3(0.8f, 0.06f, 0.4f), new Vector3(0, -20, 15));
        Shapes.Part(body.transform, "sphere", Color.Hex(0xf1f5f9), new Vector3(0, -0.38f, -0.9f), new Vector3(0.75f, 0.35f, 1.2f));
        // A grin of teeth and white-ringed eyes facing the rider.
        Shapes.Part(body.transform, "cube", Color.Hex(0x7f1d1d), new Vector3(0, -0.25f, -1.5f), new Vector3(0.55f, 0.1f, 0.12f));
        Shapes.Part(body.transform, "cube", Color.White, new Vector3(0, -0.19f, -1.53f), new Vector3(0.55f, 0.05f, 0.1f));
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(-0.34f, 0.08f, -1.15f), new Vector3(0.2f, 0.2f, 0.2f));
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(0.34f, 0.08f, -1.15f), new Vector3(0.2f, 0.2f, 0.2f));
        // The pupils reach z = -1.27 while the whites end at -1.25, so the black shows in front
        // instead of being swallowed.
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(-0.36f, 0.08f, -1.24f), new Vector3(0.1f, 0.12f, 0.06f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(0.36f, 0.08f, -1.24f), new Vector3(0.1f, 0.12f, 0.06f));
        Shapes.Part(root, "cylinder", Color.Hex(0xeaf6ff), new Vector3(0, 0.02f, 0.2f), new Vector3(1.5f, 0.04f, 3.6f), null, "unlit");
    }

    public static void Octopus(Transform root)
    {
        // The bone has to be there before Dress looks for it, and it also carries the built-in
        // parts.
        var body = Shapes.Node(root, "Bip001", Vector3.Zero);
        if (ModelArt.Dress(root, ModelArt.Obstacles, "Octopus")) return;
        var purple = Color.Hex(0xc026d3);
        var arm = Color.Hex(0xa21caf);
        var spot = Color.Hex(0xf0abfc);
        Shapes.Part(body.transform, "sphere", purple, new Vector3(0, 1.05f, 0.1f), new Vector3(1.5f, 1.7f, 1.5f));
        Shapes.Part(body.transform, "sphere", spot, new Vector3(-0.4f, 1.6f, -0.45f), new Vector3(0.25f, 0.25f, 0.15f));
        Shapes.Part(body.transform, "sphere", spot, new Vector3(0.45f, 1.45f, -0.5f), new Vector3(0.18f, 0.18f, 0.12f));
        Shapes.Part(body.transform, "sphere", spot, new Vector3(0.1f, 1.85f, -0.35f), new Vector3(0.2f, 0.2f, 0.12f));
        for (int i = 0; i < 8; i++)
        {
            // Eight arms, 45 degrees apart, in radians for Sin and Cos. The tilt of 55 degrees is
            // shared between the x and z axes so that each arm leans along its own direction: all
            // on x at a = 0, all on z at a quarter turn, about 38.9 on each halfway between.
            float a = i * MathF.Tau / 8;
            // Each arm reaches out over the water.
            Shapes.Part(body.transform, "capsule", arm, new Vector3(MathF.Sin(a) * 0.75f, 0.25f, MathF.Cos(a) * 0.75f), new Vector3(0.28f, 1.1f, 0.28f), new Vector3(MathF.Cos(a) * 55, 0, -MathF.Sin(a) * 55));
        }
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(-0.3f, 1.15f, -0.62f), new Vector3(0.4f, 0.45f, 0.22f));
        Shapes.Part(body.transform, "sphere", Color.White, new Vector3(0.3f, 1.15f, -0.62f), new Vector3(0.4f, 0.45f, 0.22f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(-0.3f, 1.1f, -0.72f), new Vector3(0.18f, 0.22f, 0.08f));
        Shapes.Part(body.transform, "sphere", Color.Black, new Vector3(0.3f, 1.1f, -0.72f), new Vector3(0.18f, 0.22f, 0.08f));
        // Turned 90 degrees about x, so the short tube points forward out of the face.
        Shapes.Part(body.transform, "cylinder", Color.Hex(0x701a75), new Vector3(0, 0.72f, -0.7f), new Vector3(0.22f, 0.18f, 0.22f), new Vector3(90, 0, 0));
    }

    /// <summary>
    /// Takes the body node instead of the root, unlike the other builders, because the wing bones
    /// belong under the body. The root is reached through its parent.
    /// </summary>
    public static void Bird(Transform body, bool bomb)
    {
        // A white gull with grey, black-tipped wings; the bomber is a dark bird with red wing tips and collar.
        var bodyColor = bomb ? Color.Hex(0x334155) : Color.Hex(0xf8fafc);
        var wingColor = bomb ? Color.Hex(0x1e293b) : Color.Hex(0x94a3b8);
        var tip = bomb ? Color.Hex(0xdc2626) : Color.Hex(0x111827);
        // The wing bones, at the places the flapping clip keeps them.
        var wingL = Shapes.Node(body, "WingL", new Vector3(-0.3f, 0.1f, 0));
        // Both wing nodes come before the model is tried, as its wings are bound to them by name.
        var wingR = Shapes.Node(body, "WingR", new Vector3(0.3f, 0.1f, 0));
        // A body without a parent has no root to dress and goes straight to the built-in bird.
        if (body.parent is { } root && BirdModel(root, body, bomb)) return;
        Shapes.Part(body, "sphere", bodyColor, Vector3.Zero, new Vector3(0.6f, 0.55f, 1.3f));
        Shapes.Part(body, "sphere", bodyColor, new Vector3(0, 0.22f, -0.6f), new Vector3(0.48f, 0.46f, 0.48f));
        Shapes.Part(body, "wedge", wingColor, new Vector3(0, 0.05f, 0.75f), new Vector3(0.5f, 0.1f, 0.5f));
        Shapes.Part(body, "cone", Color.Hex(0xf59e0b), new Vector3(0, 0.17f, -0.95f), new Vector3(0.16f, 0.4f, 0.16f), new Vector3(-90, 0, 0));
        Shapes.Part(body, "sphere", Color.White, new Vector3(-0.15f, 0.33f, -0.76f), new Vector3(0.14f, 0.14f, 0.1f));
        Shapes.Part(body, "sphere", Color.White, new Vector3(0.15f, 0.33f, -0.76f), new Vector3(0.14f, 0.14f, 0.1f));
        Shapes.Part(body, "sphere", Color.Black, new Vector3(-0.15f, 0.33f, -0.81f), new Vector3(0.07f, 0.08f, 0.05f));
        Shapes.Part(body, "sphere", Color.Black, new Vector3(0.15f, 0.33f, -0.81f), new Vector3(0.07f, 0.08f, 0.05f));
        if (bomb) Shapes.Part(body, "cylinder", tip, new Vector3(0, 0.05f, -0.4f), new Vector3(0.62f, 0.14f, 0.62f));
        // The wing is 1.2 long and centred 0.6 out, so its inner end lies on the bone and it
        // swings from the shoulder when the bone turns, not about its middle.
        Shapes.Part(wingL.transform, "cube", wingColor, new Vector3(-0.6f, 0, 0), new Vector3(1.2f, 0.07f, 0.65f));
        Shapes.Part(wingR.transform, "cube", wingColor, new Vector3(0.6f, 0, 0), new Vector3(1.2f, 0.07f, 0.65f));
        // Before its slight turn the tip spans 1.175 to 1.725 from the bone, overlapping the end
        // of the wing at 1.2 so that no gap opens.
        Shapes.Part(wingL.transform, "cube", tip, new Vector3(-1.45f, 0, 0.05f), new Vector3(0.55f, 0.07f, 0.5f), new Vector3(0, -12, 0));
        Shapes.Part(wingR.transform, "cube", tip, new Vector3(1.45f, 0, 0.05f), new Vector3(0.55f, 0.07f, 0.5f), new Vector3(0, 12, 0));
        if (bomb)
        {
            // The bomb hangs from the claws on a short rope.
            var prop = body.Find("Bip001 Prop1") ?? body;
            // The rope spans y = 0.15 to 0.45. Its lower end is buried in the bomb, whose radius
            // at size 0.7 is 0.315, so the two look joined.
            Shapes.Part(prop, "cylinder", Color.Hex(0x92400e), new Vector3(0, 0.3f, 0), new Vector3(0.05f, 0.3f, 0.05f));
            Bomb(prop, 0.7f);
        }
    }

    /// <summary>The bird's model, its wings on the wing bones; the bomb still hangs from the claws.</summary>
    static bool BirdModel(Transform root, Transform body, bool bomb)
    {
        // Leaves before adding the rope and bomb when there is no model, because Bird then builds
        // its own and would otherwise end up with two.
        if (!ModelArt.Dress(root, ModelArt.Obstacles, bomb ? "BombBird" : "Bird")) return false;
        if (bomb)
        {
            // Falls back to the body where the skeleton has no such bone, so a bomb is drawn in
            // either case.
            var prop = body.Find("Bip001 Prop1") ?? body;
            Shapes.Part(prop, "cylinder", Color.Hex(0x92400e), new Vector3(0, 0.3f, 0), new Vector3(0.05f, 0.3f, 0.05f));
            Bomb(prop, 0.7f);
        }
        return true;
    }

    public static void Bomb(Transform root) => Bomb(root, 1f);

    /// <summary>
    /// Every offset and size is multiplied by size and only the fuse's angle is not, so the bomb
    /// keeps its proportions at any scale. A new part has to follow suit or it drifts off the small
    /// bomb the bird carries.
    /// </summary>
    static void Bomb(Transform root, float size)
    {
        Shapes.Part(root, "sphere", Color.Hex(0x111827), Vector3.Zero, new Vector3(0.9f * size));
        Shapes.Part(root, "sphere", Color.Hex(0x64748b), new Vector3(-0.18f * size, 0.2f * size, -0.3f * size), new Vector3(0.2f * size, 0.2f * size, 0.1f * size));
        Shapes.Part(root, "cylinder", Color.Hex(0x9ca3af), new Vector3(0, 0.47f * size, 0), new Vector3(0.26f * size, 0.16f * size, 0.26f * size));
        Shapes.Part(root, "cylinder", Color.Hex(0xd6d3d1), new Vector3(0.06f * size, 0.62f * size, 0), new Vector3(0.05f * size, 0.2f * size, 0.05f * size), new Vector3(0, 0, -25));
        // The spark covers the fuse's upper end: tilted by 25 degrees, the fuse tops out near
        // (0.10, 0.71) at full size, within the spark's radius of 0.09 around (0.12, 0.74).
        Shapes.Glow(root, "sphere", Color.Hex(0xfb923c), new Vector3(0.12f * size, 0.74f * size, 0), new Vector3(0.18f * size), 1f);
    }

    public static void Coin(Transform root)
    {
        // The spin sits on a child node, which leaves the root's own rotation to the caller.
        var coin = Shapes.Node(root, "Coin", Vector3.Zero);
        coin.AddComponent<Spin>().degreesPerSecond = 200f;
        // The disc is stood on edge after it is made, through the returned object's angles, so its
        // flat faces look along z.
        Shapes.Glow(coin.transform, "cylinder", Color.Hex(0xeab308), Vector3.Zero, new Vector3(0.95f, 0.14f, 0.95f), 0.35f).transform.localEulerAngles = new Vector3(90, 0, 0);
        // Each inner layer is a little thicker than the one around it, 0.14, then 0.18, then 0.2
        // for the bar, so it stands out on both faces instead of flickering in the same plane.
        Shapes.Glow(coin.transform, "cylinder", Color.Hex(0xfde047), Vector3.Zero, new Vector3(0.72f, 0.18f, 0.72f), 0.55f).transform.localEulerAngles = new Vector3(90, 0, 0);
        Shapes.Glow(coin.transform, "cube", Color.Hex(0xca8a04), Vector3.Zero, new Vector3(0.14f, 0.42f, 0.2f), 0.3f);
    }

    public static void Ramp(Transform root)
    {
        if (ModelArt.Dress(root, ModelArt.Obstacles, "Ramp"))
        {
            // The foam reaches 0.25 past the built-in float at the sides and 0.2 at the ends; the
            // same numbers close the built-in ramp below.
            Shapes.Part(root, "cube", Foam, new Vector3(0, 0.02f, 0), new Vector3(3.8f, 0.04f, 4.1f), null, "unlit");
            return;
        }
        // An orange kicker on a yellow float: both share one centre, so the float shows as an even rim.
        Shapes.Part(root, "cube", Color.Hex(0xfacc15), new Vector3(0, -0.1f, 0), new Vector3(3.3f, 0.36f, 3.7f));
        // The wedge's underside is at 0.73 - 0.65 = 0.08, just where the float's top is at -0.1 +
        // 0.18, so moving or resizing one means adjusting the other.
        Shapes.Part(root, "wedge", Color.Hex(0xf97316), new Vector3(0, 0.73f, 0), new Vector3(3.0f, 1.3f, 3.4f));
        // Stripes are thin copies of the wedge, a hair taller, so they lie exactly on the slope.
        for (int i = 0; i < 3; i++)
            Shapes.Part(root, "wedge", Color.White, new Vector3((i - 1) * 0.95f, 0.74f, -0.01f), new Vector3(0.3f, 1.32f, 3.4f));
        // A dark lip along the high edge: it ends at z = 1.7 with the wedge and is 0.02 wider, so
        // it covers the edge from side to side.
        Shapes.Part(root, "cube", Color.Hex(0x111827), new Vector3(0, 1.36f, 1.62f), new Vector3(3.02f, 0.1f, 0.16f));
        Shapes.Part(root, "cube", Color.Hex(0xeaf6ff), new Vector3(0, 0.02f, 0), new Vector3(3.8f, 0.04f, 4.1f), null, "unlit");
    }

    public static void PowerBottle(Transform root)
    {
        var b = Shapes.Node(root, "Bottle", Vector3.Zero);
        // A full turn takes 3 seconds at this speed.
        b.AddComponent<Spin>().degreesPerSecond = 120f;
        Shapes.Glow(b.transform, "cylinder", Color.Hex(0x22d3ee), Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f), 0.5f);
        Shapes.Part(b.transform, "cylinder", Color.Hex(0xe2e8f0), new Vector3(0, 0.55f, 0), new Vector3(0.3f, 0.25f, 0.3f));
        // The badge is centred just outside the bottle's radius of 0.3, so it is half sunk and
        // half proud. It is on one side only and swings past as the bottle turns.
        Shapes.Glow(b.transform, "cube", Color.Hex(0xfacc15), new Vector3(0, 0, -0.31f), new Vector3(0.15f, 0.5f, 0.05f), 0.8f).transform.localEulerAngles = new Vector3(0, 0, 20);
    }

    public static void Gem(Transform root)
    {
        var g = Shapes.Node(root, "Gem", Vector3.Zero);
        g.AddComponent<Spin>().degreesPerSecond = 150f;
        Shapes.Glow(g.transform, "cone", Color.Hex(0x34d399), new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f), 0.45f);
        // The lower cone is the upper one turned over; both are 0.5 tall and centred 0.25 from the
        // middle, so their bases meet at y = 0.
        Shapes.Glow(g.transform, "cone", Color.Hex(0x10b981), new Vector3(0, -0.25f, 0), new Vector3(0.8f, 0.5f, 0.8f), 0.45f).transform.localEulerAngles = new Vector3(180, 0, 0);
    }

    public static void DizzyShell(Transform root)
    {
        var s = Shapes.Node(root, "Shell", Vector3.Zero);
        // The negative speed turns the shell the opposite way from the coin, bottle and gem.
        s.AddComponent<Spin>().degreesPerSecond = -240f;
        Shapes.Part(s.transform, "cone", Color.Hex(0xf472b6), Vector3.Zero, new Vector3(0.9f, 1.0f, 0.9f));
        Shapes.Part(s.transform, "torus", Color.Hex(0xfbcfe8), new Vector3(0, -0.1f, 0), new Vector3(1.2f, 1.2f, 1.2f));
        Shapes.Part(s.transform, "torus", Color.Hex(0xfbcfe8), new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.8f, 0.8f));
    }

    public static void Boat(Transform root, bool fast)
    {
        if (fast)
        {
            // A low red speedboat: pointed bow, white racing stripe, windscreen and a black outboard.
            var red = Color.Hex(0xdc2626);
            Shapes.Part(root, "cube", red, new Vector3(0, 0.3f, 0.2f), new Vector3(1.5f, 0.6f, 2.6f));
            // The bow's back end is at z = -1.6 + 0.5 = -1.1, the same as the hull's front at 0.2
            // - 1.3, so the two join without a gap.
            Shapes.Part(root, "wedge", red, new Vector3(0, 0.3f, -1.6f), new Vector3(1.5f, 0.6f, 1.0f), new Vector3(0, 180, 0));
            Shapes.Part(root, "cube", Color.White, new Vector3(0, 0.61f, 0), new Vector3(0.35f, 0.03f, 3.2f));
            Shapes.Part(root, "cube", Color.Hex(0x93c5fd), new Vector3(0, 0.85f, -0.3f), new Vector3(1.3f, 0.45f, 0.08f), new Vector3(-30, 0, 0));
            Shapes.Part(root, "cube", Color.Hex(0x111827), new Vector3(0, 0.7f, 1.65f), new Vector3(0.4f, 0.7f, 0.35f));
            // The band is 0.02 wider and longer than the hull, which leaves it 0.01 proud on each
            // side and keeps the two surfaces from sharing a plane.
            Shapes.Part(root, "cube", Color.Hex(0xfacc15), new Vector3(0, 0.1f, 0.2f), new Vector3(1.52f, 0.08f, 2.62f));
        }
        else
        {
            // A white sailing boat with a blue band, a cabin and a red flag on its mast.
            var white = Color.Hex(0xf8fafc);
            Shapes.Part(root, "cube", white, new Vector3(0, 0.4f, 0.25f), new Vector3(1.5f, 0.8f, 2.6f));
            Shapes.Part(root, "wedge", white, new Vector3(0, 0.4f, -1.5f), new Vector3(1.5f, 0.8f, 0.9f), new Vector3(0, 180, 0));
            Shapes.Part(root, "cube", Color.Hex(0x2563eb), new Vector3(0, 0.55f, 0.25f), new Vector3(1.52f, 0.14f, 2.62f));
            Shapes.Part(root, "cube", Color.Hex(0xfef3c7), new Vector3(0, 1.05f, 0.6f), new Vector3(1.0f, 0.5f, 1.1f));
            Shapes.Part(root, "cube", Color.Hex(0x1e3a8a), new Vector3(0, 1.1f, 0.04f), new Vector3(0.8f, 0.18f, 0.04f));
            // The mast runs from y = 0.8, the top of the hull, up to 3.6, where the flag is fixed.
            Shapes.Part(root, "cylinder", Color.Hex(0x92400e), new Vector3(0, 2.2f, -0.2f), new Vector3(0.1f, 2.8f, 0.1f));
            // A wedge squeezed to 0.04 makes a flat triangular sail. A wedge is tall at its
            // positive z end, so the half turn brings the upright edge to z = -0.15, against the
            // back of the mast.
            Shapes.Part(root, "wedge", Color.Hex(0xf1f5f9), new Vector3(0, 2.1f, 0.5f), new Vector3(0.04f, 2.2f, 1.3f), new Vector3(0, 180, 0));
            Shapes.Part(root, "cube", Color.Hex(0xef4444), new Vector3(0, 3.5f, -0.05f), new Vector3(0.04f, 0.25f, 0.4f));
        }
    }

    public static void Chest(Transform root)
    {
        if (ModelArt.Dress(root, ModelArt.Obstacles, "Chest")) return;
        var wood = Color.Hex(0x92400e);
        var gold = Color.Hex(0xfacc15);
        Shapes.Part(root, "cube", wood, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.7f, 0.95f));
        // The lid is a cylinder laid along x, as long as the box is wide and as thick as it is
        // deep. Its axis is about level with the box's top at 0.7, so the lower half is hidden and
        // the upper half forms the rounded lid.
        Shapes.Part(root, "cylinder", Color.Hex(0xb45309), new Vector3(0, 0.72f, 0), new Vector3(0.95f, 1.3f, 0.95f), new Vector3(0, 0, 90));
        // Gold bands, a lock and coins spilling from under the lid.
        Shapes.Part(root, "cube", gold, new Vector3(-0.45f, 0.55f, 0), new Vector3(0.1f, 1.0f, 1.0f));
        Shapes.Part(root, "cube", gold, new Vector3(0.45f, 0.55f, 0), new Vector3(0.1f, 1.0f, 1.0f));
        Shapes.Glow(root, "cube", gold, new Vector3(0, 0.62f, -0.5f), new Vector3(0.24f, 0.3f, 0.06f), 0.7f);
        Shapes.Glow(root, "cylinder", Color.Hex(0xfde047), new Vector3(-0.25f, 0.78f, -0.4f), new Vector3(0.25f, 0.05f, 0.25f), 0.8f);
        Shapes.Glow(root, "cylinder", Color.Hex(0xfde047), new Vector3(0.22f, 0.8f, -0.38f), new Vector3(0.25f, 0.05f, 0.25f), 0.8f);
    }

    public static void Starfish(Transform root)
    {
        // A big, flat, bright starfish with pale dots along its arms.
        var orange = Color.Hex(0xf97316);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f;
            // Each arm gets a node turned about y, in degrees, so its parts can be placed as if
            // every arm pointed along z.
            var arm = Shapes.Node(root, "Arm" + i, Vector3.Zero, new Vector3(0, a, 0));
            // Laid flat by the turn about x, the cone reaches from the centre to z = 1; its third
            // size, 0.22, becomes the arm's thickness.
            Shapes.Part(arm.transform, "cone", orange, new Vector3(0, 0.1f, 0.5f), new Vector3(0.5f, 1.0f, 0.22f), new Vector3(90, 0, 0));
            Shapes.Part(arm.transform, "sphere", Color.Hex(0xfed7aa), new Vector3(0, 0.2f, 0.45f), new Vector3(0.12f, 0.08f, 0.12f));
        }
        Shapes.Glow(root, "sphere", Color.Hex(0xfde047), new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.25f, 0.5f), 0.6f);
    }

    public static void Jellyfish(Transform root)
    {
        // A glowing pink bell with a darker rim and trailing tentacles.
        Shapes.Glow(root, "sphere", Color.Hex(0xf0abfc).WithAlpha(0.85f), new Vector3(0, 0.7f, 0), new Vector3(1.3f, 0.9f, 1.3f), 0.5f);
        // This core lies wholly inside the bell, so it is the bell's alpha of 0.85 that lets it
        // show.
        Shapes.Glow(root, "sphere", Color.Hex(0xfdf4ff), new Vector3(0, 0.95f, 0), new Vector3(0.55f, 0.35f, 0.55f), 0.7f);
        Shapes.Part(root, "torus", Color.Hex(0xc026d3), new Vector3(0, 0.35f, 0), new Vector3(1.45f, 1.2f, 1.45f));
        for (int i = 0; i < 6; i++)
        {
            // Six tentacles, 60 degrees apart on a circle of radius 0.4, well inside the rim.
            float a = i * MathF.Tau / 6;
            Shapes.Glow(root, "capsule", Color.Hex(0xe879f9), new Vector3(MathF.Sin(a) * 0.4f, -0.05f, MathF.Cos(a) * 0.4f), new Vector3(0.1f, 0.9f, 0.1f), 0.6f);
        }
    }
}
