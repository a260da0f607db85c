namespace Orvek.Engine.Core;

/// <summary>
/// A failure that knows how it reads best on the console, such as a script error: its first line
/// says where it was raised, and its stack is the frames worth reading rather than the host's
/// call chain that happened to carry it here.
/// </summary>
public interface IReportedFailure
{
    /// <summary>The first line of the report: the place it was raised and what happened.</summary>
    string Headline { get; }

    /// <summary>The stack below the first line, one frame a line; empty when there is none.</summary>
    string Stack { get; }
}
