using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

/// <summary>Steps the running operations in order of start, within a time slice per frame, and raises their completions.</summary>
internal sealed class OperationRunner(IClock clock, TimeSpan slice)
{
    private readonly List<ContentOperation> _operations = [];
    private readonly List<ContentOperation> _added = [];

    public int Count => _operations.Count + _added.Count;

    public void Start(ContentOperation operation, ContentSystem system)
    {
        operation.System = system;
        operation.StartInternal();
        _added.Add(operation);
    }

    /// <summary>
    /// One frame's pass. Operations started by a completion during the pass (the next load of a
    /// sequence) join it while the slice lasts, so a chain of quick loads does not cost a frame each.
    /// </summary>
    public void Update()
    {
        var begin = clock.Now;
        var budget = slice.TotalSeconds;
        var i = 0;
        do
        {
            _operations.AddRange(_added);
            _added.Clear();
            for (; i < _operations.Count; i++)
            {
                var operation = _operations[i];
                if (!operation.IsDone) operation.StepInternal();
                if (operation.IsDone)
                {
                    _operations.RemoveAt(i--);
                    operation.RaiseCompleted();
                }
                if (clock.Now - begin >= budget) return;
            }
        }
        while (_added.Count > 0);
    }
}
