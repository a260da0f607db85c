/*
 * Runs short JavaScript snippets through one ScriptScope per test and checks from C# what became
 * of the engine objects. A test builds its rig in C# first, then a snippet looks the objects up by
 * name and stores them on globalThis, so later Run calls in the same test reach the same
 * instances. Snippets often join several values with '|', which lets one returned string carry
 * several checks. ErrorOf serves the calls that must fail: "invalid arguments to ..." marks a
 * refused argument list, "c# exception:" a call that got through and then threw.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>The shadow rig, clickable objects and the orb driver as the scripts drive them, from real V8.</summary>
public sealed class ShadowPickingBindingTests : IDisposable
{
    private readonly ScriptScope scope = new();

    public void Dispose() => scope.Dispose();

    private object? Run(string code) => scope.Run(code);

    [Fact]
    public void Scripts_make_bare_components_and_switch_the_rig_in_its_two_forms_only()
    {
        // A component made with new in a script belongs to no scene object, so its SceneObject
        // reads as null and the fields hold their defaults.
        Assert.Equal("2048|2048|true|true|true", Run("""
            const s = new host.ProjectorShadow();
            [s.renderTexWidth, s.renderTexHeight, s.SceneObject === null, new host.ObjectOnClick().onClick === null,
             new host.SetHpMp().OrbFill_Hp === null].join('|')
            """));

        var rig = new SceneObject("rig");
        var shadow = rig.AddComponent<ProjectorShadow>();
        shadow.shadowCamera = rig.AddComponent<Camera>();
        shadow.projector = rig.AddComponent<Projector>();
        shadow.projector.material = new Material("Shadow/Projector");
        new SceneObject("entities");
        Run("""
            globalThis.shadow = host.Orvek.Engine.Core.SceneObject.Find('rig').GetComponent(host.ProjectorShadow);
            globalThis.layer = host.Orvek.Engine.Core.SceneObject.Find('entities').Transform;
            """);

        // These are the accepted forms: a boolean alone, or a boolean with null, undefined or a
        // Transform. The last call passes true, which is why the camera must end up enabled after
        // two switches to false.
        Run("shadow.EnableShadow(false); shadow.EnableShadow(true, null); shadow.EnableShadow(false, undefined); shadow.EnableShadow(true, layer)");
        Assert.True(shadow.shadowCamera.enabled);
        // One wrong form per rule: no argument, a number for the boolean, a number for the layer,
        // and one argument too many.
        foreach (var form in new[] { "shadow.EnableShadow()", "shadow.EnableShadow(1)", "shadow.EnableShadow(true, 3)", "shadow.EnableShadow(true, layer, 1)" })
        {
            Assert.Equal("invalid arguments to EnableShadow", scope.ErrorOf(form));
        }

        // The fraction of 512.9 is dropped, not rounded up to 513, and the projector's aspect
        // ratio becomes 512 / 256 = 2.
        Run("shadow.CreateRenderTexture(512.9, 256, 1); shadow.UpdatePosition(new host.Orvek.Engine.Mathematics.Vector3(1, 2, 3))");
        Assert.Equal((512, 256, 2f), (shadow.renderTexWidth, shadow.shadowCamera.targetTexture!.height, shadow.projector.aspectRatio));
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.Position);
        // The argument list is valid here, so the failure comes from the component itself, which
        // has neither camera nor projector.
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.ProjectorShadow().EnableShadow(true)"));
    }

    [Fact]
    public void The_plane_holder_logs_and_keeps_its_plane()
    {
        using var console = new ConsoleCapture();
        // The snippet's last expression is its result, so the cast receives the very component the
        // script made.
        var holder = (roleshadowctral)Run("""
            globalThis.holder = new host.roleshadowctral();
            holder.SetPlane(new host.Orvek.Engine.Core.SceneObject('plane'));
            holder
            """)!;
        Assert.Equal("plane", holder.Plane!.Name);
        Assert.Equal([("log", "SetPlane")], console.Lines);

        // Null is a valid plane: it clears the holder and is logged like any other call, giving
        // the second line.
        Run("holder.SetPlane(null)");
        Assert.Null(holder.Plane);
        Assert.Equal([("log", "SetPlane"), ("log", "SetPlane")], console.Lines);
    }

    [Fact]
    public void A_script_callback_hears_the_clicked_object_through_the_raycast()
    {
        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        var target = new SceneObject("npc");
        target.AddComponent<BoxCollider>();
        target.AddComponent<ObjectOnClick>();
        // The box sits at the origin, straight ahead of the camera at z = -10, so the screen point
        // of the origin is where a ray must hit it.
        var centre = camera.WorldToScreenPoint(Vector3.zero);
        scope.Engine.Input.PointerPosition = new Vector2(centre.x, centre.y);
        scope.Engine.Step();

        // Array elements are evaluated left to right, so heard.join() runs after GameRaycast and
        // already includes the callback's entry.
        Assert.Equal("true|npc", Run("""
            globalThis.clickable = host.Orvek.Engine.Core.SceneObject.Find('npc').GetComponent(host.ObjectOnClick);
            globalThis.heard = [];
            clickable.onClick = go => heard.push(go.Name);
            [host.ObjectOnClick.GameRaycast(), heard.join()].join('|')
            """));
        // A direct OnClick reaches the same callback without a raycast and adds the second "npc".
        Assert.Equal("npc,npc", Run("clickable.OnClick(); heard.join()"));
    }

    [Fact]
    public void Scripts_hand_values_to_the_orbs_and_a_driver_without_orbs_fails_to_them()
    {
        var root = new SceneObject("orbs");
        // The root stays inactive while the driver is added and given its two orbs, so the driver
        // wakes with Hp and Mp already set.
        root.SetActive(false);
        var driver = root.AddComponent<SetHpMp>();
        var hp = new SceneObject("hp");
        hp.AddComponent<MeshRenderer>().sharedMaterial = new Material("Orb");
        var mp = new SceneObject("mp");
        mp.AddComponent<MeshRenderer>().sharedMaterial = new Material("Orb");
        var hpFill = hp.AddComponent<OrbFill>();
        var mpFill = mp.AddComponent<OrbFill>();
        driver.Hp = hp.Transform;
        driver.Mp = mp.Transform;
        root.SetActive(true);

        Run("""
            globalThis.driver = host.Orvek.Engine.Core.SceneObject.Find('orbs').GetComponent(host.SetHpMp);
            driver.UpdateHpMp(0.25, 0.5);
            driver.UpdataHp(0.75);
            """);
        // UpdataHp replaced the 0.25 of the first call with 0.75 and left the other orb at 0.5.
        Assert.Equal((0.75f, 0.5f), (hpFill.Fill, mpFill.Fill));
        Assert.Equal("hp", Run("driver.Hp.Name"));
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.SetHpMp().UpdateMp(1)"));
    }
}
