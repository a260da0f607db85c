// Module system: a global CommonJS `require`. A path resolves against the requiring module's folder when it starts
// with './' or '../'; the loader is asked for the path as written, then with '.js', then '/index.js'. Each module runs
// once; built-in names ('events', 'dispose', 'timers') come first.
(function () {
    'use strict';
    const cache = Object.create(null);

    function normalise(path) {
        const out = [];
        for (const part of path.split('/')) {
            if (part === '' || part === '.') continue;
            if (part === '..') { if (out.length) out.pop(); continue; }
            out.push(part);
        }
        return out.join('/');
    }

    function resolve(request, fromDir) {
        const relative = request.startsWith('./') || request.startsWith('../');
        const base = normalise(relative ? fromDir + '/' + request : request);
        for (const candidate of [base, base + '.js', base + '/index.js'])
            if (__orvek.exists(candidate)) return candidate;
        return null;
    }

    function makeRequire(fromDir) {
        return function require(request) {
            if (typeof request !== 'string') throw new TypeError('module name must be a string');
            if (request in __orvek.builtins) return __orvek.builtins[request];
            const path = resolve(request, fromDir);
            if (path === null) throw new Error("Cannot find module '" + request + "'");
            const cached = cache[path];
            if (cached) return cached.exports;
            const fn = __orvek.loadModule(path);
            if (!fn) throw new Error("Cannot find module '" + request + "'");
            const dir = path.includes('/') ? path.substring(0, path.lastIndexOf('/')) : '';
            const module = { id: path, filename: path, exports: {}, loaded: false };
            cache[path] = module;
            // A failed module is forgotten; finally (not catch and throw) keeps the error's own place.
            try {
                fn.call(module.exports, module.exports, makeRequire(dir), module, path, dir);
                module.loaded = true;
            } finally {
                if (!module.loaded) delete cache[path];
            }
            return module.exports;
        };
    }

    Object.defineProperty(globalThis, 'require', { value: makeRequire(''), writable: true, configurable: true });
})();
