using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Vector2 = Orvek.Engine.Mathematics.Vector2;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// The sample's world as a player meets it, in a real window on the (virtual) screen: everything
/// the bundle made is read back from the scene and the UI it built.
/// </summary>
[Collection("EndToEnd")]
public sealed class WorldEndToEndTests
{
    // Tiles in the window around the camera: 9 columns by 5 rows at the sample's camera size.
    private const int TileWindow = 45;

    [Fact]
    public async Task The_player_walks_where_the_stick_points_the_tiles_stream_along_a_click_shows_a_character_in_the_UI_and_the_skill_plays()
    {
        await using var bed = await SampleBed.CreateAsync();
        var hand = new PointerHand();
        var step = Step.Loading;
        var frames = 0;
        // The game's clock when the step began: how far the player walks and the sparks fly goes by it, not by frames, whose length a busy machine changes.
        var stepStart = 0.0;
        Vector2Cell startCell = default, endCell = default;
        Vector3 startDot = default, endDot = default;
        string[] minimapDraws = [];
        HashSet<string> startTiles = [], endTiles = [];
        var mostTiles = 0;
        var mostTileObjects = 0;
        string? picked = null, cardName = null, shownModel = null, start = null, walked = null, shown = null, skill = null;
        var portraitPixels = 0;
        var sparks = 0;
        var effectPasses = 0;
        float manaTarget = 1;
        var effectGone = false;
        double? burstSeen = null;

        var run = GameRun.Run(bed.SettingsPath, bed.DataFolder, frame =>
        {
            hand.Step(frame);
            frames++;
            var stepSeconds = frame.GameSeconds - stepStart;
            var hero = SceneObject.Find("MapView/entity_layer/role_hero");
            var hud = UiRoot.inst.GetChild("hud") as UiComponent;
            if (step > Step.Loading)
            {
                mostTiles = Math.Max(mostTiles, ShownTiles().Count);
                mostTileObjects = Math.Max(mostTileObjects, TileObjects());
            }

            switch (step)
            {
                case Step.Loading:
                    // Ready once the scripts built the HUD and the joystick, the tiles around the player show, and
                    // the update screen, whose background stays over the bottom of the root for a while, is gone.
                    if (hero is null || hud?.GetChild("orbs") is null || UiRoot.inst.GetChild("joy") is null || ShownTiles().Count < 30 || frame.UpdateScreen is not null) return;
                    startCell = CellOf(hero);
                    startDot = PlayerDot()!.Transform.LocalPosition;
                    startTiles = ShownTiles();
                    start = frame.Capture("world-start");
                    // Press inside the joystick's area, then drag straight right.
                    hand.MoveTo(new Vector2(200, 560));
                    hand.Press();
                    Next(Step.Dragging);
                    return;
                case Step.Dragging:
                    if (frames <= 10)
                    {
                        hand.MoveTo(new Vector2(200 + frames * 15, 560));
                        return;
                    }

                    if (walked is null && stepSeconds >= 2.6) walked = frame.Capture("world-walking");
                    if (stepSeconds < 5.3) return;
                    hand.Release();
                    Next(Step.Stopping);
                    return;
                case Step.Stopping:
                    // The last step finishes its cell after the stick lets go.
                    if (stepSeconds < 0.9) return;
                    endCell = CellOf(hero!);
                    endDot = PlayerDot()!.Transform.LocalPosition;
                    // What the minimap's camera draws: its own rig, the player's dot among it.
                    var minimap = SceneObject.Find("smallmap_rig/Camera")!.GetComponent<Camera>()!;
                    minimapDraws = EngineRuntime.Current.Rendering.Collect(minimap).Renderers
                        .Select(r => r.SceneObject!).Select(o => o == PlayerDot() ? "player's dot" : Layers.LayerToName(o.Layer)).Distinct().Order(StringComparer.Ordinal).ToArray();
                    endTiles = ShownTiles();
                    if (OnScreenCharacter() is not { } target) return;
                    picked = target.Object.Name;
                    hand.MoveToPixel(target.Pixel);
                    hand.Press();
                    Next(Step.Picking);
                    return;
                case Step.Picking:
                    if (frames == 3) hand.Release();
                    var card = hud!.GetChild("card") as UiComponent;
                    var model = SceneObject.Find("UIModel/Model")?.Transform is { ChildCount: > 0 } root ? root.GetChild(0).SceneObject : null;
                    // The model shows once the display has waited its 30 ms and activated it.
                    if (card is not { visible: true } || model is not { ActiveInHierarchy: true }) return;
                    if (frames < 20) return;
                    cardName = card.GetChild("name")!.asTextField!.text;
                    shownModel = model.Name;
                    shown = frame.Capture("world-picked");
                    portraitPixels = -1;
                    Next(Step.Skill);
                    return;
                case Step.Skill:
                    if (frames == 1)
                    {
                        // The picture of the frame before, with the card open: the studio's model in it.
                        portraitPixels = ModelPixels(shown!, (UiComponent)hud!.GetChild("card")!);
                        hand.MoveTo(PointerHand.CentreOf(hud.GetChild("skill")!));
                        hand.Press();
                        return;
                    }

                    if (frames == 3) hand.Release();
                    if (SceneObject.Find("MapView/entity_layer/fx_burst") is { } burst)
                    {
                        sparks = Math.Max(sparks, burst.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount));
                        effectPasses = Math.Max(effectPasses, ScreenEffectStack.Current.LastFrame.Count);
                        manaTarget = SceneObject.Find("hud_orbs")!.GetComponent<SetHpMp>()!.OrbFill_Mp!.Fill;
                        // A moment on, the sparks have flown out of the burst.
                        burstSeen ??= frame.GameSeconds;
                        if (skill is null && sparks > 10 && frame.GameSeconds - burstSeen >= 0.18) skill = frame.Capture("world-skill");
                        return;
                    }

                    // Gone again once the effect's time is up.
                    if (skill is not null)
                    {
                        effectGone = true;
                        frame.CloseAfter(2);
                        Next(Step.Done);
                    }

                    return;
            }

            void Next(Step next)
            {
                step = next;
                frames = 0;
                stepStart = frame.GameSeconds;
            }
        }, limitGameSeconds: 90);

