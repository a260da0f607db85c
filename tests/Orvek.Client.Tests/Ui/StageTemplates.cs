namespace Orvek.Client.Tests.Ui;

/// <summary>The role-creation stage as content ships it: the stage, its role slot and the opening door's animator.</summary>
internal static class StageTemplates
{
    public const string CreateRoleStage = """
        { "name": "CreateRoleStage", "components": [ { "type": "CreateRole" } ], "children": [
          { "name": "Role", "children": [ { "name": "fs_show_1", "active": false } ] },
          { "name": "kaimen", "children": [ { "name": "CreateRole", "components": [
            { "type": "Orvek.Engine.Animation.Animator", "fields": { "runtimeAnimatorController": ["Defaule", "Open"] } },
            { "type": "AnimationEvent" } ] } ] } ] }
        """;
}
