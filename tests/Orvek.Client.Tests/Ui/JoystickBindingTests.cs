/*
 * Checks that scripts can build and use a JoystickModule themselves, over a view they create from
 * the "Joy" package. The constructor prepares the script scope, the package loader and the stage
 * size, in which the view's coordinates hold. Touches are then sent to the stage from C#, and the
 * script's own listeners record what they hear.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

public sealed class JoystickBindingTests : IDisposable
{
    private readonly ScriptScope scope;
    private readonly JoyPackageFixture package;

    public JoystickBindingTests()
    {
        scope = new ScriptScope();
        package = new JoyPackageFixture();
        Stage.inst.SetSize(1920, 1080);
        // Comes after the fixture, whose loader supplies the package's JSON.
        UIPackage.AddPackage("Joy");
    }

    public void Dispose()
    {
        package.Dispose();
        scope.Dispose();
    }

    [Fact]
    public void Scripts_build_a_stick_over_their_own_view_start_it_from_elsewhere_and_hear_its_events()
    {
        // The radius is set to 50.7 and reads back as 50, so the fraction is dropped. Trigger is
        // hooked to the stage itself, since a drag is to start outside the touch area.
        scope.Run("""
            const ui = host.Orvek.Engine.Ui;
            const view = ui.UIPackage.CreateObject('Joy', 'Joy');
            ui.UiRoot.inst.AddChild(view);
            globalThis.stick = new host.OrvekTS.JoystickModule(view);
            globalThis.heard = [];
            stick.radius = 50.7;
            stick.onMove.Add(c => heard.push(Math.round(c.data)));
            stick.onEnd.Add(() => heard.push('end'));
            ui.Stage.inst.onTouchBegin.Add(c => stick.Trigger(c));
            """);

        Stage.inst.HandleTouchBegin(0, 1500f, 200f);
        Stage.inst.HandleTouchMove(0, 1500f, 300f);
        Stage.inst.HandleTouchEnd(0, 1500f, 300f);

        // The drag starts clamped to the touch area's corner (960, 540), so the first step is
        // measured from there: atan2(300 - 540, 1500 - 960) is about -24 degrees.
        Assert.Equal("50|onMove|onEnd|-24,end", scope.Run("[stick.radius, stick.onMove.type, stick.onEnd.type, heard.join(',')].join('|')"));
    }

    [Fact]
    public void The_constructor_takes_only_a_component()
    {
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.OrvekTS.JoystickModule(new host.Orvek.Engine.Ui.UiImage())"));
        // Being a component is not enough: an empty one lacks the joystick's named children and is
        // refused too.
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.OrvekTS.JoystickModule(new host.Orvek.Engine.Ui.UiComponent())"));
    }
}
