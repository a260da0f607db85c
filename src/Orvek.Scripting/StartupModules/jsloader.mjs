// Module loader. Runs first. Moves the host's internal object out of sight and offers loadModule(path): the
// module's text from the host's in-memory registry, compiled as a CommonJS function under its debug path.
(function () {
    'use strict';
    const host = globalThis.__orvekHost;
    delete globalThis.__orvekHost;
    const internal = { host: host };
    internal.exists = (path) => host.exists(path);
    // Returns null when the registry has no such module.
    internal.loadModule = (path) => host.load(path);
    Object.defineProperty(globalThis, '__orvek', { value: internal, enumerable: false, writable: false, configurable: false });
})();
