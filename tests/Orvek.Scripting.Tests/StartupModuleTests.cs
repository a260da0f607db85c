/*
 * Checks the script modules that an Env needs at start-up: their embedded and on-disk text, how
 * their paths map into the registry, and what scripts get from them. One test builds a registry
 * with a module left out to see creation fail; another runs a script and follows its effects back
 * to a .NET object.
 */
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

public class StartupModuleTests
{
    [Fact]
    public void The_ten_modules_ship_embedded_and_as_files_with_the_same_text()
    {
        Assert.Equal(10, StartupModules.Names.Count);
        foreach (var name in StartupModules.Names)
        {
            var file = Path.Combine(StartupModules.FilesFolder, name + ".mjs");
            Assert.True(File.Exists(file), file);
            Assert.Equal(File.ReadAllText(file), StartupModules.ReadText(name));
        }
    }

    [Theory]
    [InlineData("bundle.js", "Assets/AssetsPackage/Js/bundle.js.mjs")]
    [InlineData("bundle", "Assets/AssetsPackage/Js/bundle")]
    [InlineData("a/b.mjs", "Assets/AssetsPackage/Js/a/b.mjs")]
    [InlineData("startup/jsloader.mjs", "Assets/AssetsPackage/Js/startup/jsloader.mjs")]
    public void Module_paths_map_to_registry_paths(string modulePath, string virtualPath)
    {
        Assert.Equal(virtualPath, ModulePaths.VirtualPath(modulePath));
    }

    [Fact]
    public void A_registry_without_a_start_up_module_fails_the_creation()
    {
        var loader = new MemoryModuleLoader();
        // Only jstimer is left out, so the error must name exactly that module.
        foreach (var name in StartupModules.Names.Where(n => n != "jstimer"))
            loader.AddScript(ModulePaths.Root + StartupModules.ModulePath(name), StartupModules.ReadText(name));
        var port = Ports.Free();
        var error = Assert.Throws<InvalidOperationException>(() => new Env(debug: true, port: port, loader: loader));
        Assert.Contains("startup/jstimer.mjs", error.Message);
        // The failed creation must not leave the debug port open.
        Assert.False(Ports.Listening(port));
    }

    [Fact]
    public void Events_and_dispose_handlers_are_offered_to_scripts()
    {
        var env = new Env();
        // The first emit reaches both handlers, giving 1 and once1; the second reaches none, since
        // f was removed and the once handler is spent.
        env.Run("const E = require('events'); const e = new E(); globalThis.got = []; const f = (x) => got.push(x); e.on('a', f); e.once('a', (x) => got.push('once' + x)); e.emit('a', 1); e.off('a', f); e.emit('a', 2);" +
                "globalThis.h = new host.Fixtures.Hub(); require('dispose').onDispose(() => h.eventFunc('bye', 1));");
        Assert.Equal("1,once1", env.Run("got.join()"));
        // The target is fetched before Dispose, because the script can't be asked for h
        // afterwards.
        var hub = (Fixtures.Hub)((Binding.HostObject)env.Environment.Bridge.ToScript(env.Run("h"))!).Target;
        env.Dispose();
        Assert.Equal([1.0], hub.LastArgs!);
    }
}
