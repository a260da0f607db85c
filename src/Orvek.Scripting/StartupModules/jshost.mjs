// Access to host objects. The global `host` is the root of the registered host types, by full name:
// host.OrvekTS.EventCenter, host.TilesPool, host.OrvekTS.EventCenter.EventObj. Names resolve lazily; a name that
// is not registered reads as undefined. This is the only way from scripts to host types.
(function () {
    'use strict';
    Object.defineProperty(globalThis, 'host', { value: __orvek.host.root, enumerable: false, writable: false, configurable: false });
})();
