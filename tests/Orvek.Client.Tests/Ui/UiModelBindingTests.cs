/*
 * Drives the model display from scripts through host.AddModelToUI and host.FGUIShowModel. One test
 * checks that calls with a wrong argument count or kind are refused with the method's name. The
 * other runs in a booted bundle, where the script loads templates asynchronously, collects
 * findings in the global array seen and sets staged at the end. The C# side waits for that flag
 * before it looks at the stage objects and compares the array.
 */
using Orvek.Client.Tests.Framework.Scripts;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class UiModelBindingTests
{
    /// <summary>
    /// Put in front of each script, so that M, L and F are declared before the call under test.
    /// </summary>
    private const string Setup = """
        const M = new host.AddModelToUI();
        const L = new host.Orvek.Engine.Ui.UiContentLoader();
        const F = host.FGUIShowModel;
        """;

    /// <summary>
    /// A row breaks either the count, as M.Show(L) does, or the kind of one argument, as '2' does
    /// where Update takes a number.
    /// </summary>
    [Theory]
    [InlineData("M.Show(L, 'a', 'b', 'c', 1, 2)", "invalid arguments to Show")]
    [InlineData("M.Show(L, 'a', 'b', 'c', 1, 2, 3)", "invalid arguments to Show")]
    [InlineData("M.Show(L, 'a', 'b', 7)", "invalid arguments to Show")]
    [InlineData("M.Show(L, 'a', 'b', 'c', '1', 0, 0, 0)", "invalid arguments to Show")]
    [InlineData("M.Show(L)", "invalid arguments to Show")]
    [InlineData("M.Update(2, 'a', 'b', 'c', 1)", "invalid arguments to Update")]
    [InlineData("M.Update('2', 'a', 'b', 'c')", "invalid arguments to Update")]
    [InlineData("F.GetWrapper('k', 1, 2)", "invalid arguments to GetWrapper")]
    [InlineData("F.GetWrapper('k', '1')", "invalid arguments to GetWrapper")]
    [InlineData("F.GetCreateModel('b')", "invalid arguments to GetCreateModel")]
    [InlineData("F.GetCreateModel_1(L, 'b', 'e')", "invalid arguments to GetCreateModel_1")]
    public void Checked_forms_refuse_wrong_counts_and_kinds(string call, string error)
    {
        // A new scope for each row, so Setup's constants are declared once per script engine.
        using var scope = new ScriptScope();
        Assert.Equal(error, scope.ErrorOf(Setup + call));
    }

    [Fact]
    public void Scripts_show_a_loaded_template_get_its_studio_and_reach_the_stage_and_the_holder_helpers()
    {
        // The first finding is pushed before a stage exists, so both values must be null there.
        // Show hands out the ids 2 and 3, which the later calls rely on. Calls on the hidden model
        // 3 and the unknown id 9 must pass without an error, or 'ok' would not be reached. The
        // stage calls sit in a timer callback, after the stage template has been instantiated.
        using var run = Orvek.Client.Tests.Host.Reach.BootedBundle.Start(Setup + """
            globalThis.seen = [];
            seen.push(String(host.CreateRole.ins === null && host.FGUIShowModel.ShowHpMp() === null));
            (async () => {
                const model = await host.OrvekTS.AssetsPackageMgr.LoadPrefab('m');
                const events = new host.Orvek.Engine.Ui.UiContentLoader();
                const a = M.Show(L, model);
                const b = M.Show(L, events, model);
                seen.push([a, b, M.GetModel(a).GetChild(0).LocalPosition.y === 1, M.GetModel(a).ChildCount, M.GetModelContainer(a), M.GetModel(9)].map(String).join(','));
                M.SetModleScale(2, 2, 2, 2);
                M.SetModlePos(2, 1, 2, 3);
                const shown = [M.GetModel(2).GetChild(0).LocalScale.x, M.GetModel(2).LocalPosition.z].join(',');
                M.Hide(3);
                const hidden = [M.GetModel(3).ChildCount, M.GetModel(3).SceneObject.ActiveInHierarchy].join(',');
                M.SetModleScale(3, 5, 5, 5); M.SetModlePos(9, 1, 1, 1);
                seen.push([shown, hidden, 'ok'].join('|'));
                try { M.Show(L, null); } catch (e) { seen.push(e.message.split(',stack:')[0]); }
                host.Orvek.Engine.Templates.SceneTemplates.Instantiate(await host.OrvekTS.AssetsPackageMgr.LoadPrefab('CreateRoleStage'));
                host.TimerManage.ins.Wait(0.1, () => {
                    const S = host.CreateRole.ins;
                    globalThis.door = '';
                    S.SetRoleRotate(10);
                    S.ShowEffect(2.9, 1);
                    S.OpenDoor(() => door = 'opened');
                    seen.push(typeof S.ChangeModel === 'function' && S.LoadBody === undefined && M.poolList === undefined);
                    globalThis.staged = true;
                });
            })();
            """, new Dictionary<string, string>
        {
            ["prefabs/m.template.json"] = """{"name":"m","position":[0,1,0]}""",
            ["prefabs/CreateRoleStage.template.json"] = StageTemplates.CreateRoleStage,
        }, """{"folders":{"js":{"tags":["InApk"],"address":"name","builtin":true},"prefabs":{"address":"stem","builtin":true}}}""");

        try
        {
            // Everything below needs this wait, because CreateRole.ins is null until the stage has
            // been instantiated.
            run.WaitFor("staged");
            var stage = CreateRole.ins!;
            var door = stage.Transform!.Find("kaimen/CreateRole")!.SceneObject!;
            // The angle passed to SetRoleRotate, in degrees about the y axis.
            Assert.Equal(10f, stage.Transform.Find("Role")!.LocalEulerAngles.y, 3);
            Assert.True(stage.Transform.Find("Role/fs_show_1")!.SceneObject!.ActiveSelf);
            // OpenDoor has only started the clip; its callback waits for the completion fired
            // below.
            Assert.True(door.GetComponent<Orvek.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Open"));
            // The door clip's end event, as the content fires it.
            door.GetComponent<AnimationEvent>()!.Complete();
            run.Eval("host.CreateRole.ins.CloseDoor()");
            // The state name must match the animator's own spelling exactly.
            Assert.True(door.GetComponent<Orvek.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Defaule"));
            // The second entry reads: ids 2 and 3, the template's y of 1 kept, one child, no
            // container, no model for id 9. The third reads: scale 2 and z 3, then no children and
            // inactive after Hide. The script cuts the error text before its stack, so only the
            // message is compared.
            Assert.Equal(
            [
                "true",
                "2,3,true,1,null,null",
                "2,3|0,false|ok",
                "c# exception:The template to instantiate is null. (Parameter 'asset')",
                "true",
            ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));
            // Set by the callback given to OpenDoor, which ran when Complete was called.
            Assert.Equal("opened", run.Eval("door"));
        }
        finally
        {
            // The stage's last instance is remembered by the process.
            typeof(CreateRole).GetProperty(nameof(CreateRole.ins))!.GetSetMethod(nonPublic: true)!.Invoke(null, [null]);
        }
    }
}
