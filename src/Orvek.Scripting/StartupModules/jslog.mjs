// Log: console.log/info/debug/warn/error/assert write to the host's log, arguments joined by spaces; objects and
// arrays as compact JSON-like text, big integers with all their digits.
(function () {
    'use strict';
    const host = __orvek.host;
    const text = (args) => args.map((a) => {
        if (typeof a === 'string') return a;
        if (a instanceof Error) return a.stack || String(a);
        if (typeof a === 'object' && a !== null) return host.text(a);
        return String(a);
    }).join(' ');
    const console = {
        log: (...args) => host.log(0, text(args)),
        info: (...args) => host.log(0, text(args)),
        debug: (...args) => host.log(0, text(args)),
        warn: (...args) => host.log(1, text(args)),
        error: (...args) => host.log(2, text(args)),
        assert: (condition, ...args) => { if (!condition) host.log(2, 'Assertion failed' + (args.length ? ': ' + text(args) : '')); },
    };
    Object.defineProperty(globalThis, 'console', { value: console, writable: true, configurable: true });
})();
