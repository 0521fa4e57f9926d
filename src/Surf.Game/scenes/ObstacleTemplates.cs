using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The obstacle templates under "BlockPool", one per id, each with its kind, trigger volume,
/// behaviour settings and animation controller.</summary>
public static class ObstacleTemplates
{
    // The bomber's hazard, tuned so a player sees it coming and is hit when riding on under it. The bird
    // flies high (out of reach itself) and swoops when 19 units ahead; its 0.8 s swoop lets the bomb go
    // about 11 units ahead, from some 4.3 units up. Falling 3 units a second, the bomb is at the surfer's
    // height (with both volumes' reach) from 0.6 s to 1.6 s after it lets go: a surfer riding straight on
    // at 10 units a second meets it after 1.1 s, in the middle of that window, and has had the swoop
    // and the falling bomb in view for almost two seconds to steer a couple of units aside.
    public const float BomberHeight = 6f;
    public const float BomberAttackDelta = 19f;
    public const float BombFallSpeed = 3f;
    public const float BombRadius = 0.6f;

    public static readonly int[] Ids = { 1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1011, 1012, 1013, 1014, 1015, 1016, 1017, 1018, 1019, 1020, 1021, 1022, 1023, 1024, 9999 };

    public static GameObject Build(int id)
    {
        GameObject root;
        switch (id)
        {
            case >= 1001 and <= 1010:
                root = Make<BlockBase>("Rock", id, BlockType.Death, 0f);
                Collider.Box(root, new Vector3(2.2f, 2.4f, 2.2f), new Vector3(0, 0.6f, 0));
                ObstacleArt.Rock(id - 1001, root.transform);
                break;
            case 1011:
                root = Make<Block_Shark>("Shark", id, BlockType.Death, 0f);
                Collider.Box(root, new Vector3(1.2f, 1.6f, 3.2f), new Vector3(0, 0.2f, 0));
                ObstacleArt.Shark(root.transform);
                AnimateAttack(root, "Shark", "Bip001", 0.6f, "onJumpEnd", new Vector3(0, 0.9f, 0), new Vector3(-25, 0, 0));
                break;
            case 1012:
                root = Make<Block_Octopus>("Octopus", id, BlockType.zhangyu, -0.4f);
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
                break;
            case 1013:
            case 1021:
            {
                bool bomb = id == 1013;
                root = Make<Block_Birds>(bomb ? "BombBird" : "Bird", id, BlockType.Death, bomb ? BomberHeight : 1.5f);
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
                break;
            }
            case 1014:
                root = Make<BlockBase>("Coin", id, BlockType.Money, 1.0f);
                Collider.Sphere(root, 0.7f);
                ObstacleArt.Coin(root.transform);
                break;
            case 1015:
                root = Make<BlockBase>("Ramp", id, BlockType.FlyEffect, 0f);
                Collider.Box(root, new Vector3(3.2f, 1.4f, 3.6f), new Vector3(0, 0.4f, 0));
                ObstacleArt.Ramp(root.transform);
                break;
            case 1016:
                root = Make<BlockBase>("PowerBottle", id, BlockType.FastEffect, 1.0f);
                Collider.Sphere(root, 0.8f);
                ObstacleArt.PowerBottle(root.transform);
                break;
            case 1017:
                root = Make<BlockBase>("Gem", id, BlockType.HeadReverse, 1.0f);
                Collider.Sphere(root, 0.8f);
                ObstacleArt.Gem(root.transform);
                break;
            case 1018:
                root = Make<BlockBase>("DizzyShell", id, BlockType.HeadReverse1, 0.7f);
                Collider.Sphere(root, 0.8f);
                ObstacleArt.DizzyShell(root.transform);
                break;
            case 1019:
            case 1024:
            {
                bool fast = id == 1024;
                root = Make<Block_Right2Left>(fast ? "FastBoat" : "Boat", id, BlockType.Death, 0f);
                var cross = root.GetComponent<Block_Right2Left>()!;
                cross.type = (short)(fast ? 1 : 0);
                Collider.Box(root, new Vector3(1.6f, 1.6f, 3.4f), new Vector3(0, 0.5f, 0));
                ObstacleArt.Boat(root.transform, fast);
                break;
            }
            case 1020:
                root = Make<Block_Updown>("Chest", id, BlockType.Money, 0f);
                Collider.Box(root, new Vector3(1.4f, 1.2f, 1.2f), new Vector3(0, 0.4f, 0));
                ObstacleArt.Chest(root.transform);
                break;
            case 1022:
                root = Make<Block_Star>("Starfish", id, BlockType.dianman, 0.3f);
                Collider.Sphere(root, 0.75f);
                var body2 = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
                ObstacleArt.Starfish(body2.transform);
                var sc = new AnimatorController("Star").Parameter("IsAttack");
                sc.State(new AnimClip("float", 2f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(1f, new Vector3(0, 0.1f, 0), new Vector3(0, 180, 0)), new BoneKey(2f, Vector3.Zero, new Vector3(0, 360, 0))), isDefault: true);
                sc.State(new AnimClip("stick", 0.4f, true).Track("Bip001", new BoneKey(0, Vector3.Zero, new Vector3(0, 0, -8)), new BoneKey(0.2f, Vector3.Zero, new Vector3(0, 0, 8)), new BoneKey(0.4f, Vector3.Zero, new Vector3(0, 0, -8))));
                sc.Transition(null, "stick", new Condition("IsAttack", true));
                sc.Transition(null, "float", new Condition("IsAttack", false));
                Animate(root, sc);
                break;
            case 1023:
                root = Make<BlockBase>("Jellyfish", id, BlockType.dianman, 0.2f);
                Collider.Sphere(root, 0.8f, new Vector3(0, 0.3f, 0));
                var body3 = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
                ObstacleArt.Jellyfish(body3.transform);
                var jc = new AnimatorController("Jelly");
                jc.State(Bob("pulse", "Bip001", 0.25f), isDefault: true);
                Animate(root, jc);
                break;
            case 9999:
                root = Make<Block_Bomb>("Bomb", id, BlockType.Death, -5f);
                root.GetComponent<Block_Bomb>()!.dropSpeed = BombFallSpeed;
                Collider.Sphere(root, BombRadius);
                ObstacleArt.Bomb(root.transform);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(id), id, "no obstacle with this id");
        }
        return root;
    }

    static GameObject Make<T>(string name, int id, BlockType type, float height) where T : BlockBase, new()
    {
        var root = new GameObject(name);
        root.transform.localPosition = new Vector3(0, height, 0);
        var block = root.AddComponent<T>();
        block.ID = id;
        block.BlockType = type;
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

    static AnimClip Bob(string name, string bone, float height) => new AnimClip(name, 1.6f, true)
        .Track(bone, new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(0.8f, new Vector3(0, height, 0), Vector3.Zero), new BoneKey(1.6f, Vector3.Zero, Vector3.Zero));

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
