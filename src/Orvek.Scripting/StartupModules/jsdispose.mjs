// Disposal: require('dispose').onDispose(fn) registers a handler that runs when the host disposes the environment,
// most recent first; then pending jobs and timers are dropped so nothing runs into a disposed host.
(function () {
    'use strict';
    const handlers = [];
    __orvek.builtins.dispose = {
        onDispose: (handler) => {
            if (typeof handler !== 'function') throw new TypeError('handler must be a function');
            handlers.push(handler);
        },
    };
    __orvek.dispose = () => {
        while (handlers.length) {
            const handler = handlers.pop();
            try { handler(); } catch (e) { __orvek.host.report(e); }
        }
        __orvek.clearJobs();
        __orvek.clearTimers();
    };
})();
