namespace Orvek.Engine.Core;

/// <summary>Anything a routine can wait on until it completes (loads, downloads, other routines).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
