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

    public void Update()
    {
        _operations.AddRange(_added);
        _added.Clear();
        var begin = clock.Now;
        var budget = slice.TotalSeconds;
        for (var i = 0; i < _operations.Count; i++)
        {
            var operation = _operations[i];
            if (!operation.IsDone) operation.StepInternal();
            if (operation.IsDone)
            {
                _operations.RemoveAt(i--);
                operation.RaiseCompleted();
            }
            if (clock.Now - begin >= budget) break;
        }
    }
}
