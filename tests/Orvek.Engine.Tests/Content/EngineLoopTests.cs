/*
 * Runs a load inside the engine's own loop instead of pumping by hand, and checks that both the
 * Completed event and the code after an await run on the main thread.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Content;

[Collection("Engine")]
public sealed class EngineLoopTests
{
    [Fact]
    public async Task In_the_loop_loads_complete_in_the_content_hook_and_awaiting_code_resumes_on_the_main_thread()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        bool? resumedOnMain = null;
        bool? completedOnMain = null;

        using (var engine = new HeadlessEngine())
        {
            system.AttachTo(engine.Loop);
            var handle = package.LoadAssetAsync<TextAsset>("Js/main.js");
            handle.Completed += _ => completedOnMain = MainThread.IsCurrent;
            // Runs at once up to the await and then waits for the engine steps below.
            var continuation = Continue();
            engine.StepUntil(() => continuation.IsCompleted);

            async Task Continue()
            {
                await handle;
                resumedOnMain = MainThread.IsCurrent;
            }

            Assert.Equal("export const main = 1;", handle.GetAssetObject<TextAsset>()!.Text);
            Assert.NotNull(engine.Loop.FindUpdateHook(ContentSystem.UpdateHookName));
        }

        // The flags start as null, so these checks also fail if the callback or the continuation
        // never ran.
        Assert.True(completedOnMain);
        Assert.True(resumedOnMain);
    }
}
