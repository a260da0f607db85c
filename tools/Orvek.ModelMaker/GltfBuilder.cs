using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Orvek.ModelMaker;

/// <summary>Collects the binary buffer, views and accessors of one glTF file and packs it as a .glb.</summary>
public sealed class GltfBuilder
{
    private readonly MemoryStream bin = new();

    public JsonArray Views { get; } = new();

    public JsonArray Accessors { get; } = new();

    public int View(byte[] bytes, int? target = null)
    {
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = bytes.Length };
        if (target is { } t) view["target"] = t;
        bin.Write(bytes);
        Views.Add(view);
        return Views.Count - 1;
    }

    /// <summary>Floats of <paramref name="width"/> components each; positions want their bounds.</summary>
    public int Floats(float[] values, string type, int width, bool bounds = false)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        var a = new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = 5126, ["count"] = values.Length / width, ["type"] = type };
        if (bounds)
        {
            var min = new JsonArray();
            var max = new JsonArray();
            for (var c = 0; c < width; c++)
            {
                var column = values.Where((_, i) => i % width == c).ToArray();
                min.Add(column.Min());
                max.Add(column.Max());
            }

            a["min"] = min;
            a["max"] = max;
        }

        Accessors.Add(a);
        return Accessors.Count - 1;
    }

    public int Indices(ushort[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), values[i]);
        Accessors.Add(new JsonObject { ["bufferView"] = View(bytes, 34963), ["componentType"] = 5123, ["count"] = values.Length, ["type"] = "SCALAR" });
        return Accessors.Count - 1;
    }

    /// <summary>Four joint indices a vertex, as unsigned bytes.</summary>
    public int Joints(byte[] values)
    {
        Accessors.Add(new JsonObject { ["bufferView"] = View(values), ["componentType"] = 5121, ["count"] = values.Length / 4, ["type"] = "VEC4" });
        return Accessors.Count - 1;
    }

    /// <summary>Puts the views, accessors and the one buffer into <paramref name="json"/> and packs both chunks.</summary>
    public byte[] Glb(JsonObject json) => Pack(json, Finish(json));

    /// <summary>
    /// Puts the views, accessors and the one buffer into <paramref name="json"/> and gives the buffer's bytes;
    /// a buffer kept in a file of its own is named by <paramref name="uri"/>.
    /// </summary>
    public byte[] Finish(JsonObject json, string? uri = null)
    {
        json["accessors"] = Accessors;
        json["bufferViews"] = Views;
        var buffer = new JsonObject { ["byteLength"] = bin.Length };
        if (uri is not null) buffer["uri"] = uri;
        json["buffers"] = new JsonArray { buffer };
        return bin.ToArray();
    }

    /// <summary>The binary container: a header, the JSON chunk padded with spaces, the data chunk padded with zeros.</summary>
    public static byte[] Pack(JsonObject json, byte[] data)
    {
        var jsonBytes = Encoding.UTF8.GetBytes(json.ToJsonString());
        var jsonLength = (jsonBytes.Length + 3) & ~3;
        var binLength = (data.Length + 3) & ~3;
        var glb = new byte[12 + 8 + jsonLength + 8 + binLength];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
        jsonBytes.CopyTo(glb, 20);
        glb.AsSpan(20 + jsonBytes.Length, jsonLength - jsonBytes.Length).Fill((byte)' ');
        var at = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at), (uint)binLength);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at + 4), 0x004E4942);
        data.CopyTo(glb, at + 8);
        return glb;
    }
}
