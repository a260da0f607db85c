// Polyfills of small web globals that bare V8 lacks.
(function () {
    'use strict';
    if (typeof globalThis.queueMicrotask !== 'function') {
        globalThis.queueMicrotask = (callback) => {
            if (typeof callback !== 'function') throw new TypeError('callback must be a function');
            Promise.resolve().then(callback);
        };
    }
})();
