namespace Orvek.Engine.Core;

/// <summary>The 32 scene layers by name, and masks over them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain2D = 8;
    public const int Entity = 9;
    public const int Effect = 10;
    /// <summary>The minimap rig and its dots: only the minimap's camera draws them, and it draws nothing else.</summary>
    public const int SmallMap = 11;

    /// <summary>Mask of no layer.</summary>
    public const int Nothing = 0;

    /// <summary>Mask of every layer.</summary>
    public const int Everything = ~0;

    private static readonly string[] Names = BuildNames();

    /// <summary>Layer number for a name; -1 for a name no layer has.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Name of a layer; empty for unnamed or out-of-range numbers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>Mask of the named layers; "Nothing" adds no layer, "Everything" every one, unknown names none.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = Nothing;
        foreach (var name in names)
        {
            if (name == "Everything")
            {
                mask = Everything;
                continue;
            }

            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Terrain2D] = "2DTerrain";
        names[Entity] = "Entity";
        names[Effect] = "Effect";
        names[SmallMap] = "SmallMap";
        return names;
    }
}
