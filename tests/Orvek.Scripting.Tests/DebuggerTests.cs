/*
 * Checks the script debugger by talking to it as DevTools would, over the inspector protocol on a
 * free local port. Each test puts a small bundle in a memory loader, starts an environment in
 * debug mode, connects a client and only then requires the bundle, so that the client can follow
 * its loading. One test pauses inside a function and reads a local; the other checks the logged
 * address and the source map handed to the client.
 */
using System.Text;
using System.Text.Json.Nodes;
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

/// <summary>The script debugger as DevTools uses it, over the inspector's own protocol.</summary>
public class DebuggerTests
{
    private const string Bundle = "function twice(a) {\n  const local = a * 2;\n  return local;\n}\nexports.twice = twice;\n";

    [Fact]
    public async Task A_breakpoint_by_the_bundle_s_name_binds_pauses_with_its_url_shows_a_local_and_resumes()
    {
        var port = Ports.Free();
        var loader = MemoryModuleLoader.WithStartupModules();
        loader.AddModule("bundle.js", Bundle);
        using var env = new Env(debug: true, port: port, loader: loader);
        await using var inspector = await InspectorClient.ConnectAsync(port);
        await inspector.CallAsync("Runtime.enable");
        await inspector.CallAsync("Debugger.enable");
        // The start-up modules are there already, under their own names.
        Assert.Contains((await inspector.EventAsync("Debugger.scriptParsed", p => p["url"]!.GetValue<string>().EndsWith(".mjs")))["url"]!.GetValue<string>(),
            StartupModules.Names.Select(n => n + ".mjs"));
        // The bundle is not loaded yet, so the breakpoint is set by name and has to bind when
        // require brings the script in.
        await inspector.CallAsync("Debugger.setBreakpointByUrl", new { url = "bundle.js", lineNumber = 2 });

        // The scripts run on their own thread here; a pause holds that thread until the client resumes it.
        var run = Task.Factory.StartNew(() => env.Run("require('bundle').twice(21)"), TaskCreationOptions.LongRunning);
        var paused = await inspector.EventAsync("Debugger.paused");
        var top = paused["callFrames"]![0]!;
        // The paused frame identifies its script by id, so the name is found through the
        // scriptParsed event with the same id.
        var script = await inspector.EventAsync("Debugger.scriptParsed", p => p["scriptId"]!.GetValue<string>() == top["location"]!["scriptId"]!.GetValue<string>());
        Assert.Equal("bundle.js", script["url"]!.GetValue<string>());
        Assert.Equal(2, top["location"]!["lineNumber"]!.GetValue<int>());
        var localScope = top["scopeChain"]!.AsArray().First(s => s!["type"]!.GetValue<string>() == "local")!;
        var locals = await inspector.CallAsync("Runtime.getProperties", new { objectId = localScope["object"]!["objectId"]!.GetValue<string>(), ownProperties = true });
        var local = locals["result"]!.AsArray().First(p => p!["name"]!.GetValue<string>() == "local")!;
        // twice(21) has computed 21 * 2 but has not returned yet.
        Assert.Equal(42, local["value"]!["value"]!.GetValue<int>());

        await inspector.CallAsync("Debugger.resume");
        // The run can finish only after the resume above; the time limit keeps a lost resume from
        // hanging the test.
        Assert.Equal(42.0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task The_console_names_the_address_once_and_a_map_beside_the_bundle_reaches_DevTools_shifted_past_the_module_header()
    {
        var port = Ports.Free();
        var loader = MemoryModuleLoader.WithStartupModules();
        loader.AddModule("bundle.js", Bundle + "//# sourceMappingURL=bundle.js.map\n");
        // "AAAA": the first generated column maps to the first column of the first source.
        loader.AddScript(ModulePaths.VirtualPath("bundle.js.map"), """{"version":3,"sources":["src/twice.ts"],"names":[],"mappings":"AAAA;AACA"}""");
        using var env = new Env(debug: true, port: port, loader: loader);
        // Pumps the main context until a line has been logged; Single then checks that there is
        // just one.
        Assert.True(env.Context.PumpUntil(() => env.Log.Lines.Count > 0));
        var line = Assert.Single(env.Log.Lines);
        Assert.StartsWith($"script debugger listening on 127.0.0.1:{port}; open devtools://devtools/bundled/js_app.html?v8only=true&ws=127.0.0.1:{port}/", line);

        await using var inspector = await InspectorClient.ConnectAsync(port);
        await inspector.CallAsync("Debugger.enable");
        env.Run("require('bundle'); 0");
        var parsed = await inspector.EventAsync("Debugger.scriptParsed", p => p["url"]!.GetValue<string>() == "bundle.js");
        var url = parsed["sourceMapURL"]!.GetValue<string>();
        // The map comes as a data URL, so the JSON is the base64 text after the comma.
        var map = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(url[(url.IndexOf(',') + 1)..])))!;
        Assert.Equal("src/twice.ts", map["sources"]![0]!.GetValue<string>());
        // The loader's header before the module's first line is 61 columns long, 61 in base64 VLQ is "6D".
        Assert.Equal(61, ModuleDocuments.Header.Length);
        // 61 is doubled to 122 for the sign bit. Its low five bits, 26, plus the continuation bit
        // 32 give 58, written "6", and the remaining 3 is "D". The second line stays "AACA"
        // because the header stands only before the first.
        Assert.Equal("6DAAA;AACA", map["mappings"]!.GetValue<string>());
    }
}
