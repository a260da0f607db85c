// Initialisation: the globals that bundles expect to exist before anything else.
(function () {
    'use strict';
    if (typeof globalThis.global === 'undefined')
        Object.defineProperty(globalThis, 'global', { value: globalThis, writable: true, configurable: true });
    __orvek.builtins = Object.create(null);
})();