        Assert.False(run.TimedOut, "the world stopped at " + step + ", " + run.Where());
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Lines(Orvek.Engine.Core.LogSeverity.Error).Concat(run.Lines(Orvek.Engine.Core.LogSeverity.Exception)));
        Assert.All(new[] { start, walked, shown, skill }, path => Assert.True(File.Exists(path)));

        // The stick pointed right: the player went right along its row, and so did its dot.
        Assert.True(endCell.X - startCell.X >= 4, "the player walked from " + startCell + " to " + endCell);
        Assert.InRange(endCell.Y - startCell.Y, -2, 2);
        Assert.True(endDot.x > startDot.x + 4 * 8 - 1, "the minimap dot went from " + startDot + " to " + endDot);
        Assert.Equal(["SmallMap", "player's dot"], minimapDraws);

        // Tiles came into the window ahead of the player and left it behind; never more than the window showed at once.
        Assert.NotEmpty(endTiles.Except(startTiles));
        Assert.NotEmpty(startTiles.Except(endTiles));
        Assert.InRange(mostTiles, 30, TileWindow);
        Assert.InRange(mostTileObjects, 30, TileWindow + 28);

        // The click picked the character under the pointer, and the card shows its model.
        var kind = picked!.Replace("role_", "", StringComparison.Ordinal);
        Assert.Equal("show_" + kind, shownModel);
        Assert.Equal(new Dictionary<string, string> { ["villager"] = "村民", ["merchant"] = "商人", ["guard"] = "卫兵" }[kind], cardName);
        Assert.True(portraitPixels > 300, "the portrait shows " + portraitPixels + " pixels of a model");

        // The skill: sparks at the player, the screen shaken through the effect stack, mana spent, the effect gone after its time.
        Assert.True(sparks > 10, sparks + " sparks");
        Assert.True(effectPasses > 0);
        Assert.True(manaTarget < 1);
        Assert.True(effectGone);
    }

    private enum Step { Loading, Dragging, Stopping, Picking, Skill, Done }

    private readonly record struct Vector2Cell(int X, int Y);

    private static Vector2Cell CellOf(SceneObject entity)
    {
        var p = entity.Transform.Position;
        return new((int)MathF.Floor(MathF.Abs(p.x)), (int)MathF.Floor(MathF.Abs(p.y)));
    }

    private static Transform MapLayer => SceneObject.Find("MapView/map_layer")!.Transform;

    /// <summary>The tiles that show a picture now, by name ("row_column").</summary>
    private static HashSet<string> ShownTiles()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var layer = MapLayer;
        for (var i = 0; i < layer.ChildCount; i++)
        {
            var tile = layer.GetChild(i).SceneObject!;
            if (tile.ActiveSelf && tile.GetComponent<MeshRenderer>() is { enabled: true, sharedMaterial.mainTexture.IsAlive: true }) names.Add(tile.Name);
        }

        return names;
    }

    private static int TileObjects() => MapLayer.ChildCount;

    private static SceneObject? PlayerDot()
    {
        var rig = SceneObject.Find("smallmap_rig")!.Transform;
        for (var i = 0; i < rig.ChildCount; i++)
        {
            if (rig.GetChild(i).SceneObject!.Name.StartsWith("smallmap_bai", StringComparison.Ordinal)) return rig.GetChild(i).SceneObject;
        }

        return null;
    }

    /// <summary>
    /// Someone other than the player, well inside the picture, where a touch reaches the world rather than the HUD,
    /// and clear of the player, with the window pixel of their middle; the nearest to the player when several are.
    /// Anywhere on the screen: the others walk at random, so a small part of it can stay empty for a long time.
    /// </summary>
    private static (SceneObject Object, Vector2 Pixel)? OnScreenCharacter()
    {
        var camera = Camera.main!;
        var layer = SceneObject.Find("MapView/entity_layer")!.Transform;
        var hero = layer.Find("role_hero") is { } h ? camera.WorldToScreenPoint(h.Position + new Vector3(0, 0.6f, -0.75f)) : default;
        (SceneObject Object, Vector2 Pixel)? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < layer.ChildCount; i++)
        {
            var character = layer.GetChild(i).SceneObject!;
            if (!character.Name.StartsWith("role_", StringComparison.Ordinal) || character.Name == "role_hero") continue;
            var pixel = camera.WorldToScreenPoint(character.Transform.Position + new Vector3(0, 0.6f, -0.75f));
            if (pixel.x < 60 || pixel.y < 60 || pixel.x > camera.pixelWidth - 60 || pixel.y > camera.pixelHeight - 60) continue;
            var distance = MathF.Sqrt((pixel.x - hero.x) * (pixel.x - hero.x) + (pixel.y - hero.y) * (pixel.y - hero.y));
            if (distance < 100 || distance >= bestDistance || !ReachesTheWorld(pixel.x, pixel.y)) continue;
            best = (character, new Vector2(pixel.x, pixel.y));
            bestDistance = distance;
        }

        return best;
    }

    /// <summary>Whether a touch at this window pixel (bottom-left origin) and around it passes the HUD.</summary>
    private static bool ReachesTheWorld(float x, float y)
    {
        var stage = Stage.inst;
        for (var dx = -30; dx <= 30; dx += 30)
        {
            for (var dy = -30; dy <= 30; dy += 30)
            {
                if (stage.HitTest(x + dx, stage.height - (y + dy)) is not null) return false;
            }
        }

        return true;
    }

    /// <summary>Pixels of the card's portrait that differ clearly from the card's plain background.</summary>
    private static int ModelPixels(string screenshot, UiComponent card)
    {
        var picture = Orvek.Engine.Backend.ImageCodec.Decode(File.ReadAllBytes(screenshot), "png");
        var portrait = card.GetChild("portrait")!;
        var topLeft = portrait.LocalToGlobal(new Vector2(0, 0));
        (int R, int G, int B) At(int x, int y)
        {
            var i = (y * picture.Width + x) * 4;
            return (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]);
        }

        var background = At((int)topLeft.x + 2, (int)topLeft.y + 2);
        var count = 0;
        for (var y = 0; y < (int)portrait.height; y += 2)
        {
            for (var x = 0; x < (int)portrait.width; x += 2)
            {
                var c = At((int)topLeft.x + x, (int)topLeft.y + y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60) count++;
            }
        }

        return count;
    }
}
