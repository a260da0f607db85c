// Timers: setTimeout/setInterval/clearTimeout/clearInterval, driven by the host's tick and measured on the host's
// clock (milliseconds). A tick runs pending jobs, then every timer that is due, in order of due time.
(function () {
    'use strict';
    const host = __orvek.host;
    const timers = new Map();
    let nextId = 1;

    function add(callback, delay, args, repeat) {
        if (typeof callback !== 'function') throw new TypeError('callback must be a function');
        const ms = Math.max(0, Number(delay) || 0);
        const id = nextId++;
        timers.set(id, { id, callback, args, repeat, ms, due: host.now() + ms });
        return id;
    }

    const timerApi = {
        setTimeout: (callback, delay, ...args) => add(callback, delay, args, false),
        setInterval: (callback, delay, ...args) => add(callback, delay, args, true),
        clearTimeout: (id) => { timers.delete(id); },
        clearInterval: (id) => { timers.delete(id); },
    };
    Object.assign(globalThis, timerApi);
    __orvek.builtins.timers = timerApi;

    __orvek.tick = () => {
        __orvek.runJobs();
        const now = host.now();
        const due = [...timers.values()].filter((t) => t.due <= now).sort((a, b) => a.due - b.due || a.id - b.id);
        for (const t of due) {
            if (!timers.has(t.id)) continue;
            if (t.repeat) t.due = now + Math.max(1, t.ms); else timers.delete(t.id);
            try { t.callback(...t.args); } catch (e) { __orvek.host.report(e); }
        }
    };
    __orvek.clearTimers = () => { timers.clear(); };
})();
