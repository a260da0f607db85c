using Orvek.Client.Tests.Assets;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Ui;

/// <summary>
/// A published package of model templates addressed by bare name: the fallback body
/// "tianmoshenjia" and piece "weapon000", a body "hero" with slots 0 and 2 (each holding an
/// authored child), a body "plain" without slots, and the pieces "sword", "shield" and "ring".
/// </summary>
internal static class ModelBed
{
    public static async Task<PatchBed> CreateAsync()
    {
        var bed = await PatchBed.CreateAsync();
        bed.Write("models/tianmoshenjia.template.json", Body("tianmoshenjia", "[0, 0, 0]"));
        bed.Write("models/hero.template.json", Body("hero", "[0, 0.5, 0]"));
        bed.Write("models/plain.template.json", """{"name":"plain","layer":"Entity","components":[{"type":"MeshRenderer"}]}""");
        foreach (var piece in new[] { "weapon000", "sword", "shield", "ring" })
        {
            bed.Write("models/" + piece + ".template.json", "{\"name\":\"" + piece + "\",\"position\":[0.25,0,0],\"components\":[{\"type\":\"MeshRenderer\"}]}");
        }

        bed.Write("content.json", """{"folders":{"js":{"tags":["InApk"],"address":"name"},"ui":{"tags":["InApk"]},"cfg":{"tags":["InApk"]},"models":{"address":"stem"}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        return bed;
    }

    private static string Body(string name, string position) => $$"""
        {
          "name": "{{name}}", "layer": "Entity", "position": {{position}}, "rotation": [0, 30, 0],
          "components": [
            { "type": "MeshRenderer", "color": [0, 1, 0] },
            { "type": "Animator", "fields": { "runtimeAnimatorController": ["stand", "walk", "run", "show"] } },
            { "type": "GameObjectContainer", "fields": { "objectArray": [
                { "id": 0, "gameObject": { "ref": "equip" } }, { "id": 2, "gameObject": { "ref": "hand" } } ] } }
          ],
          "children": [
            { "name": "equip", "children": [ { "name": "authored" } ] },
            { "name": "hand", "children": [ { "name": "authored" } ] }
          ]
        }
        """;

    /// <summary>The names of the children of a slot root, in order.</summary>
    public static string[] Pieces(SceneObject body, string slot) =>
        Enumerable.Range(0, body.Transform.Find(slot)!.ChildCount).Select(i => body.Transform.Find(slot)!.GetChild(i).SceneObject!.Name).ToArray();
}
