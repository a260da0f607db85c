/*
 * Runs a small bundle that compares host.UIShowModel with host.FGUIShowModel, both as type entries
 * and through the objects they construct.
 */
namespace Orvek.Client.Tests.Host.Reach;

/// <summary>A type the scripts know by two names is one type under both.</summary>
[Collection("Engine")]
public class TypeNameTests
{
    [Fact]
    public async Task The_model_wrapper_class_is_reached_under_both_of_its_names()
    {
        using var run = await BundleRun.StartAsync("""
            const M = host.UIShowModel;
            let refused;
            try { M.GetWrapper('body', 1, 2); } catch (e) { refused = e.message; }
            globalThis.seen = [M === host.FGUIShowModel, M.ShowHpMp(), typeof M.GetCreateModel_1, refused,
                new M().GetType() === new host.FGUIShowModel().GetType()];
            """);

        // The empty second field is ShowHpMp's result, since join prints null and undefined as
        // nothing; the fourth is the message caught from GetWrapper.
        Assert.Equal("true,,function,invalid arguments to GetWrapper,true", run.Eval("seen.join()"));
    }
}
