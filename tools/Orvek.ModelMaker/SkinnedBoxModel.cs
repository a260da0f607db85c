using System.Text.Json.Nodes;

namespace Orvek.ModelMaker;

/// <summary>
/// A skinned model made of boxes, written as glTF 2.0 (right-handed, y up, facing +z): bones that
/// stand unrotated at their rest places, boxes each bound wholly to one bone and coloured from a
/// 4x4 palette picture, extra nodes below bones (attach points), and looping clips of rotations
/// about x and of the first bone's height.
/// </summary>
public sealed class SkinnedBoxModel
{
    private readonly List<(string Name, int Parent, float X, float Y, float Z)> bones = [];
    private readonly List<(string Name, int Bone, float X, float Y, float Z)> points = [];
    private readonly List<float> positions = [];
    private readonly List<float> normals = [];
    private readonly List<float> uvs = [];
    private readonly List<byte> joints = [];
    private readonly List<ushort> indices = [];
    private readonly List<(string Name, float[] Times, Dictionary<int, (string Path, float[] Values)> Channels)> clips = [];
    private readonly (byte R, byte G, byte B)[] palette = new (byte, byte, byte)[16];

    /// <summary>A bone below <paramref name="parent"/> (-1: the root), placed relative to it; returns its index.</summary>
    public int Bone(string name, int parent, float x, float y, float z)
    {
        bones.Add((name, parent, x, y, z));
        return bones.Count - 1;
    }

    /// <summary>A node that hangs below a bone, for things to be attached to.</summary>
    public void Point(string name, int bone, float x, float y, float z) => points.Add((name, bone, x, y, z));

    public void Color(int slot, (byte R, byte G, byte B) color) => palette[slot] = color;

    /// <summary>A box between two corners in rest-pose model space, moving with one bone, of a palette colour.</summary>
    public void Box(int bone, int color, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        if (x0 > x1) (x0, x1) = (x1, x0);
        var u = (color % 4 + 0.5f) / 4f;
        var v = (color / 4 + 0.5f) / 4f;
        // Six faces, four corners each, counter-clockwise seen from outside.
        (float[] N, float[][] C)[] faces =
        [
            ([1, 0, 0], [[x1, y0, z1], [x1, y0, z0], [x1, y1, z0], [x1, y1, z1]]),
            ([-1, 0, 0], [[x0, y0, z0], [x0, y0, z1], [x0, y1, z1], [x0, y1, z0]]),
            ([0, 1, 0], [[x0, y1, z1], [x1, y1, z1], [x1, y1, z0], [x0, y1, z0]]),
            ([0, -1, 0], [[x0, y0, z0], [x1, y0, z0], [x1, y0, z1], [x0, y0, z1]]),
            ([0, 0, 1], [[x0, y0, z1], [x1, y0, z1], [x1, y1, z1], [x0, y1, z1]]),
            ([0, 0, -1], [[x1, y0, z0], [x0, y0, z0], [x0, y1, z0], [x1, y1, z0]]),
        ];
        foreach (var (n, corners) in faces)
        {
            var first = (ushort)(positions.Count / 3);
            foreach (var c in corners)
            {
                positions.AddRange(c);
                normals.AddRange(n);
                uvs.Add(u);
                uvs.Add(v);
                joints.AddRange([(byte)bone, 0, 0, 0]);
            }

            indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
        }
    }

    /// <summary>A looping clip: key times in seconds and, per bone, its keys (see <see cref="Swing"/> and <see cref="Bob"/>).</summary>
    public void Clip(string name, float[] times, Dictionary<int, (string Path, float[] Values)> channels) => clips.Add((name, times, channels));

    /// <summary>Turns about x, degrees at each key (positive swings a limb's lower end backwards).</summary>
    public static (string Path, float[] Values) Swing(params float[] degrees) =>
        ("rotation", degrees.SelectMany(d => new[] { MathF.Sin(d * MathF.PI / 360f), 0f, 0f, MathF.Cos(d * MathF.PI / 360f) }).ToArray());

    /// <summary>A bone's place at each key, moved up or down only: (x, height, z).</summary>
    public static (string Path, float[] Values) Bob(float x, float z, params float[] heights) =>
        ("translation", heights.SelectMany(h => new[] { x, h, z }).ToArray());

