using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The obstacle templates under "BlockPool": each kind's row names its builder here, which makes
/// the obstacle's component, trigger volume, behaviour settings, look and animation controller.</summary>
public static class ObstacleTemplates
{
    // The bomber's hazard, tuned so a player sees it coming and is hit when riding on under it. The bird
    // flies high (out of reach itself) and swoops when 19 units ahead; its 0.8 s swoop lets the bomb go
    // about 11 units ahead, from some 4.3 units up. Falling 3 units a second, the bomb is at the surfer's
    // height (with both volumes' reach) from 0.6 s to 1.6 s after it lets go: a surfer riding straight on
    // at 10 units a second meets it after 1.1 s, in the middle of that window, and has had the swoop
    // and the falling bomb in view for almost two seconds to steer a couple of units aside.
    public const float BomberHeight = 6f;
    /// <summary>
    /// Riding at 10 units a second, the surfer covers 8 units during the 0.8 s swoop, which turns
    /// 19 ahead into the 11 at which the bomb lets go. A change to the attack clip's length shifts
    /// that point, so retune this with it.
    /// </summary>
    public const float BomberAttackDelta = 19f;
    public const float BombFallSpeed = 3f;
    /// <summary>
    /// Dropped from about 4.3, the bomb's centre is near 2.5 after 0.6 s and near −0.5 after 1.6 s.
    /// With this radius its underside is then at about 1.9 and its top at about 0.1, which are the
    /// two ends of the window described above.
    /// </summary>
    public const float BombRadius = 0.6f;

    /// <summary>The standard kinds' ids, in the table's order.</summary>
    public static IEnumerable<int> Ids => ObstacleKinds.Standard.All.Select(k => k.Id);

    /// <summary>The template of the standard kind <paramref name="id"/>, made by its row's builder.</summary>
    public static GameObject Build(int id)
    {
        var kind = ObstacleKinds.Standard.Get(id);
        return kind.Build(kind);
    }

    /// <summary>Every kind's template under <paramref name="pool"/>, in the table's order.</summary>
    public static void BuildAll(ObstacleKinds kinds, Transform pool)
    {
        foreach (var kind in kinds.All) kind.Build(kind).transform.SetParent(pool);
    }

    public static GameObject Rock(ObstacleKind kind, int look)
    {
        var root = Make<BlockBase>(kind, 0f);
        Collider.Box(root, new Vector3(2.2f, 2.4f, 2.2f), new Vector3(0, 0.6f, 0));
        ObstacleArt.Rock(look, root.transform);
        return root;
    }

    public static GameObject Shark(ObstacleKind kind)
    {
        var root = Make<Block_Shark>(kind, 0f);
        Collider.Box(root, new Vector3(1.2f, 1.6f, 3.2f), new Vector3(0, 0.2f, 0));
        ObstacleArt.Shark(root.transform);
        AnimateAttack(root, "Shark", "Bip001", 0.6f, "onJumpEnd", new Vector3(0, 0.9f, 0), new Vector3(-25, 0, 0));
        return root;
    }

