using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>How each surfer looks: body, clothes, hair and a signature hat, told apart at a glance.</summary>
public static class SurferArt
{
    static Color Accent(int hat) => hat switch
    {
        1 => Color.Hex(0xfff1b5),
        2 => Color.Hex(0xdc2626),
        3 => Color.Hex(0xfacc15),
        4 => Color.Hex(0x1d4ed8),
        _ => Color.Hex(0xffffff),
    };

    public static void Dress(int role, SurferTemplates.Look look, Transform pelvis, Transform spine, Transform head, Transform lArm, Transform rArm)
    {
        float b = look.Build, h = look.Height;
        // Legs hang from the pelvis to the board, slightly apart in a riding stance.
        Shapes.Part(pelvis, "capsule", look.Shorts, new Vector3(-0.16f * b, -0.42f * h, 0.05f), new Vector3(0.2f * b, 0.9f * h, 0.2f * b), new Vector3(-8, 0, 6));
        Shapes.Part(pelvis, "capsule", look.Shorts, new Vector3(0.16f * b, -0.42f * h, -0.05f), new Vector3(0.2f * b, 0.9f * h, 0.2f * b), new Vector3(8, 0, -6));
        Shapes.Part(pelvis, "cube", look.Skin, new Vector3(-0.17f * b, -0.84f * h, 0.08f), new Vector3(0.14f, 0.08f, 0.28f));
        Shapes.Part(pelvis, "cube", look.Skin, new Vector3(0.17f * b, -0.84f * h, -0.02f), new Vector3(0.14f, 0.08f, 0.28f));
        // Torso.
        Shapes.Part(spine, "capsule", look.Shirt, new Vector3(0, 0.3f * h, 0), new Vector3(0.5f * b, 0.75f * h, 0.32f * b));
        Shapes.Part(spine, "cube", look.Shorts, new Vector3(0, 0.02f, 0), new Vector3(0.44f * b, 0.16f, 0.3f * b));
        // A bold stripe across the back and shoulders in the surfer's own accent: what the follow camera sees.
        var accent = Accent(look.Hat);
        Shapes.Part(spine, "cube", accent, new Vector3(0, 0.42f * h, 0.15f * b), new Vector3(0.42f * b, 0.12f * h, 0.06f));
        // Arms: short sleeves in the shirt colour, then bare forearms and hands.
        Shapes.Part(lArm, "capsule", look.Shirt, new Vector3(0, -0.1f, 0), new Vector3(0.19f, 0.26f, 0.19f));
        Shapes.Part(rArm, "capsule", look.Shirt, new Vector3(0, -0.1f, 0), new Vector3(0.19f, 0.26f, 0.19f));
        Shapes.Part(lArm, "capsule", look.Skin, new Vector3(0, -0.34f, 0), new Vector3(0.15f, 0.5f, 0.15f));
        Shapes.Part(rArm, "capsule", look.Skin, new Vector3(0, -0.34f, 0), new Vector3(0.15f, 0.5f, 0.15f));
        // Head and hair.
        Shapes.Part(head, "sphere", look.Skin, new Vector3(0, 0.12f, 0), new Vector3(0.34f, 0.38f, 0.34f));
        Shapes.Part(head, "sphere", look.Hair, new Vector3(0, 0.2f, 0.03f), new Vector3(0.39f, 0.32f, 0.38f));
        switch (look.Hat)
        {
            case 1: // a sun hat with a wide brim
                Shapes.Part(head, "cylinder", Color.Hex(0xfff1b5), new Vector3(0, 0.34f, 0), new Vector3(0.7f, 0.04f, 0.7f));
                Shapes.Part(head, "cylinder", Color.Hex(0xfff1b5), new Vector3(0, 0.42f, 0), new Vector3(0.36f, 0.16f, 0.36f));
                break;
            case 2: // a red bandana with tails
                Shapes.Part(head, "cylinder", Color.Hex(0xdc2626), new Vector3(0, 0.26f, 0), new Vector3(0.38f, 0.08f, 0.38f));
                Shapes.Part(head, "cube", Color.Hex(0xdc2626), new Vector3(0, 0.22f, -0.22f), new Vector3(0.06f, 0.04f, 0.2f), new Vector3(20, 0, 0));
                break;
            case 3: // a tall top knot
                Shapes.Part(head, "sphere", look.Hair, new Vector3(0, 0.45f, -0.02f), new Vector3(0.2f, 0.24f, 0.2f));
                break;
            case 4: // a cap worn backwards
                Shapes.Part(head, "sphere", Color.Hex(0x1d4ed8), new Vector3(0, 0.28f, 0), new Vector3(0.38f, 0.22f, 0.38f));
                Shapes.Part(head, "cube", Color.Hex(0x1d4ed8), new Vector3(0, 0.26f, -0.24f), new Vector3(0.26f, 0.03f, 0.18f));
                break;
            default: // sunglasses
                Shapes.Part(head, "cube", Color.Hex(0x111111), new Vector3(0, 0.15f, 0.16f), new Vector3(0.3f, 0.07f, 0.05f));
                break;
        }
    }
}
