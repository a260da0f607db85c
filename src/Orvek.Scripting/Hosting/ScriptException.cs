using Microsoft.ClearScript;
using Orvek.Engine.Core;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// An error a script threw, as the host receives it from a call into the scripts (an evaluation, a
/// tick, a callback). It carries the script's own report: the console names the script file, line
/// and column of the throw and the script stack, not the host frames that carried it.
/// </summary>
public sealed class ScriptException : Exception, IReportedFailure
{
    internal ScriptException(ScriptErrorReport report, ScriptEngineException original)
        : base(report.Text, original)
    {
        Report = report;
    }

    public ScriptErrorReport Report { get; }

    /// <summary>The message as the script reads it from the error it threw.</summary>
    public string ScriptMessage => Report.Message;

    /// <summary>The engine's own account of the error, including the line of code it stopped at.</summary>
    public string ErrorDetails => ((ScriptEngineException)InnerException!).ErrorDetails;

    string IReportedFailure.Headline => Report.Headline;

    string IReportedFailure.Stack => Report.Stack;

    internal static ScriptException From(ScriptEngineException original, ModuleDocuments? modules) =>
        new(ScriptErrorReport.Of(original.ScriptExceptionAsObject, ScriptErrorReport.PlaceInDetails(original.ErrorDetails), modules), original);
}
