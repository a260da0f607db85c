/*
 * Passes each MapPictures call on to a delegate, so a test replaces just the answers it needs. The
 * delegates are looked up at call time, so one that is set after UseIn counts for later calls.
 */
using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>Map pictures and templates that a test answers; by default nothing is known and nothing loads.</summary>
internal sealed class FakeMapPictures : MapPictures
{
    public Func<string, bool> Known { get; set; } = _ => false;

    public Func<string, Task<ITexture?>> Picture { get; set; } = _ => Task.FromResult<ITexture?>(null);

    /// <summary>
    /// The default does not call done, so a tile request stays unanswered, unlike Picture, which
    /// completes with null at once.
    /// </summary>
    public Action<string, Action<ITexture?, object?>> Tile { get; set; } = (_, _) => { };

    public Action<object?> Release { get; set; } = _ => { };

    public Func<string, Task<SceneObject?>> Template { get; set; } = _ => Task.FromResult<SceneObject?>(null);

    /// <summary>A fake made the engine's map pictures.</summary>
    public static FakeMapPictures UseIn(EngineRuntime runtime)
    {
        var pictures = new FakeMapPictures();
        Use(runtime, pictures);
        // Handed back so the test can set delegates on the instance the engine uses.
        return pictures;
    }

    public override bool IsKnownAddress(string address) => Known(address);

    public override Task<ITexture?> LoadPicture(string key) => Picture(key);

    public override void LoadTile(string key, Action<ITexture?, object?> done) => Tile(key, done);

    public override void ReleaseTile(object? token) => Release(token);

    public override Task<SceneObject?> LoadTemplate(string name) => Template(name);
}
