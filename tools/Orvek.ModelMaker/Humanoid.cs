/*
 * Builds three sample models as .glb bytes: a humanoid and a dog with bones and clips, and a rigid
 * sword. The animated two go through SkinnedBoxModel: bones come first, since the index each Bone
 * call returns is needed by child bones, boxes and clips, and the closing Glb call gives the
 * bytes. The sword has no bones and is written straight through GltfBuilder, one primitive and one
 * material a box. The shapes are literal numbers, so joints, boxes and clip heights have to be
 * changed together.
 */
using System.Text.Json.Nodes;

namespace Orvek.ModelMaker;

/// <summary>
/// A small skinned humanoid for the sample game, written as glTF 2.0 (right-handed, y up, facing
/// +z, 1.95 units tall): boxes for the head, torso, arms and legs, each bound to one of seven
/// bones (Hips, Spine, Head, ArmL, ArmR, LegL, LegR), coloured from a 4x4 palette picture. Two
/// attach points hang in the skeleton: "HandR" at the right hand and "Back" behind the shoulders.
/// Clips: "stand" (breathing, 2 s), "walk" (0.8 s) and "run" (0.5 s), all looping.
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Equals the top of the hair and helmet boxes, which repeat 1.95 as a literal; change them
    /// together.
    /// </summary>
    public const float Height = 1.95f;

    /// <summary>What sets one character apart: its colours (RGB), a helmet instead of hair, a cape.</summary>
    public sealed record Look(
        (byte R, byte G, byte B) Skin,
        (byte R, byte G, byte B) Hair,
        (byte R, byte G, byte B) Shirt,
        (byte R, byte G, byte B) Pants,
        (byte R, byte G, byte B) Boots,
        (byte R, byte G, byte B) Belt,
        (byte R, byte G, byte B) Extra,
        bool Helmet = false,
        bool Cape = false);

    /// <summary>
    /// The order sets the palette slot, since members are cast to int: Skin is 0, Metal is 8. A new
    /// member also needs an entry in the colors list of Glb.
    /// </summary>
    private enum Paint { Skin, Hair, Shirt, Pants, Boots, Belt, Extra, Eyes, Metal }

    public static byte[] Glb(Look look)
    {
        var m = new SkinnedBoxModel();
        // Bone positions are offsets from the parent: the spine joint is at 0.95 + 0.15 = 1.10,
        // the head at 1.58, the arms at 1.50, the legs at 0.90. The boxes below use whole-model
        // coordinates instead, so moving a joint means moving its boxes by hand.
        var hips = m.Bone("Hips", -1, 0, 0.95f, 0);
        var spine = m.Bone("Spine", hips, 0, 0.15f, 0);
        var head = m.Bone("Head", spine, 0, 0.48f, 0);
        // Facing +z with y up, the character's left is +x.
        var armL = m.Bone("ArmL", spine, 0.27f, 0.4f, 0);
        var armR = m.Bone("ArmR", spine, -0.27f, 0.4f, 0);
        var legL = m.Bone("LegL", hips, 0.1f, -0.05f, 0);
        var legR = m.Bone("LegR", hips, -0.1f, -0.05f, 0);
        // Height 1.50 - 0.56 = 0.94, inside the hand box that spans 0.9 to 1.12.
        m.Point("HandR", armR, 0, -0.56f, 0.02f);
        m.Point("Back", spine, 0, 0.25f, -0.15f);
        (Paint Slot, (byte, byte, byte) Color)[] colors =
        [
            (Paint.Skin, look.Skin), (Paint.Hair, look.Hair), (Paint.Shirt, look.Shirt), (Paint.Pants, look.Pants),
            (Paint.Boots, look.Boots), (Paint.Belt, look.Belt), (Paint.Extra, look.Extra), (Paint.Eyes, (30, 26, 24)),
            (Paint.Metal, (168, 172, 180)),
        ];
        foreach (var (slot, color) in colors) m.Color((int)slot, color);

        // Hips and belt, torso and cape.
        m.Box(hips, (int)Paint.Pants, -0.2f, 0.86f, -0.11f, 0.2f, 1.02f, 0.11f);
        // Wider and deeper than hips and shirt, so the belt stands out where the three overlap.
        m.Box(hips, (int)Paint.Belt, -0.215f, 0.98f, -0.125f, 0.215f, 1.04f, 0.125f);
        m.Box(spine, (int)Paint.Shirt, -0.21f, 1.03f, -0.12f, 0.21f, 1.52f, 0.12f);
        // The cape's front at z -0.125 stays just behind the torso's back at -0.12, so the two do
        // not cut into each other.
        if (look.Cape) m.Box(spine, (int)Paint.Extra, -0.2f, 0.8f, -0.165f, 0.2f, 1.5f, -0.125f);
        // Head: neck, face, hair or helmet, eyes on the front.
        m.Box(head, (int)Paint.Skin, -0.06f, 1.5f, -0.05f, 0.06f, 1.6f, 0.05f);
        m.Box(head, (int)Paint.Skin, -0.14f, 1.6f, -0.13f, 0.14f, 1.9f, 0.14f);
        if (look.Helmet)
        {
            m.Box(head, (int)Paint.Metal, -0.16f, 1.8f, -0.16f, 0.16f, 1.95f, 0.16f);
        }
        else
        {
            // A cap on top and a slab at the back, each reaching 0.01 past the sides of the head,
            // leave the face open.
            m.Box(head, (int)Paint.Hair, -0.15f, 1.84f, -0.15f, 0.15f, 1.95f, 0.15f);
            m.Box(head, (int)Paint.Hair, -0.15f, 1.62f, -0.15f, 0.15f, 1.86f, -0.08f);
        }

        // The eyes start on the face's front plane, z 0.14, and stand out by 0.01.
        m.Box(head, (int)Paint.Eyes, 0.04f, 1.74f, 0.14f, 0.09f, 1.79f, 0.15f);
        m.Box(head, (int)Paint.Eyes, -0.09f, 1.74f, 0.14f, -0.04f, 1.79f, 0.15f);
        // Arms: sleeve and bare hand; legs: trousers and boots a little longer at the toe.
        foreach (var (bone, side) in new[] { (armL, 1f), (armR, -1f) })
        {
            // The side factor mirrors the x values; for the right arm they arrive as -0.21 and
            // -0.33, the larger first.
            m.Box(bone, (int)Paint.Shirt, 0.21f * side, 1.12f, -0.06f, 0.33f * side, 1.52f, 0.06f);
            m.Box(bone, (int)Paint.Skin, 0.22f * side, 0.9f, -0.05f, 0.32f * side, 1.12f, 0.05f);
        }

        foreach (var (bone, side) in new[] { (legL, 1f), (legR, -1f) })
        {
            m.Box(bone, (int)Paint.Pants, 0.02f * side, 0.12f, -0.08f, 0.19f * side, 0.88f, 0.08f);
            m.Box(bone, (int)Paint.Boots, 0.015f * side, 0f, -0.09f, 0.195f * side, 0.14f, 0.12f);
        }

        // Each track has one value per key time, and its first and last values agree so that the
        // loop closes without a jump. After two zeros, Bob takes heights rather than offsets: 0.95
        // is the hips' rest height.
        m.Clip("stand", [0, 1, 2], new()
        {
            [hips] = SkinnedBoxModel.Bob(0, 0, 0.95f, 0.957f, 0.95f),
            [spine] = SkinnedBoxModel.Swing(0, 2.5f, 0),
            [armL] = SkinnedBoxModel.Swing(0, -3, 0),
            [armR] = SkinnedBoxModel.Swing(0, -3, 0),
        });
        // Each arm swings against the leg on its own side. The hips are highest at 0.2 and 0.6 s,
        // when the limbs pass through zero.
        m.Clip("walk", [0, 0.2f, 0.4f, 0.6f, 0.8f], new()
        {
            [hips] = SkinnedBoxModel.Bob(0, 0, 0.95f, 0.975f, 0.95f, 0.975f, 0.95f),
            [spine] = SkinnedBoxModel.Swing(4, 4, 4, 4, 4),
            [armL] = SkinnedBoxModel.Swing(-24, 0, 24, 0, -24),
            [armR] = SkinnedBoxModel.Swing(24, 0, -24, 0, 24),
            [legL] = SkinnedBoxModel.Swing(28, 0, -28, 0, 28),
            [legR] = SkinnedBoxModel.Swing(-28, 0, 28, 0, -28),
        });
        // The swing is uneven, 45 one way and 40 the other, so the right leg is the left leg's
        // track moved by two keys, half a cycle, not its negative.
        m.Clip("run", [0, 0.125f, 0.25f, 0.375f, 0.5f], new()
        {
            [hips] = SkinnedBoxModel.Bob(0, 0, 0.93f, 0.98f, 0.93f, 0.98f, 0.93f),
            [spine] = SkinnedBoxModel.Swing(14, 14, 14, 14, 14),
            [armL] = SkinnedBoxModel.Swing(-45, 0, 45, 0, -45),
            [armR] = SkinnedBoxModel.Swing(45, 0, -45, 0, 45),
            [legL] = SkinnedBoxModel.Swing(45, 0, -40, 0, 45),
            [legR] = SkinnedBoxModel.Swing(-40, 0, 45, 0, -40),
        });
        return m.Glb();
    }

    /// <summary>
    /// A small dog, 0.66 tall and 1.06 long, facing +z: a body bone with a head, a tail and four
    /// legs; the same three clips as the humanoid, so it can follow a humanoid's animator.
    /// </summary>
    public static byte[] DogGlb((byte R, byte G, byte B) fur, (byte R, byte G, byte B) patch)
    {
        var m = new SkinnedBoxModel();
        // The leg joints come out at 0.34 - 0.06 = 0.28, the top of the leg boxes.
        var body = m.Bone("Torso", -1, 0, 0.34f, 0);
        var head = m.Bone("Head", body, 0, 0.1f, 0.3f);
        var tail = m.Bone("Tail", body, 0, 0.08f, -0.32f);
        (int Bone, float X, float Z)[] legs =
        [
            (m.Bone("LegFL", body, 0.1f, -0.06f, 0.22f), 0.1f, 0.22f), (m.Bone("LegFR", body, -0.1f, -0.06f, 0.22f), -0.1f, 0.22f),
            (m.Bone("LegBL", body, 0.1f, -0.06f, -0.22f), 0.1f, -0.22f), (m.Bone("LegBR", body, -0.1f, -0.06f, -0.22f), -0.1f, -0.22f),
        ];
        // Slots are plain numbers here: 0 is fur, 1 the patch colour, 2 the dark of nose and eyes.
        m.Color(0, fur);
        m.Color(1, patch);
        m.Color(2, (28, 22, 20));
        m.Box(body, 0, -0.14f, 0.24f, -0.34f, 0.14f, 0.46f, 0.32f);
        // Reaches 0.005 past the body at the sides and top, so the patch is not buried in the fur
        // box.
        m.Box(body, 1, -0.145f, 0.38f, -0.1f, 0.145f, 0.465f, 0.12f);
        m.Box(head, 0, -0.11f, 0.38f, 0.26f, 0.11f, 0.58f, 0.46f);
        m.Box(head, 1, -0.07f, 0.38f, 0.44f, 0.07f, 0.48f, 0.56f);
        m.Box(head, 2, -0.03f, 0.45f, 0.555f, 0.03f, 0.49f, 0.57f);
        m.Box(head, 2, 0.04f, 0.51f, 0.455f, 0.08f, 0.54f, 0.465f);
        m.Box(head, 2, -0.08f, 0.51f, 0.455f, -0.04f, 0.54f, 0.465f);
        m.Box(head, 1, 0.06f, 0.56f, 0.3f, 0.11f, 0.66f, 0.36f);
        m.Box(head, 1, -0.11f, 0.56f, 0.3f, -0.06f, 0.66f, 0.36f);
        m.Box(tail, 1, -0.025f, 0.4f, -0.5f, 0.025f, 0.45f, -0.3f);
        // x and z repeat the leg joint's position, which centres each 0.08-wide leg under its
        // joint.
        foreach (var (leg, x, z) in legs) m.Box(leg, 0, x - 0.04f, 0f, z - 0.04f, x + 0.04f, 0.28f, z + 0.04f);

        m.Clip("stand", [0, 1, 2], new() { [tail] = SkinnedBoxModel.Swing(-10, -30, -10), [head] = SkinnedBoxModel.Swing(0, 4, 0) });
        // Diagonal legs move together: front left (0) with back right (3), front right (1) with
        // back left (2).
        m.Clip("walk", [0, 0.2f, 0.4f, 0.6f, 0.8f], new()
        {
            [legs[0].Bone] = SkinnedBoxModel.Swing(25, 0, -25, 0, 25), [legs[3].Bone] = SkinnedBoxModel.Swing(25, 0, -25, 0, 25),
            [legs[1].Bone] = SkinnedBoxModel.Swing(-25, 0, 25, 0, -25), [legs[2].Bone] = SkinnedBoxModel.Swing(-25, 0, 25, 0, -25),
            [tail] = SkinnedBoxModel.Swing(-20, -40, -20, -40, -20),
        });
        // The front legs move as one pair against the back pair, unlike the diagonal walk.
        m.Clip("run", [0, 0.125f, 0.25f, 0.375f, 0.5f], new()
        {
            [legs[0].Bone] = SkinnedBoxModel.Swing(40, 0, -40, 0, 40), [legs[1].Bone] = SkinnedBoxModel.Swing(40, 0, -40, 0, 40),
            [legs[2].Bone] = SkinnedBoxModel.Swing(-40, 0, 40, 0, -40), [legs[3].Bone] = SkinnedBoxModel.Swing(-40, 0, 40, 0, -40),
            [body] = SkinnedBoxModel.Bob(0, 0, 0.34f, 0.39f, 0.34f, 0.39f, 0.34f),
            [tail] = SkinnedBoxModel.Swing(-45, -45, -45, -45, -45),
        });
        return m.Glb();
    }

    /// <summary>A rigid sword, 0.9 long along -y from its grip at the origin: a steel blade, a gold guard, a leather grip, one material each.</summary>
    public static byte[] SwordGlb()
    {
        var gltf = new GltfBuilder();
        var primitives = new JsonArray();
        var materials = new JsonArray();
        void Box(string name, (float R, float G, float B) c, float x0, float y0, float z0, float x1, float y1, float z1)
        {
            // Corners 0 to 3 go round the z0 side and 4 to 7 repeat them at z1; the indices below
            // rely on this order.
            float[] positions = [x0, y0, z0, x1, y0, z0, x1, y1, z0, x0, y1, z0, x0, y0, z1, x1, y0, z1, x1, y1, z1, x0, y1, z1];
            // Two triangles a side, counter-clockwise seen from outside, which glTF takes as the
            // front. This holds while each first coordinate is below its second; swapping one pair
            // would turn the box inside out.
            ushort[] faces = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
            // materials.Count is read before the material is added, so it is the index that
            // material is about to get: 0 for the first box.
            primitives.Add(new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = gltf.Floats(positions, "VEC3", 3, bounds: true) },
                ["indices"] = gltf.Indices(faces),
                ["material"] = materials.Count,
            });
            materials.Add(new JsonObject
            {
                ["name"] = name,
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray { c.R, c.G, c.B, 1f } },
            });
        }

        // The parts meet end to end along y, at -0.06 and -0.1; the origin lies inside the grip.
        Box("Grip", (0.45f, 0.3f, 0.18f), -0.025f, -0.06f, -0.025f, 0.025f, 0.1f, 0.025f);
        Box("Guard", (0.85f, 0.7f, 0.25f), -0.11f, -0.1f, -0.03f, 0.11f, -0.06f, 0.03f);
        Box("Blade", (0.82f, 0.85f, 0.9f), -0.035f, -0.82f, -0.012f, 0.035f, -0.1f, 0.012f);
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Orvek.ModelMaker" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray { new JsonObject { ["nodes"] = new JsonArray { 0 } } },
            ["nodes"] = new JsonArray { new JsonObject { ["name"] = "Sword", ["mesh"] = 0 } },
            ["meshes"] = new JsonArray { new JsonObject { ["name"] = "Sword", ["primitives"] = primitives } },
            ["materials"] = materials,
        };
        return gltf.Glb(json);
    }

}
