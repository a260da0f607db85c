/*
 * Runs scripts in a ScriptScope against the host's UI types and compares what they return or draw.
 * The overlay test goes through state that FPSWidget shares across instances, so it resets that
 * state before and after. The other tests join several findings into one string, so a single
 * assertion covers them in order.
 */
using Orvek.Engine.Ui;
using Orvek.Client.Tests.Framework.Scripts;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class UiBindingTests : IDisposable
{
    private readonly ScriptScope _scope;

    public UiBindingTests()
    {
        _scope = new ScriptScope();
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>
    /// Gives back the value of the script's last expression, which is why the scripts end in a bare
    /// string or join.
    /// </summary>
    private object? Run(string code) => _scope.Run(code);

    [Fact]
    public void A_script_record_is_kept_only_while_an_overlay_exists_and_then_shows_its_rate()
    {
        FPSWidget.ResetShared();
        Stage.inst.SetSize(1920, 1080);
        using var driver = UiStageDriver.Install(_scope.Engine.Runtime);
        try
        {
            // No overlay exists yet, so this record must be dropped and must not turn up in the
            // drawn texts below.
            Run("host.FPSWidget.SetRecord('early', 5)");
            new Orvek.Engine.Core.SceneObject("Boot").AddComponent<FPSWidget>();
            // At two per step, the expected 120.0 corresponds to 60 steps a second, so 70 steps
            // run a little over one second.
            for (var i = 0; i < 70; i++)
            {
                _scope.Engine.Step();
                Run("host.FPSWidget.SetRecord('draw', 2)");
            }

            _scope.Engine.Step();
            var texts = OverlayGui.drawList.Commands.ToArray()
                .Where(c => c.Kind == Orvek.Engine.Rendering.DrawCommandKind.Text).Select(c => c.TextSpan.ToString()).ToArray();
            Assert.Contains("draw:120.0", texts);
            Assert.DoesNotContain(texts, t => t.StartsWith("early", StringComparison.Ordinal));
        }
        finally
        {
            FPSWidget.ResetShared();
        }
    }

    [Fact]
    public void Scripts_build_a_tree_and_replace_handlers_with_set()
    {
        // Set drops the handler that Add attached, so the call with 7 records only "only 7". The
        // final true shows that the button is on stage through its parent panel.
        var result = Run("""
            const ui = host.Orvek.Engine.Ui;
            const panel = new ui.UiComponent();
            const btn = new ui.UiButton();
            btn.name = 'ok';
            btn.title = '确定';
            panel.AddChild(btn);
            host.Orvek.Engine.Ui.UiRoot.inst.AddChild(panel);
            const seen = [];
            btn.onClick.Add(c => seen.push('first ' + c.data));
            btn.onClick.Set(c => seen.push('only ' + c.data));
            panel.GetChild('ok').onClick.Call(7);
            seen.join(',') + '|' + panel.GetChild('ok').asButton.title + '|' + panel.numChildren + '|' + btn.onStage;
            """);
        Assert.Equal("only 7|确定|1|true", result);
    }

    [Fact]
    public void Layer_registry_records_and_their_checked_constructor()
    {
        // The first record leaves out the optional arguments. The second passes the opposite of
        // each flag's default, so a swapped or ignored argument would show.
        Assert.Equal("null,false,true,false|x,true,false,true", Run("""
            const a = new host.OrvekTS.UIInfo('bag', 2, true);
            const b = new host.OrvekTS.UIInfo(null, 3, false, 'x', true, false, true);
            [String(a.args1), a.isTsView, a.isOpening, a.isClose].join(',') + '|' + [b.args1, b.isTsView, b.isOpening, b.isClose].join(',');
            """));
        // Two arguments are one short of the shortest form.
        Assert.Equal("invalid arguments to OrvekTS.UIInfo constructor",
            Run("try { new host.OrvekTS.UIInfo('bag', 2); 'no error' } catch (e) { e.message }"));
        // Here the exception is thrown by the C# method itself, and it reaches the script under
        // this prefix.
        Assert.StartsWith("c# exception:", (string)Run("try { host.FPSWidget.SetRecord(null, 2); 'no error' } catch (e) { e.message }")!);
        Assert.Equal("false,false", Run("""
            const m = new host.OrvekTS.UIManager();
            [m.isTopUI('a'), m.getLayerByUILayer(7) === null ? false : true].join(',');
            """));
    }
}
