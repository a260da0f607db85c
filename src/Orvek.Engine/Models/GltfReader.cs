/*
 * Turns glTF bytes into a ModelAsset. Read creates a Parser, whose constructor splits a binary
 * file into chunks, parses the JSON and loads the buffers; Run then builds the parts of the model
 * and disposes the JSON document, so it can run only once per Parser. Vertex data, bind matrices
 * and animation keys come through the accessor reader, which gets its bytes from View, a checked
 * range of a buffer. The builders mirror what they read, so the model holds engine-space values.
 * The step order in Run matters: skins need meshes and nodes, clips need node paths.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Orvek.Engine.Content;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Models;

/// <summary>
/// Reads glTF 2.0 into a <see cref="ModelAsset"/>: a binary ".glb", or a ".gltf" whose buffers are
/// inside it (data URIs) or inside the same content (the content builder packs a ".gltf" with its
/// files into one binary). glTF is right-handed; the engine's left-handed space mirrors it along
/// x, so positions, normals, rotations and matrices are mirrored on the way in, and v is turned
/// to run up. Triangle lists only; every problem is an <see cref="InvalidDataException"/> that
/// names the model and the place.
/// </summary>
public static class GltfReader
{
    /// <summary>
    /// These are compared with little-endian reads, so the file's four bytes appear here in reverse
    /// order.
    /// </summary>
    private const uint GlbMagic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    public static ModelAsset Read(byte[] data, string name, Func<string, byte[]?>? externalFile = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            // Constructor and Run both stay inside the try, since malformed JSON, missing
            // properties, wrong value kinds and short arrays surface as ordinary .NET exceptions
            // in either. The filter turns those into InvalidDataException; the ones made by Fail
            // are not in the list and pass through with their more exact place.
            return new Parser(data, name, externalFile).Run();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException
                                      or ArgumentOutOfRangeException or FormatException or OverflowException)
        {
            throw new InvalidDataException("model \"" + name + "\": not a readable glTF file (" + e.Message + ")", e);
        }
    }

    private sealed class Parser
    {
        private readonly string name;
        private readonly Func<string, byte[]?>? externalFile;
        /// <summary>
        /// A view into document, readable only until Run disposes it, so what goes into the model
        /// must be copied out before then.
        /// </summary>
        private readonly JsonElement root;
        private readonly byte[][] buffers;
        private readonly JsonDocument document;

        public Parser(byte[] data, string name, Func<string, byte[]?>? externalFile)
        {
            this.name = name;
            this.externalFile = externalFile;
            byte[]? bin = null;
            ReadOnlyMemory<byte> json = data;
            // Twelve bytes is the length of the binary header, and the check also keeps the
            // four-byte read in bounds. Without the magic number the whole input is taken as JSON
            // text.
            if (data.Length >= 12 && BinaryPrimitives.ReadUInt32LittleEndian(data) == GlbMagic)
            {
                (json, bin) = SplitGlb(data);
            }

            document = JsonDocument.Parse(json);
            root = document.RootElement;
            if (!root.TryGetProperty("asset", out var asset) || !asset.TryGetProperty("version", out var version) || !(version.GetString() ?? "").StartsWith('2'))
            {
                throw Fail("asset.version", "only glTF 2.0 is read");
            }

            var list = new List<byte[]>();
            var i = 0;
            foreach (var b in Array(root, "buffers"))
            {
                // Only the first buffer may stand for the binary chunk; a later buffer without a
                // URI gets null and fails in Buffer.
                list.Add(Buffer(b, i == 0 ? bin : null, i));
                i++;
            }

            buffers = list.ToArray();
        }

        public ModelAsset Run()
        {
            using (document)
            {
                var model = new ModelAsset(name);
                model.Images = Images();
                model.Materials = Materials();
                var (meshes, meshMaterials) = Meshes();
                var nodes = Nodes();
                model.Nodes = nodes;
                // Skins writes bind poses into the meshes, so it runs after both Nodes and Meshes.
                model.Skins = Skins(nodes, meshes);
                model.Meshes = meshes;
                model.MeshMaterials = meshMaterials;
                model.Roots = Roots(nodes);
                foreach (var r in model.Roots)
                {
                    SetPaths(nodes, r, "");
                }

                // Clips copies each target node's Path, so the paths must be set first.
                model.Clips = Clips(nodes);
                return model;
            }
        }

        private (ReadOnlyMemory<byte> Json, byte[]? Bin) SplitGlb(byte[] data)
        {
            // The smaller of the declared and the real length, compared unsigned so that a huge
            // declared value does not turn negative. Bytes after the declared end are ignored.
            var length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(8)), (uint)data.Length);
            ReadOnlyMemory<byte>? json = null;
            byte[]? bin = null;
            var at = 12;
            while (at + 8 <= length)
            {
                var chunkLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
                var type = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
                // A length above int.MaxValue became negative in the cast, hence the first test.
                if (chunkLength < 0 || at + 8 + chunkLength > length)
                {
                    throw Fail("glb", "a chunk runs past the end of the file");
                }

                // The first chunk of each kind counts and others are stepped over. The JSON is a
                // slice of data, while the binary part is copied into its own array.
                if (type == JsonChunk && json is null) json = data.AsMemory(at + 8, chunkLength);
                else if (type == BinChunk && bin is null) bin = data.AsSpan(at + 8, chunkLength).ToArray();
                // Chunks are padded to four bytes: a length of 13 rounds up to 16, so at moves on
                // by 24.
                at += 8 + ((chunkLength + 3) & ~3);
            }

            return (json ?? throw Fail("glb", "no JSON chunk"), bin);
        }

        private byte[] Buffer(JsonElement b, byte[]? bin, int index)
        {
            var at = "buffers[" + index + "]";
            var length = b.GetProperty("byteLength").GetInt32();
            byte[] bytes;
            if (b.TryGetProperty("uri", out var uri))
            {
                var text = uri.GetString() ?? "";
                if (text.StartsWith("data:", StringComparison.Ordinal))
                {
                    var comma = text.IndexOf(',');
                    if (comma < 0 || !text.AsSpan(0, comma).EndsWith(";base64")) throw Fail(at + ".uri", "a data URI must be base64");
                    bytes = Convert.FromBase64String(text[(comma + 1)..]);
                }
                else
                {
                    // URIs are percent-encoded, so "my%20mesh.bin" is asked for as "my mesh.bin".
                    // A missing callback and a callback that returns null fail alike.
                    bytes = externalFile?.Invoke(Uri.UnescapeDataString(text)) ?? throw Fail(at + ".uri", "the file \"" + text + "\" is not with the model");
                }
            }
            else
            {
                bytes = bin ?? throw Fail(at, "no binary chunk for the buffer without a URI");
            }

            // More bytes than declared are accepted, because a binary chunk can carry padding
            // after the buffer.
            return bytes.Length >= length ? bytes : throw Fail(at, "holds " + bytes.Length + " bytes, not the " + length + " it declares");
        }

        private ImageAsset[] Images()
        {
            var result = new List<ImageAsset>();
            var i = 0;
            foreach (var image in Array(root, "images"))
            {
                var at = "images[" + i + "]";
                byte[] bytes;
                string mime = image.TryGetProperty("mimeType", out var m) ? m.GetString() ?? "" : "";
                if (image.TryGetProperty("bufferView", out var view))
                {
                    bytes = View(view.GetInt32()).ToArray();
                }
                else
                {
                    var uri = image.GetProperty("uri").GetString() ?? "";
                    if (uri.StartsWith("data:", StringComparison.Ordinal))
                    {
                        var comma = uri.IndexOf(',');
                        // Skips the five characters of "data:", so "data:image/png;base64,..."
                        // gives "image/png". This replaces a declared mimeType.
                        mime = uri[5..uri.IndexOf(';')];
                        bytes = Convert.FromBase64String(uri[(comma + 1)..]);
                    }
                    else
                    {
                        bytes = externalFile?.Invoke(Uri.UnescapeDataString(uri)) ?? throw Fail(at + ".uri", "the picture \"" + uri + "\" is not with the model");
                        // The file extension decides only when no mimeType was given, and anything
                        // but .png counts as JPEG.
                        if (mime.Length == 0) mime = uri.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";
                    }
                }

                // A picture in a buffer view has no extension to go by, so without a mimeType it
                // fails here.
                var format = mime == "image/png" ? "png" : mime is "image/jpeg" or "image/jpg" ? "jpg" : throw Fail(at, "pictures are PNG or JPEG, not " + mime);
                result.Add(new ImageAsset(name + "#image" + i, bytes, format));
                i++;
            }

            return result.ToArray();
        }

        private ModelMaterial[] Materials()
        {
            // Materials name a texture, and a texture names an image. This table resolves the step
            // between, so BaseColorImage is an image index: with sources 2 and 0, texture 1 gives
            // image 0. A texture without a source gives -1.
            var textures = Array(root, "textures").Select(t => t.TryGetProperty("source", out var s) ? s.GetInt32() : -1).ToArray();
            var result = new List<ModelMaterial>();
            var i = 0;
            foreach (var m in Array(root, "materials"))
            {
                var material = new ModelMaterial(m.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "material" + i);
                if (m.TryGetProperty("pbrMetallicRoughness", out var pbr))
                {
                    if (pbr.TryGetProperty("baseColorFactor", out var f))
                    {
                        var c = Floats(f);
                        material.BaseColor = new Color(c[0], c[1], c[2], c[3]);
                    }

                    if (pbr.TryGetProperty("baseColorTexture", out var t))
                    {
                        var texture = t.GetProperty("index").GetInt32();
                        // As an unsigned number a negative index becomes very large, so one
                        // comparison rejects both ends.
                        material.BaseColorImage = (uint)texture < (uint)textures.Length ? textures[texture] : throw Fail("materials[" + i + "]", "no texture " + texture);
                    }
                }

                // MASK and OPAQUE both leave the material unblended.
                material.Blended = m.TryGetProperty("alphaMode", out var mode) && mode.GetString() == "BLEND";
                material.DoubleSided = m.TryGetProperty("doubleSided", out var sides) && sides.ValueKind == System.Text.Json.JsonValueKind.True;
                result.Add(material);
                i++;
            }

            return result.ToArray();
        }

        /// <summary>
        /// Merges the primitives of a glTF mesh into one vertex list and makes each primitive a
        /// submesh. The second array holds, per mesh and submesh, a material index or -1.
        /// Positions, normals, uvs and weights are parallel lists, so a primitive must add one
        /// entry per vertex to each, with a neutral value where the attribute is absent.
        /// </summary>
        private (Mesh[], int[][]) Meshes()
        {
            var meshes = new List<Mesh>();
            var materials = new List<int[]>();
            var i = 0;
            foreach (var m in Array(root, "meshes"))
            {
                var at = "meshes[" + i + "]";
                var positions = new List<Vector3>();
                var normals = new List<Vector3>();
                var uvs = new List<Vector2>();
                var weights = new List<BoneWeight>();
                var lists = new List<int[]>();
                var slots = new List<int>();
                var skinned = false;
                var p = 0;
                foreach (var primitive in Array(m, "primitives"))
                {
                    var pat = at + ".primitives[" + p + "]";
                    if (primitive.TryGetProperty("mode", out var mode) && mode.GetInt32() != 4) throw Fail(pat, "only triangle lists are drawn");
                    var attributes = primitive.GetProperty("attributes");
                    // Indices in the file count from the primitive's own first vertex. If 24
                    // vertices are already in the list, index 5 becomes 29.
                    var first = positions.Count;
                    var points = Vec3(attributes.GetProperty("POSITION").GetInt32());
                    // Negating x for positions and normals alike keeps the normals matching the
                    // mirrored surface.
                    foreach (var v in points) positions.Add(new Vector3(-v.x, v.y, v.z));
                    if (attributes.TryGetProperty("NORMAL", out var normal))
                    {
                        foreach (var v in Vec3(normal.GetInt32())) normals.Add(new Vector3(-v.x, v.y, v.z));
                    }
                    else
                    {
                        for (var k = 0; k < points.Length; k++) normals.Add(Vector3.zero);
                    }

                    if (attributes.TryGetProperty("TEXCOORD_0", out var uv))
                    {
                        var coords = Read(uv.GetInt32(), 2);
                        // Turns v over, 0.25 becoming 0.75.
                        for (var k = 0; k < points.Length; k++) uvs.Add(new Vector2(coords[k * 2], 1f - coords[k * 2 + 1]));
                    }
                    else
                    {
                        for (var k = 0; k < points.Length; k++) uvs.Add(Vector2.zero);
                    }

                    if (attributes.TryGetProperty("JOINTS_0", out var joints) && attributes.TryGetProperty("WEIGHTS_0", out var w))
                    {
                        // One skinned primitive makes the whole mesh skinned; vertices of its
                        // unskinned primitives get default weights so that the list still lines up
                        // with the positions.
                        skinned = true;
                        var j = Read(joints.GetInt32(), 4);
                        var wt = Read(w.GetInt32(), 4);
                        for (var k = 0; k < points.Length; k++)
                        {
                            weights.Add(new BoneWeight
                            {
                                boneIndex0 = (int)j[k * 4], boneIndex1 = (int)j[k * 4 + 1], boneIndex2 = (int)j[k * 4 + 2], boneIndex3 = (int)j[k * 4 + 3],
                                weight0 = wt[k * 4], weight1 = wt[k * 4 + 1], weight2 = wt[k * 4 + 2], weight3 = wt[k * 4 + 3],
                            });
                        }
                    }
                    else
                    {
                        for (var k = 0; k < points.Length; k++) weights.Add(default);
                    }

                    int[] indices;
                    if (primitive.TryGetProperty("indices", out var ind))
                    {
                        var raw = Read(ind.GetInt32(), 1);
                        indices = new int[raw.Length];
                        for (var k = 0; k < raw.Length; k++)
                        {
                            var index = (int)raw[k];
                            // Checked against this primitive's own count before first is added, so
                            // an index cannot reach into a neighbour's vertices.
                            indices[k] = (uint)index < (uint)points.Length ? first + index : throw Fail(pat + ".indices", "index " + index + " names no vertex");
                        }
                    }
                    else
                    {
                        // Without indices the vertices form triangles in the order they are
                        // stored.
                        indices = Enumerable.Range(first, points.Length).ToArray();
                    }

                    if (indices.Length % 3 != 0) throw Fail(pat + ".indices", "the index count is not a multiple of 3");

                    // Mirroring turns the winding round; swapping two corners turns it back.
                    for (var k = 0; k + 2 < indices.Length; k += 3) (indices[k + 1], indices[k + 2]) = (indices[k + 2], indices[k + 1]);
                    lists.Add(indices);
                    // Added in step with lists, so slot k belongs to submesh k.
                    slots.Add(primitive.TryGetProperty("material", out var mat) ? mat.GetInt32() : -1);
                    p++;
                }

                var mesh = new Mesh { name = m.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "mesh" + i };
                mesh.vertices = positions.ToArray();
                mesh.normals = normals.ToArray();
                mesh.uv = uvs.ToArray();
                if (skinned) mesh.boneWeights = weights.ToArray();
                mesh.SetSubMeshes(lists);
                meshes.Add(mesh);
                materials.Add(slots.ToArray());
                i++;
            }

            return (meshes.ToArray(), materials.ToArray());
        }

        private ModelNode[] Nodes()
        {
            var elements = Array(root, "nodes").ToArray();
            var nodes = new ModelNode[elements.Length];
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < elements.Length; i++)
            {
                var e = elements[i];
                // SetPaths joins names with slashes, so one inside a name would look like another
                // level: "Arm/L" becomes "Arm_L". An empty or missing name becomes "node" plus the
                // index.
                var nodeName = e.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } s ? s.Replace('/', '_') : "node" + i;
                var node = new ModelNode(nodeName, i);
                if (e.TryGetProperty("matrix", out var matrix))
                {
                    var f = Floats(matrix);
                    // Splits the mirrored matrix into parts: the fourth column is the position,
                    // and the length of each other column is the scale along that axis. Column (0,
                    // 2, 0) for y gives a scale of 2 and the direction (0, 1, 0).
                    var m = Mirror(ColumnMajor(f, 0));
                    node.LocalPosition = new Vector3(m.m03, m.m13, m.m23);
                    var sx = new Vector3(m.m00, m.m10, m.m20).magnitude;
                    var sy = new Vector3(m.m01, m.m11, m.m21).magnitude;
                    var sz = new Vector3(m.m02, m.m12, m.m22).magnitude;
                    node.LocalScale = new Vector3(sx, sy, sz);
                    // LookRotation wants directions, so the scale is divided out of the z and y
                    // columns; the x direction follows from those two.
                    node.LocalRotation = Quaternion.LookRotation(new Vector3(m.m02, m.m12, m.m22) / sz, new Vector3(m.m01, m.m11, m.m21) / sy);
                }
                else
                {
                    if (e.TryGetProperty("translation", out var t)) { var f = Floats(t); node.LocalPosition = new Vector3(-f[0], f[1], f[2]); }
                    // A mirror along x keeps the x part of a rotation and reverses y and z: a
                    // quarter turn about y, (0, 0.7071, 0, 0.7071), becomes (0, -0.7071, 0,
                    // 0.7071). Normalize removes rounding left in the file.
                    if (e.TryGetProperty("rotation", out var r)) { var f = Floats(r); node.LocalRotation = Quaternion.Normalize(new Quaternion(f[0], -f[1], -f[2], f[3])); }
                    // Scale needs no mirroring, since flipping x before and after it cancels out.
                    if (e.TryGetProperty("scale", out var sc)) { var f = Floats(sc); node.LocalScale = new Vector3(f[0], f[1], f[2]); }
                }

                if (e.TryGetProperty("mesh", out var mesh)) node.Mesh = mesh.GetInt32();
                if (e.TryGetProperty("skin", out var skin)) node.Skin = skin.GetInt32();
                node.Children = e.TryGetProperty("children", out var c) ? c.EnumerateArray().Select(x => x.GetInt32()).ToArray() : System.Array.Empty<int>();
                nodes[i] = node;
            }

            // Parents are set in a second pass because a child may come later in the array than
            // its parent.
            foreach (var node in nodes)
            {
                foreach (var child in node.Children)
                {
                    // Refuses an index outside the array, a node that already has a parent and a
                    // node listed as its own child, so Parent has a single value to hold.
                    if ((uint)child >= (uint)nodes.Length || nodes[child].Parent >= 0 || child == node.Index) throw Fail("nodes[" + node.Index + "].children", "the node tree is not a tree");
                    nodes[child].Parent = node.Index;
                }
            }

            return nodes;
        }

        private ModelSkin[] Skins(ModelNode[] nodes, Mesh[] meshes)
        {
            var skins = new List<ModelSkin>();
            var i = 0;
            foreach (var s in Array(root, "skins"))
            {
                var joints = s.GetProperty("joints").EnumerateArray().Select(j => j.GetInt32()).ToArray();
                foreach (var j in joints)
                {
                    if ((uint)j >= (uint)nodes.Length) throw Fail("skins[" + i + "].joints", "no node " + j);
                }

                var bind = new Matrix4x4[joints.Length];
                if (s.TryGetProperty("inverseBindMatrices", out var ibm))
                {
                    var f = Read(ibm.GetInt32(), 16);
                    // Joint k has its 16 floats at k * 16, so joint 2 starts at 32. They are
                    // mirrored like the nodes, or the bind pose and the node transforms would
                    // disagree.
                    for (var k = 0; k < joints.Length; k++) bind[k] = Mirror(ColumnMajor(f, k * 16));
                }
                else
                {
                    for (var k = 0; k < joints.Length; k++) bind[k] = Matrix4x4.identity;
                }

                // The bind poses travel with each mesh this skin poses.
                foreach (var node in nodes)
                {
                    if (node.Skin == i && (uint)node.Mesh < (uint)meshes.Length) meshes[node.Mesh].bindposes = bind;
                }

                skins.Add(new ModelSkin(joints));
                i++;
            }

            return skins.ToArray();
        }

        /// <summary>
        /// Takes the nodes of the chosen scene, or of scene 0 if none is chosen. A file without
        /// scenes uses the nodes that have no parent, which relies on Nodes having set Parent.
        /// </summary>
        private int[] Roots(ModelNode[] nodes)
        {
            if (root.TryGetProperty("scenes", out var scenes) && scenes.GetArrayLength() > 0)
            {
                var index = root.TryGetProperty("scene", out var sc) ? sc.GetInt32() : 0;
                var scene = scenes[index];
                return scene.TryGetProperty("nodes", out var list) ? list.EnumerateArray().Select(n => n.GetInt32()).ToArray() : System.Array.Empty<int>();
            }

            return nodes.Where(n => n.Parent < 0).Select(n => n.Index).ToArray();
        }

        /// <summary>
        /// Walks down from a root so that a parent's path is ready before its children's: Hips,
        /// Hips/Spine, Hips/Spine/Head. A root index outside the array fails at the lookup.
        /// </summary>
        private static void SetPaths(ModelNode[] nodes, int index, string parentPath)
        {
            var node = nodes[index];
            node.Path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
            foreach (var child in node.Children) SetPaths(nodes, child, node.Path);
        }

        private ModelClip[] Clips(ModelNode[] nodes)
        {
            var clips = new List<ModelClip>();
            var i = 0;
            foreach (var a in Array(root, "animations"))
            {
                var samplers = Array(a, "samplers").ToArray();
                var channels = new List<ModelChannel>();
                foreach (var c in Array(a, "channels"))
                {
                    var target = c.GetProperty("target");
                    if (!target.TryGetProperty("node", out var nodeIndex)) continue;
                    var path = target.GetProperty("path").GetString();
                    var kind = path switch
                    {
                        "translation" => ChannelTarget.Position,
                        "rotation" => ChannelTarget.Rotation,
                        "scale" => ChannelTarget.Scale,
                        _ => (ChannelTarget?)null,
                    };
                    if (kind is null) continue; // morph weights: nothing here draws morph targets
                    var sampler = samplers[c.GetProperty("sampler").GetInt32()];
                    // Linear is used both when the property is missing and when its text is not
                    // one of the two named.
                    var interpolation = sampler.TryGetProperty("interpolation", out var ip) ? ip.GetString() switch
                    {
                        "STEP" => ChannelInterpolation.Step,
                        "CUBICSPLINE" => ChannelInterpolation.CubicSpline,
                        _ => ChannelInterpolation.Linear,
                    } : ChannelInterpolation.Linear;
                    var times = Read(sampler.GetProperty("input").GetInt32(), 1);
                    var width = kind == ChannelTarget.Rotation ? 4 : 3;
                    var raw = Read(sampler.GetProperty("output").GetInt32(), width);
                    var values = new Vector4[raw.Length / width];
                    for (var k = 0; k < values.Length; k++)
                    {
                        var o = k * width;
                        // The same sign changes as in Nodes, so that a key equal to the rest pose
                        // gives the same transform. Spline tangents sit in the same array and are
                        // mirrored with the values.
                        values[k] = kind switch
                        {
                            ChannelTarget.Position => new Vector4(-raw[o], raw[o + 1], raw[o + 2], 0),
                            ChannelTarget.Rotation => new Vector4(raw[o], -raw[o + 1], -raw[o + 2], raw[o + 3]),
                            _ => new Vector4(raw[o], raw[o + 1], raw[o + 2], 0),
                        };
                    }

                    // A cubic spline stores three values per key, an in-tangent, the value and an
                    // out-tangent: 15 values belong to 5 times.
                    var keys = interpolation == ChannelInterpolation.CubicSpline ? values.Length / 3 : values.Length;
                    if (keys != times.Length) throw Fail("animations[" + i + "]", "a sampler has " + times.Length + " times but " + keys + " values");
                    channels.Add(new ModelChannel(nodes[nodeIndex.GetInt32()].Path, kind.Value, interpolation, times, values));
                }

                clips.Add(new ModelClip(a.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } s ? s : "clip" + i, channels.ToArray()));
                i++;
            }

            return clips.ToArray();
        }

        private Vector3[] Vec3(int accessor)
        {
            var f = Read(accessor, 3);
            var result = new Vector3[f.Length / 3];
            for (var i = 0; i < result.Length; i++) result[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
            return result;
        }

        /// <summary>An accessor's elements as floats, normalised integers scaled to 0..1 (or -1..1).</summary>
        private float[] Read(int accessorIndex, int width)
        {
            var at = "accessors[" + accessorIndex + "]";
            var accessor = root.GetProperty("accessors")[accessorIndex];
            var count = accessor.GetProperty("count").GetInt32();
            var type = accessor.GetProperty("type").GetString();
            var components = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT4" => 16, _ => throw Fail(at, "type " + type + " is not read") };
            // Callers step through the result by width, so another shape would be read misaligned.
            if (components != width) throw Fail(at, "expected " + width + " components, found " + type);
            if (accessor.TryGetProperty("sparse", out _)) throw Fail(at, "sparse accessors are not read");
            var componentType = accessor.GetProperty("componentType").GetInt32();
            var normalized = accessor.TryGetProperty("normalized", out var nz) && nz.GetBoolean();
            var size = componentType switch { 5120 or 5121 => 1, 5122 or 5123 => 2, 5125 or 5126 => 4, _ => throw Fail(at, "component type " + componentType + " is not read") };
            var result = new float[count * width];
            if (!accessor.TryGetProperty("bufferView", out var viewIndex)) return result; // all zeros, as the format says
            var view = root.GetProperty("bufferViews")[viewIndex.GetInt32()];
            var bytes = View(viewIndex.GetInt32());
            var offset = accessor.TryGetProperty("byteOffset", out var bo) ? bo.GetInt32() : 0;
            // Without a stride the elements are packed: three 4-byte floats give 12 bytes.
            var stride = view.TryGetProperty("byteStride", out var st) ? st.GetInt32() : size * width;
            // The last element needs only its own bytes, not a full stride: ten float VEC3 with
            // stride 32 need 9 * 32 + 12 = 300. The long cast keeps the product from overflowing.
            if (count > 0 && offset + (long)(count - 1) * stride + size * width > bytes.Length) throw Fail(at, "runs past its buffer view");
            for (var i = 0; i < count; i++)
            {
                var element = bytes.Slice(offset + i * stride);
                for (var c = 0; c < width; c++)
                {
                    var b = element.Slice(c * size);
                    // Unsigned bytes divide by 255, so 51 gives 0.2. Signed ones divide by 127,
                    // and since -128 would fall just under -1, Max holds it there. The last arm is
                    // 5125, the only type left after the check on size; it and floats ignore
                    // normalized.
                    result[i * width + c] = componentType switch
                    {
                        5126 => BinaryPrimitives.ReadSingleLittleEndian(b),
                        5121 => normalized ? b[0] / 255f : b[0],
                        5120 => normalized ? Math.Max((sbyte)b[0] / 127f, -1f) : (sbyte)b[0],
                        5123 => normalized ? BinaryPrimitives.ReadUInt16LittleEndian(b) / 65535f : BinaryPrimitives.ReadUInt16LittleEndian(b),
                        5122 => normalized ? Math.Max(BinaryPrimitives.ReadInt16LittleEndian(b) / 32767f, -1f) : BinaryPrimitives.ReadInt16LittleEndian(b),
                        _ => BinaryPrimitives.ReadUInt32LittleEndian(b),
                    };
                }
            }

            return result;
        }

        private ReadOnlySpan<byte> View(int index)
        {
            var view = root.GetProperty("bufferViews")[index];
            var buffer = buffers[view.GetProperty("buffer").GetInt32()];
            var offset = view.TryGetProperty("byteOffset", out var o) ? o.GetInt32() : 0;
            var length = view.GetProperty("byteLength").GetInt32();
            // Added as long, since the sum of two large ints could wrap round and pass the test.
            if (offset < 0 || length < 0 || offset + (long)length > buffer.Length) throw Fail("bufferViews[" + index + "]", "runs past its buffer");
            return buffer.AsSpan(offset, length);
        }

        private static float[] Floats(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();

        /// <summary>
        /// glTF writes matrices column by column, so elements 12 to 14 after o are the translation.
        /// The offset o lets one array hold several matrices.
        /// </summary>
        private static Matrix4x4 ColumnMajor(float[] f, int o) => new()
        {
            m00 = f[o], m10 = f[o + 1], m20 = f[o + 2], m30 = f[o + 3],
            m01 = f[o + 4], m11 = f[o + 5], m21 = f[o + 6], m31 = f[o + 7],
            m02 = f[o + 8], m12 = f[o + 9], m22 = f[o + 10], m32 = f[o + 11],
            m03 = f[o + 12], m13 = f[o + 13], m23 = f[o + 14], m33 = f[o + 15],
        };

        /// <summary>S M S with S the mirror along x: the same transform seen in the mirrored space.</summary>
        private static Matrix4x4 Mirror(Matrix4x4 m)
        {
            // Only entries in exactly one of row 0 and column 0 change sign; m00 would flip twice
            // and stays. A translation of 3 along x becomes -3.
            m.m01 = -m.m01; m.m02 = -m.m02; m.m03 = -m.m03;
            m.m10 = -m.m10; m.m20 = -m.m20; m.m30 = -m.m30;
            return m;
        }

        /// <summary>
        /// A missing property or one that is not an array gives an empty sequence, so optional
        /// sections need no test at the caller. The name hides System.Array in this class, which is
        /// why that one is written in full.
        /// </summary>
        private static IEnumerable<JsonElement> Array(JsonElement e, string property) =>
            e.TryGetProperty(property, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
        /// switch expressions.
        /// </summary>
        private InvalidDataException Fail(string at, string problem) => new("model \"" + name + "\" at " + at + ": " + problem);
    }
}
