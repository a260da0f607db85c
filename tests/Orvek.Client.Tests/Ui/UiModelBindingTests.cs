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
        scope.Run("M.Hide(2); M.SetModleScale(2, 1, 1, 1); M.SetModlePos(9, 1, 1, 1);");
        Assert.Equal("c# exception:The template to instantiate is null. (Parameter 'asset')", scope.ErrorOf(Setup + "M.Show(L, null)")!.Split(",stack:")[0]);

        Assert.Equal(true, scope.Run("host.CreateRole.ins === null && host.FGUIShowModel.ShowHpMp() === null"));
        var stage = new SceneObject("stage").AddComponent<CreateRole>();
        scope.Run("host.CreateRole.ins.SetRoleRotate(10); host.CreateRole.ins.ShowEffect(2.9, 1); host.CreateRole.ins.OpenDoor(() => {}); host.CreateRole.ins.CloseDoor();");
        Assert.Same(stage, CreateRole.ins);
        Assert.Equal(true, scope.Run("typeof host.CreateRole.ins.ChangeModel === 'function' && host.CreateRole.ins.LoadBody === undefined && M.poolList === undefined"));
    }
}
