// Events: a small emitter, require('events'): on/addListener, once, off/removeListener, emit, listenerCount.
(function () {
    'use strict';
    class EventEmitter {
        constructor() { this._listeners = new Map(); }
        on(name, listener) {
            if (!this._listeners.has(name)) this._listeners.set(name, []);
            this._listeners.get(name).push(listener);
            return this;
        }
        addListener(name, listener) { return this.on(name, listener); }
        once(name, listener) {
            // The wrapper unregisters itself before calling the listener, so an emit of the same
            // name from inside the listener cannot run it twice.
            const wrapper = (...args) => { this.off(name, wrapper); listener.apply(this, args); };
            // Lets off find the wrapper when given the original listener.
            wrapper.listener = listener;
            return this.on(name, wrapper);
        }
        off(name, listener) {
            const list = this._listeners.get(name);
            if (!list) return this;
            // Searches from the end and removes one entry: with [a, b, a], off(a) leaves [a, b].
            for (let i = list.length - 1; i >= 0; i--) {
                if (list[i] === listener || list[i].listener === listener) { list.splice(i, 1); break; }
            }
            return this;
        }
        removeListener(name, listener) { return this.off(name, listener); }
        emit(name, ...args) {
            const list = this._listeners.get(name);
            if (!list || list.length === 0) return false;
            // Iterates over a copy because once and off splice the live list, which would skip
            // listeners; a throwing listener ends the loop and reaches emit's caller.
            for (const listener of [...list]) listener.apply(this, args);
            return true;
        }
        listenerCount(name) { const list = this._listeners.get(name); return list ? list.length : 0; }
    }
    // Both the export itself and its EventEmitter property give the class.
    EventEmitter.EventEmitter = EventEmitter;
    __orvek.builtins.events = EventEmitter;
})();
