// Promises: the queue of pending jobs (setImmediate) that every tick runs before the timers. Promise reactions
// themselves run as V8 microtasks after each call into the scripts; host tasks arrive as promises whose
// continuations the host posts to the main thread.
(function () {
    'use strict';
    let jobs = [];
    let nextId = 1;
    const live = new Set();
    globalThis.setImmediate = (callback, ...args) => {
        const id = nextId++;
        live.add(id);
        jobs.push({ id, callback, args });
        return id;
    };
    globalThis.clearImmediate = (id) => { live.delete(id); };
    __orvek.runJobs = () => {
        const due = jobs;
        jobs = [];
        for (const job of due) {
            if (!live.delete(job.id)) continue;
            try { job.callback(...job.args); } catch (e) { __orvek.host.report(e); }
        }
    };
    __orvek.clearJobs = () => { jobs = []; live.clear(); };
})();
