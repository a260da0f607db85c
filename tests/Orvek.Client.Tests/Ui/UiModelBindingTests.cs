using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class UiModelBindingTests : IDisposable
{
    private const string Setup = """
        const M = new host.AddModelToUI();
        const L = new host.Orvek.Engine.Ui.UiContentLoader();
        const F = host.FGUIShowModel;
        """;

    private readonly ScriptScope scope = new();

    public void Dispose() => scope.Dispose();

    private void SetGlobal(string name, object value)
    {
        var setter = (Microsoft.ClearScript.ScriptObject)scope.Run("(v) => { globalThis." + name + " = v; }")!;
        scope.Environment.Bridge.InvokeScript(setter, [scope.Environment.Bridge.ToScript(value)]);
    }

    /// <summary>The authored set the stage expects (a turntable with a show effect, a door with its two states), started.</summary>
    private CreateRole StartedStage()
    {
        var set = new SceneObject("CreateRoleStage");
        var role = new SceneObject("Role");
        role.Transform.SetParent(set.Transform, false);
        var effect = new SceneObject("fs_show_1");
        effect.Transform.SetParent(role.Transform, false);
        effect.SetActive(false);
        var kaimen = new SceneObject("kaimen");
        kaimen.Transform.SetParent(set.Transform, false);
        var door = new SceneObject("CreateRole");
        door.Transform.SetParent(kaimen.Transform, false);
        var controller = new Orvek.Engine.Animation.AnimatorController();
        controller.AddState("Defaule");
        controller.AddState("Open");
        door.AddComponent<Orvek.Engine.Animation.Animator>().runtimeAnimatorController = controller;
        door.AddComponent<AnimationEvent>();
        var stage = set.AddComponent<CreateRole>();
        scope.Engine.Step();
        return stage;
    }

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
    public void Checked_forms_refuse_wrong_counts_and_kinds(string call, string error) =>
        Assert.Equal(error, scope.ErrorOf(Setup + call));

    [Fact]
    public void Scripts_show_a_ready_template_get_its_studio_and_reach_the_stage_and_the_holder_helpers()
    {
        SetGlobal("model", new TemplateAsset("m", """{"name":"m","position":[0,1,0]}"""u8.ToArray()));
        Assert.Equal("2,3,true,1,null,null", scope.Run(Setup + """
            const events = new host.Orvek.Engine.Ui.UiContentLoader();
            const a = M.Show(L, model);
            const b = M.Show(L, events, model);
            [a, b, M.GetModel(a).GetChild(0).LocalPosition.y === 1, M.GetModel(a).ChildCount, M.GetModelContainer(a), M.GetModel(9)].map(String).join(',')
            """));
        Assert.Equal("2,3|0,false|ok", scope.Run("""
            M.SetModleScale(2, 2, 2, 2);
            M.SetModlePos(2, 1, 2, 3);
            const shown = [M.GetModel(2).GetChild(0).LocalScale.x, M.GetModel(2).LocalPosition.z].join(',');
            M.Hide(3);
            const hidden = [M.GetModel(3).ChildCount, M.GetModel(3).SceneObject.ActiveInHierarchy].join(',');
            M.SetModleScale(3, 5, 5, 5); M.SetModlePos(9, 1, 1, 1);
            [shown, hidden, 'ok'].join('|')
            """));
        Assert.Equal("c# exception:The template to instantiate is null. (Parameter 'asset')", scope.ErrorOf(Setup + "M.Show(L, null)")!.Split(",stack:")[0]);

        Assert.Equal(true, scope.Run("host.CreateRole.ins === null && host.FGUIShowModel.ShowHpMp() === null"));
        var stage = StartedStage();
        var door = stage.Transform!.Find("kaimen/CreateRole")!.SceneObject!;
        scope.Run("const S = host.CreateRole.ins; globalThis.door = ''; S.SetRoleRotate(10); S.ShowEffect(2.9, 1); S.OpenDoor(() => door = 'opened');");
        Assert.Equal(10f, stage.Transform.Find("Role")!.LocalEulerAngles.y, 3);
        Assert.True(stage.Transform.Find("Role/fs_show_1")!.SceneObject!.ActiveSelf);
        Assert.True(door.GetComponent<Orvek.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        // The door clip's end event, as the content fires it.
        door.GetComponent<AnimationEvent>()!.Complete();
        Assert.Equal("opened", scope.Run("door"));
        scope.Run("host.CreateRole.ins.CloseDoor()");
        Assert.True(door.GetComponent<Orvek.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Defaule"));
        Assert.Same(stage, CreateRole.ins);
        Assert.Equal(true, scope.Run("typeof host.CreateRole.ins.ChangeModel === 'function' && host.CreateRole.ins.LoadBody === undefined && M.poolList === undefined"));
    }
}
