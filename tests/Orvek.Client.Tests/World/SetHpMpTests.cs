/*
 * Tests SetHpMp, which passes health and mana values on to two OrbFill components. The component
 * looks the fills up once, at creation, from the Hp and Mp transforms, health first; later updates
 * write to the stored references. The Driver helper builds the object with either orb left out,
 * which shows how far creation and updates get before they fail.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

public sealed class SetHpMpTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Values_go_to_the_fills_found_at_creation_each_update_touching_only_its_orb()
    {
        var (driver, hp, mp) = Driver(withHp: true, withMp: true);
        Assert.Same(hp, driver.OrbFill_Hp);
        Assert.Same(mp, driver.OrbFill_Mp);

        // Values are passed on unclamped: 2 and -1 further down arrive in Fill as they are.
        driver.UpdateHpMp(0.25f, 0.5f);
        Assert.Equal((0.25f, 0.5f), (hp!.Fill, mp!.Fill));
        driver.UpdataHp(2f);
        Assert.Equal((2f, 0.5f), (hp.Fill, mp.Fill));
        driver.UpdateMp(-1f);
        Assert.Equal((2f, -1f), (hp.Fill, mp.Fill));

        // The lookup is made once: a new orb object is not searched.
        driver.Hp = new SceneObject("other").Transform;
        Assert.Same(hp, driver.OrbFill_Hp);
    }

    [Fact]
    public void A_missing_mana_orb_is_reported_at_creation_and_fails_its_updates_after_the_health_value()
    {
        // The exception raised during creation is not thrown to the code that activates the object
        // but written to the console, so it has to be captured to be checked.
        using var console = new ConsoleCapture();
        var (driver, hp, _) = Driver(withHp: true, withMp: false);
        Assert.Contains(console.Lines, l => l.Text.Contains("NullReferenceException", StringComparison.Ordinal));
        Assert.Same(hp, driver.OrbFill_Hp);
        Assert.Null(driver.OrbFill_Mp);

        // The health value is written before the missing mana fill throws, so a failed call still
        // changes the health orb.
        Assert.Throws<NullReferenceException>(() => driver.UpdateHpMp(0.3f, 0.6f));
        Assert.Equal(0.3f, hp!.Fill);
        Assert.Throws<NullReferenceException>(() => driver.UpdateMp(0.6f));
    }

    [Fact]
    public void A_missing_health_orb_stops_creation_before_either_lookup()
    {
        using var console = new ConsoleCapture();
        var (driver, _, _) = Driver(withHp: false, withMp: true);
        // The mana orb exists here, yet its fill is null too: the failure on health ends creation
        // before mana is looked up.
        Assert.Null(driver.OrbFill_Hp);
        Assert.Null(driver.OrbFill_Mp);
    }

    private static (SetHpMp Driver, OrbFill? Hp, OrbFill? Mp) Driver(bool withHp, bool withMp)
    {
        var root = new SceneObject("orbs");
        // Creation waits until the root is activated, which gives the helper time to set Hp and
        // Mp; on an active object the lookup would find both null.
        root.SetActive(false);
        var driver = root.AddComponent<SetHpMp>();
        var hp = withHp ? Orb("hp") : null;
        var mp = withMp ? Orb("mp") : null;
        driver.Hp = hp?.Transform;
        driver.Mp = mp?.Transform;
        root.SetActive(true);
        return (driver, hp, mp);
    }

    private static OrbFill Orb(string name)
    {
        var orb = new SceneObject(name);
        orb.AddComponent<MeshRenderer>().sharedMaterial = new Material("Orb");
        return orb.AddComponent<OrbFill>();
    }
}
