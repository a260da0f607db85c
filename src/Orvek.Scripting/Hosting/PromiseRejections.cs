using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// V8's rejection tracking: a promise rejected with no handler, an error thrown inside async script code,
/// is reported once on the console as a script error, unless a handler is attached before the scripts' current
/// turn is over (the call into them and its microtasks).
/// </summary>
internal sealed class PromiseRejections
{
    public const string Mark = "Uncaught (in promise) ";

    private readonly ScriptEnvironment _environment;
    private readonly IScriptLog _log;
    private readonly SynchronizationContext? _mainContext;
    private readonly List<(ScriptObject Promise, object? Reason)> _pending = new();
    private bool _reportPosted;

    public PromiseRejections(ScriptEnvironment environment, IScriptLog log, SynchronizationContext? mainContext)
    {
        _environment = environment;
        _log = log;
        _mainContext = mainContext;
    }

    /// <summary>Called by V8 while the scripts run; only notes what happened.</summary>
    public void OnRejection(V8PromiseRejectionEventKind kind, ScriptObject promise, object? value)
    {
        switch (kind)
        {
            case V8PromiseRejectionEventKind.RejectedWithoutHandler:
                _pending.Add((promise, value));
                // Promises the host settles (its tasks) reject outside any call of ours; their turn ends with the post.
                if (!_environment.IsInScriptCall && _mainContext is not null && !_reportPosted)
                {
                    _reportPosted = true;
                    _mainContext.Post(static state => ((PromiseRejections)state!).Report(), this);
                }
                break;
            case V8PromiseRejectionEventKind.HandlerAddedAfterRejection:
                _pending.RemoveAll(p => p.Promise.Equals(promise));
                break;
        }
    }

    /// <summary>Reports the rejections still without a handler, each once.</summary>
    public void Report()
    {
        _reportPosted = false;
        if (_pending.Count == 0 || _environment.IsDisposed)
        {
            _pending.Clear();
            return;
        }
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (_, reason) in due)
        {
            var report = _environment.Report(reason);
            _log.Error(report.Place is null ? Mark + report.Text : report.Place + ": " + Mark + report.Text[(report.Place.Length + 2)..]);
        }
    }
}