    public static GameObject Octopus(ObstacleKind kind)
    {
        var root = Make<Block_Octopus>(kind, -0.4f);
        Collider.Sphere(root, 1.0f, new Vector3(0, 0.6f, 0));
        ObstacleArt.Octopus(root.transform);
        var oc = new AnimatorController("Octopus").Parameter("IsJump", "IsDown");
        oc.State(Bob("idle", "Bip001", 0.15f), isDefault: true);
        oc.State(new AnimClip("jump", 0.5f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, new Vector3(0, 0, 0)), new BoneKey(0.25f, new Vector3(0, 0.2f, 0), new Vector3(-15, 0, 0)), new BoneKey(0.5f, Vector3.Zero, Vector3.Zero)));
        oc.State(new AnimClip("down", 0.6f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, new Vector3(20, 0, 0)), new BoneKey(0.6f, Vector3.Zero, new Vector3(20, 0, 0))));
        oc.Transition(null, "down", new Condition("IsDown", true));
        oc.Transition(null, "jump", new Condition("IsJump", true), new Condition("IsDown", false));
        oc.Transition(null, "idle", new Condition("IsJump", false), new Condition("IsDown", false));
        Animate(root, oc);
        return root;
    }

    public static GameObject Bird(ObstacleKind kind, bool bomb)
    {
        var root = Make<Block_Birds>(kind, bomb ? BomberHeight : 1.5f);
        var bird = root.GetComponent<Block_Birds>()!;
        bird.birdType = bomb ? BirdType.Bomb : BirdType.Fly;
        bird.attackDelta = BomberAttackDelta;
        Collider.Box(root, new Vector3(2.2f, 0.9f, 1.2f), new Vector3(0, 0, 0));
        var body = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
        Shapes.Node(body.transform, "Bip001 Prop1", new Vector3(0, -0.55f, 0.1f));
        ObstacleArt.Bird(body.transform, bomb);
        var bc = new AnimatorController("Bird").Parameter("IsHaveBomb", "IsNoBomb", "IsAttack");
        bc.State(Flap("fly"), isDefault: true);
        // One swoop per pass: down, the bomb lets go at the bottom, then up and away, flapping hard.
        var attack = new AnimClip("attack", 0.8f, false)
            .Track("Bip001", new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(0.5f, new Vector3(0, -1.6f, 0), new Vector3(25, 0, 0)), new BoneKey(0.8f, new Vector3(0, -1.2f, 0), new Vector3(-10, 0, 0)))
            .Event(0.8f, "onAttackEnd");
        var climb = new AnimClip("climb", 0.8f, false)
            .Track("Bip001", new BoneKey(0, new Vector3(0, -1.2f, 0), Vector3.Zero), new BoneKey(0.8f, new Vector3(0, 0.6f, 0), new Vector3(-20, 0, 0)));
        attack.Tracks.AddRange(Flap("").Tracks);
        climb.Tracks.AddRange(Flap("").Tracks);
        bc.State(attack);
        bc.State(climb);
        bc.Transition("fly", "attack", new Condition("IsHaveBomb", true), new Condition("IsAttack", true));
        bc.TransitionAtEnd("attack", "climb");
        bc.Transition(null, "fly", new Condition("IsAttack", false));
        Animate(root, bc);
        return root;
    }

    public static GameObject Coin(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 1.0f);
        Collider.Sphere(root, 0.7f);
        ObstacleArt.Coin(root.transform);
        return root;
    }

    public static GameObject Ramp(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 0f);
        Collider.Box(root, new Vector3(3.2f, 1.4f, 3.6f), new Vector3(0, 0.4f, 0));
        ObstacleArt.Ramp(root.transform);
        return root;
    }

    public static GameObject PowerBottle(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 1.0f);
        Collider.Sphere(root, 0.8f);
        ObstacleArt.PowerBottle(root.transform);
        return root;
    }

    public static GameObject Gem(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 1.0f);
        Collider.Sphere(root, 0.8f);
        ObstacleArt.Gem(root.transform);
        return root;
    }

    public static GameObject DizzyShell(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 0.7f);
        Collider.Sphere(root, 0.8f);
        ObstacleArt.DizzyShell(root.transform);
        return root;
    }

    public static GameObject Boat(ObstacleKind kind, bool fast)
    {
        var root = Make<Block_Right2Left>(kind, 0f);
        root.GetComponent<Block_Right2Left>()!.type = (short)(fast ? 1 : 0);
        Collider.Box(root, new Vector3(1.6f, 1.6f, 3.4f), new Vector3(0, 0.5f, 0));
        ObstacleArt.Boat(root.transform, fast);
        return root;
    }

    public static GameObject Chest(ObstacleKind kind)
    {
        var root = Make<Block_Updown>(kind, 0f);
        Collider.Box(root, new Vector3(1.4f, 1.2f, 1.2f), new Vector3(0, 0.4f, 0));
        ObstacleArt.Chest(root.transform);
        return root;
    }

    public static GameObject Starfish(ObstacleKind kind)
    {
        var root = Make<Block_Star>(kind, 0.3f);
        Collider.Sphere(root, 0.75f);
        var body = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
        ObstacleArt.Starfish(body.transform);
        var sc = new AnimatorController("Star").Parameter("IsAttack");
        sc.State(new AnimClip("float", 2f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(1f, new Vector3(0, 0.1f, 0), new Vector3(0, 180, 0)), new BoneKey(2f, Vector3.Zero, new Vector3(0, 360, 0))), isDefault: true);
        sc.State(new AnimClip("stick", 0.4f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, new Vector3(0, 0, -8)), new BoneKey(0.2f, Vector3.Zero, new Vector3(0, 0, 8)), new BoneKey(0.4f, Vector3.Zero, new Vector3(0, 0, -8))));
        sc.Transition(null, "stick", new Condition("IsAttack", true));
        sc.Transition(null, "float", new Condition("IsAttack", false));
        Animate(root, sc);
        return root;
    }

    public static GameObject Jellyfish(ObstacleKind kind)
    {
        var root = Make<BlockBase>(kind, 0.2f);
        Collider.Sphere(root, 0.8f, new Vector3(0, 0.3f, 0));
        var body = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
        ObstacleArt.Jellyfish(body.transform);
        var jc = new AnimatorController("Jelly");
        jc.State(Bob("pulse", "Bip001", 0.25f), isDefault: true);
        Animate(root, jc);
        return root;
    }

    public static GameObject Bomb(ObstacleKind kind)
    {
        var root = Make<Block_Bomb>(kind, -5f);
        root.GetComponent<Block_Bomb>()!.dropSpeed = BombFallSpeed;
        Collider.Sphere(root, BombRadius);
        ObstacleArt.Bomb(root.transform);
        return root;
    }

    /// <summary>A kind's template: its object, named by the kind, with its obstacle component at
    /// <paramref name="height"/>.</summary>
    public static GameObject Make<T>(ObstacleKind kind, float height) where T : BlockBase, new()
    {
        var root = new GameObject(kind.Name);
        root.transform.localPosition = new Vector3(0, height, 0);
        var block = root.AddComponent<T>();
        block.Kind = kind;
        // Templates sit in the pool switched off; their copies wake when placed.
        root.SetActive(false);
        return root;
    }

    /// <summary>An obstacle's bones are there for the picture: a run that nobody draws (the bench, a test)
    /// leaves them unposed, and the one reader of a bone (the bomber's drop point) asks for its pose.</summary>
    static void Animate(GameObject root, AnimatorController controller)
    {
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        animator.posing = BonePosing.WhenDrawn;
    }

    /// <summary>
    /// A loop of 1.6 s that rises to the given height at 0.8 s and returns to its first key, so it
    /// repeats without a jump.
    /// </summary>
    static AnimClip Bob(string name, string bone, float height) => new AnimClip(name, 1.6f, true)
        .Track(bone, new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(0.8f, new Vector3(0, height, 0), Vector3.Zero), new BoneKey(1.6f, Vector3.Zero, Vector3.Zero));

    /// <summary>
    /// Half a second per beat, with the right wing mirroring the left: 35° to −25° and back against
    /// −35° to 25°. Each key repeats the wing's offset of 0.3 to the side and 0.1 up, so only the
    /// roll changes. The bird art must supply nodes at these two paths.
    /// </summary>
    static AnimClip Flap(string name) => new AnimClip(name, 0.5f, true)
        .Track("Bip001/WingL", new BoneKey(0, new Vector3(-0.3f, 0.1f, 0), new Vector3(0, 0, 35)), new BoneKey(0.25f, new Vector3(-0.3f, 0.1f, 0), new Vector3(0, 0, -25)), new BoneKey(0.5f, new Vector3(-0.3f, 0.1f, 0), new Vector3(0, 0, 35)))
        .Track("Bip001/WingR", new BoneKey(0, new Vector3(0.3f, 0.1f, 0), new Vector3(0, 0, -35)), new BoneKey(0.25f, new Vector3(0.3f, 0.1f, 0), new Vector3(0, 0, 25)), new BoneKey(0.5f, new Vector3(0.3f, 0.1f, 0), new Vector3(0, 0, -35)));

    static void AnimateAttack(GameObject root, string name, string bone, float length, string endEvent, Vector3 lift, Vector3 tilt)
    {
        var c = new AnimatorController(name).Parameter("IsAttack");
        c.State(new AnimClip("swim", 1f, true).Track(bone, new BoneKey(0, Vector3.Zero, new Vector3(0, -6, 0)), new BoneKey(0.5f, Vector3.Zero, new Vector3(0, 6, 0)), new BoneKey(1f, Vector3.Zero, new Vector3(0, -6, 0))), isDefault: true);
        c.State(new AnimClip("attack", length, false)
            .Track(bone, new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(length * 0.5f, lift, tilt), new BoneKey(length, Vector3.Zero, Vector3.Zero))
            .Event(length, endEvent));
        c.Transition(null, "attack", new Condition("IsAttack", true));
        c.Transition("attack", "swim", new Condition("IsAttack", false));
        Animate(root, c);
    }
}
