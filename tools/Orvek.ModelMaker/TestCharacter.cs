using System.Text.Json.Nodes;

namespace Orvek.ModelMaker;

/// <summary>
/// A small skinned character for tests, written as glTF 2.0 (in glTF's own right-handed space):
/// a body column 0.4 wide and 2 high standing on the origin, bound to the root bone "Hips", and an
/// arm bar 1 long and 0.2 thick reaching out along -x from the body's side at height 1.6, bound to
/// "Hips/Arm". A 2x1 picture colours the body red and the arm green. Clips: "stand" (rest),
/// "wave" (the arm turns up over 1 s and back down by 2 s), "left" and "right" (the body stands
/// one unit along +x or -x). The character is flat, facing +z, so its material shows both faces
/// unless asked for one.
/// </summary>
public static class TestCharacter
{
    public const float ArmHeight = 1.6f;

    public static byte[] Glb(bool doubleSided = true)
    {
        var (json, bin) = Build(null, doubleSided);
        return GltfBuilder.Pack(json, bin);
    }

    /// <summary>Writes NAME.gltf with its buffer in NAME.bin and its picture in NAME.png.</summary>
    public static void WriteGltf(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var (json, bin) = Build(name, true);
        File.WriteAllText(Path.Combine(folder, name + ".gltf"), json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        File.WriteAllBytes(Path.Combine(folder, name + ".bin"), bin);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), Picture());
    }

    private static byte[] Picture() => PngWriter.Encode(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);

    private static (JsonObject Json, byte[] Bin) Build(string? external, bool doubleSided)
    {
        var gltf = new GltfBuilder();

        // Body: rows at y 0, 1 and 2; arm: a bar from x -0.2 to -1.2 between y 1.5 and 1.7.
        float[] positions =
        [
            -0.2f, 0, 0, 0.2f, 0, 0, -0.2f, 1, 0, 0.2f, 1, 0, -0.2f, 2, 0, 0.2f, 2, 0,
            -0.2f, 1.5f, 0, -1.2f, 1.5f, 0, -0.2f, 1.7f, 0, -1.2f, 1.7f, 0,
        ];
        var normals = Enumerable.Range(0, 10).SelectMany(_ => new[] { 0f, 0f, 1f }).ToArray();
        var uvs = Enumerable.Range(0, 10).SelectMany(i => i < 6 ? new[] { 0.25f, 0.5f } : new[] { 0.75f, 0.5f }).ToArray();
        var joints = Enumerable.Range(0, 10).SelectMany(i => new byte[] { (byte)(i < 6 ? 0 : 1), 0, 0, 0 }).ToArray();
        var weights = Enumerable.Range(0, 10).SelectMany(_ => new[] { 1f, 0f, 0f, 0f }).ToArray();
        ushort[] triangles = [0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4, 6, 8, 9, 6, 9, 7];

        var primitive = new JsonObject
        {
            ["attributes"] = new JsonObject
            {
                ["POSITION"] = gltf.Floats(positions, "VEC3", 3, bounds: true),
                ["NORMAL"] = gltf.Floats(normals, "VEC3", 3),
                ["TEXCOORD_0"] = gltf.Floats(uvs, "VEC2", 2),
                ["JOINTS_0"] = gltf.Joints(joints),
                ["WEIGHTS_0"] = gltf.Floats(weights, "VEC4", 4),
            },
            ["indices"] = gltf.Indices(triangles),
            ["material"] = 0,
        };

        // Inverse bind matrices, column-major: the hips at the origin, the arm's joint at (-0.2, 1.6, 0).
        float[] inverseBind =
        [
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1,
            1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0.2f, -ArmHeight, 0, 1,
        ];
        var ibm = gltf.Floats(inverseBind, "MAT4", 16);

        var animations = new JsonArray();
        var samplers = new List<JsonObject>();
        var s = 0.70710677f;
        void Clip(string name, float[] times, float[] hips, float[] arm)
        {
            var input = gltf.Floats(times, "SCALAR", 1, bounds: true);
            animations.Add(new JsonObject
            {
                ["name"] = name,
                ["samplers"] = new JsonArray
                {
                    new JsonObject { ["input"] = input, ["output"] = gltf.Floats(hips, "VEC3", 3), ["interpolation"] = "LINEAR" },
                    new JsonObject { ["input"] = input, ["output"] = gltf.Floats(arm, "VEC4", 4), ["interpolation"] = "LINEAR" },
                },
                ["channels"] = new JsonArray
                {
                    new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 0, ["path"] = "translation" } },
                    new JsonObject { ["sampler"] = 1, ["target"] = new JsonObject { ["node"] = 1, ["path"] = "rotation" } },
                },
            });
        }

        float[] still = [0, 0, 0, 1, 0, 0, 0, 1];
        Clip("stand", [0, 1], [0, 0, 0, 0, 0, 0], still);
        Clip("wave", [0, 1, 2], [0, 0, 0, 0, 0, 0, 0, 0, 0], [0, 0, 0, 1, 0, 0, -s, s, 0, 0, 0, 1]);
        Clip("left", [0, 1], [1, 0, 0, 1, 0, 0], still);
        Clip("right", [0, 1], [-1, 0, 0, -1, 0, 0], still);

        var picture = Picture();
        JsonObject image;
        if (external is null)
        {
            image = new JsonObject { ["bufferView"] = gltf.View(picture), ["mimeType"] = "image/png" };
        }
        else
        {
            image = new JsonObject { ["uri"] = external + ".png" };
        }

        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Orvek.ModelMaker" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray { new JsonObject { ["nodes"] = new JsonArray { 0, 2 } } },
            ["nodes"] = new JsonArray
            {
                new JsonObject { ["name"] = "Hips", ["children"] = new JsonArray { 1 } },
                new JsonObject { ["name"] = "Arm", ["translation"] = new JsonArray { -0.2f, ArmHeight, 0f } },
                new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 },
            },
            ["meshes"] = new JsonArray { new JsonObject { ["name"] = "Body", ["primitives"] = new JsonArray { primitive } } },
            ["skins"] = new JsonArray { new JsonObject { ["joints"] = new JsonArray { 0, 1 }, ["inverseBindMatrices"] = ibm, ["skeleton"] = 0 } },
            ["materials"] = new JsonArray
            {
                new JsonObject { ["name"] = "Skin", ["doubleSided"] = doubleSided, ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } } },
            },
            ["textures"] = new JsonArray { new JsonObject { ["source"] = 0, ["sampler"] = 0 } },
            ["samplers"] = new JsonArray { new JsonObject { ["magFilter"] = 9728, ["minFilter"] = 9728 } },
            ["images"] = new JsonArray { image },
            ["animations"] = animations,
        };

        return (json, gltf.Finish(json, external is null ? null : external + ".bin"));
    }
}
