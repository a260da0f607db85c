using Orvek.ModelMaker;

namespace Orvek.SampleArt;

/// <summary>
/// Everything of the sample world that is drawn rather than written: the map "m1" (64 x 48 cells,
/// 192 tiles and its small picture), the characters' and the dog's models, the sword, and the
/// pictures of the joystick, the map dots and the sparks. Written into a content folder before
/// the package is built, so none of it lives in the repository.
/// </summary>
public static class SampleArt
{
    public const string MapName = "m1";

    /// <summary>The measurements' large map: 64 x 64 tiles (256 x 256 cells) repeating a 16 x 16-tile meadow.</summary>
    public const string LargeMapName = "grid64";

    public static void WriteLargeMap(string contentFolder) =>
        MapArt.WriteRepeating(contentFolder, LargeMapName, new Terrain(64, 64, seed: 3), 256, 256);

    public static void WriteInto(string contentFolder)
    {
        MapArt.Write(contentFolder, MapName, new Terrain(64, 48));

        var models = Path.Combine(contentFolder, "models");
        Directory.CreateDirectory(models);
        (string Name, Humanoid.Look Look)[] looks =
        [
            ("hero", new((236, 196, 160), (92, 58, 32), (48, 98, 176), (60, 56, 70), (74, 48, 30), (150, 110, 50), (170, 40, 40), Cape: true)),
            ("villager", new((226, 184, 148), (40, 32, 28), (170, 130, 70), (90, 76, 60), (60, 44, 32), (110, 80, 50), (0, 0, 0))),
            ("merchant", new((200, 150, 110), (140, 140, 150), (120, 50, 110), (50, 50, 60), (40, 30, 26), (200, 170, 60), (0, 0, 0))),
            ("guard", new((220, 178, 140), (60, 40, 20), (140, 30, 30), (70, 70, 78), (40, 40, 44), (90, 70, 40), (0, 0, 0), Helmet: true)),
        ];
        foreach (var (name, look) in looks) File.WriteAllBytes(Path.Combine(models, name + ".glb"), Humanoid.Glb(look));
        File.WriteAllBytes(Path.Combine(models, "dog.glb"), Humanoid.DogGlb((196, 140, 80), (246, 236, 220)));
        File.WriteAllBytes(Path.Combine(models, "sword.glb"), Humanoid.SwordGlb());

        var ui = Path.Combine(contentFolder, "ui");
        Directory.CreateDirectory(ui);
        File.WriteAllBytes(Path.Combine(ui, "joy_base.png"), Pictures.Disc(200, (20, 28, 40, 90), (230, 236, 246, 170), 5));
        File.WriteAllBytes(Path.Combine(ui, "joy_knob.png"), Pictures.Disc(100, (226, 232, 244, 235), (60, 70, 92, 255), 4, shaded: true));
        File.WriteAllBytes(Path.Combine(ui, "joy_thumb.png"), Pictures.Arrow(24, 40));

        var fx = Path.Combine(contentFolder, "fx");
        Directory.CreateDirectory(fx);
        File.WriteAllBytes(Path.Combine(fx, "dot.png"), Pictures.Disc(32, (255, 255, 255, 255), (20, 20, 20, 255), 3));
        File.WriteAllBytes(Path.Combine(fx, "spark.png"), Pictures.Glow(32));
    }
}