    public byte[] Glb(string meshName = "Body")
    {
        var gltf = new GltfBuilder();
        var weights = Enumerable.Range(0, positions.Count / 3).SelectMany(_ => new[] { 1f, 0f, 0f, 0f }).ToArray();
        var primitive = new JsonObject
        {
            ["attributes"] = new JsonObject
            {
                ["POSITION"] = gltf.Floats([.. positions], "VEC3", 3, bounds: true),
                ["NORMAL"] = gltf.Floats([.. normals], "VEC3", 3),
                ["TEXCOORD_0"] = gltf.Floats([.. uvs], "VEC2", 2),
                ["JOINTS_0"] = gltf.Joints([.. joints]),
                ["WEIGHTS_0"] = gltf.Floats(weights, "VEC4", 4),
            },
            ["indices"] = gltf.Indices([.. indices]),
            ["material"] = 0,
        };

        // Bones stand unrotated at their rest places, so each inverse bind matrix is a translation back.
        var world = new (float X, float Y, float Z)[bones.Count];
        var inverseBind = new List<float>();
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var p = b.Parent < 0 ? (0f, 0f, 0f) : world[b.Parent];
            world[i] = (p.Item1 + b.X, p.Item2 + b.Y, p.Item3 + b.Z);
            inverseBind.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -world[i].X, -world[i].Y, -world[i].Z, 1]);
        }

        var nodes = new JsonArray();
        var roots = new JsonArray();
        for (var i = 0; i < bones.Count; i++)
        {
            var children = new JsonArray();
            for (var j = 0; j < bones.Count; j++)
            {
                if (bones[j].Parent == i) children.Add(j);
            }

            for (var k = 0; k < points.Count; k++)
            {
                if (points[k].Bone == i) children.Add(bones.Count + k);
            }

            var node = new JsonObject { ["name"] = bones[i].Name, ["translation"] = new JsonArray { bones[i].X, bones[i].Y, bones[i].Z } };
            if (children.Count > 0) node["children"] = children;
            nodes.Add(node);
            if (bones[i].Parent < 0) roots.Add(i);
        }

        foreach (var point in points)
        {
            nodes.Add(new JsonObject { ["name"] = point.Name, ["translation"] = new JsonArray { point.X, point.Y, point.Z } });
        }

        nodes.Add(new JsonObject { ["name"] = meshName, ["mesh"] = 0, ["skin"] = 0 });
        roots.Add(nodes.Count - 1);

        var animations = new JsonArray();
        foreach (var (name, times, channels) in clips)
        {
            var input = gltf.Floats(times, "SCALAR", 1, bounds: true);
            var samplers = new JsonArray();
            var targets = new JsonArray();
            foreach (var (node, (path, values)) in channels)
            {
                var rotation = path == "rotation";
                samplers.Add(new JsonObject
                {
                    ["input"] = input,
                    ["output"] = gltf.Floats(values, rotation ? "VEC4" : "VEC3", rotation ? 4 : 3),
                    ["interpolation"] = "LINEAR",
                });
                targets.Add(new JsonObject { ["sampler"] = samplers.Count - 1, ["target"] = new JsonObject { ["node"] = node, ["path"] = path } });
            }

            animations.Add(new JsonObject { ["name"] = name, ["samplers"] = samplers, ["channels"] = targets });
        }

        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Orvek.ModelMaker" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray { new JsonObject { ["nodes"] = roots } },
            ["nodes"] = nodes,
            ["meshes"] = new JsonArray { new JsonObject { ["name"] = meshName, ["primitives"] = new JsonArray { primitive } } },
            ["skins"] = new JsonArray
            {
                new JsonObject
                {
                    ["joints"] = new JsonArray(Enumerable.Range(0, bones.Count).Select(i => (JsonNode)i).ToArray()),
                    ["inverseBindMatrices"] = gltf.Floats([.. inverseBind], "MAT4", 16),
                    ["skeleton"] = 0,
                },
            },
            ["materials"] = new JsonArray
            {
                new JsonObject { ["name"] = "Palette", ["pbrMetallicRoughness"] = new JsonObject { ["baseColorTexture"] = new JsonObject { ["index"] = 0 } } },
            },
            ["textures"] = new JsonArray { new JsonObject { ["source"] = 0, ["sampler"] = 0 } },
            ["samplers"] = new JsonArray { new JsonObject { ["magFilter"] = 9728, ["minFilter"] = 9728 } },
            ["images"] = new JsonArray { new JsonObject { ["bufferView"] = gltf.View(PalettePicture()), ["mimeType"] = "image/png" } },
            ["animations"] = animations,
        };
        return gltf.Glb(json);
    }

    private byte[] PalettePicture()
    {
        var rgba = new byte[16 * 4];
        for (var i = 0; i < 16; i++)
        {
            rgba[i * 4] = palette[i].R;
            rgba[i * 4 + 1] = palette[i].G;
            rgba[i * 4 + 2] = palette[i].B;
            rgba[i * 4 + 3] = 255;
        }

        return PngWriter.Encode(4, 4, rgba);
    }
}
