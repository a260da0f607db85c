namespace Orvek.Engine.Messaging;

/// <summary>
/// A finite state machine of state objects keyed by their type. Changing state runs the current
/// state's exit and then the target's entry, also when the target is the current state, so a state
/// can be entered again from its beginning. Main thread only.
/// </summary>
public sealed class StateMachine
{
    private readonly Dictionary<Type, IStateNode> _nodes = new();

    public StateMachine(object owner)
    {
        Owner = owner ?? throw new ArgumentNullException(nameof(owner));
    }

    public object Owner { get; }

    public IStateNode? CurrentNode { get; private set; }

    public IStateNode? PreviousNode { get; private set; }

    public Type? CurrentState => CurrentNode?.GetType();

    public void AddNode(IStateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!_nodes.TryAdd(node.GetType(), node))
        {
            throw new InvalidOperationException("the machine already has a state " + node.GetType().Name);
        }

        node.OnCreate(this);
    }

    public void Run<TNode>() where TNode : IStateNode => Run(typeof(TNode));

    /// <summary>Enters the first state.</summary>
    public void Run(Type entryNode)
    {
        if (CurrentNode is not null)
        {
            throw new InvalidOperationException("the machine is already running");
        }

        var node = Find(entryNode);
        CurrentNode = node;
        PreviousNode = node;
        node.OnEnter();
    }

    public void ChangeState<TNode>() where TNode : IStateNode => ChangeState(typeof(TNode));

    public void ChangeState(Type target)
    {
        var node = Find(target);
        if (CurrentNode is null)
        {
            throw new InvalidOperationException("the machine is not running");
        }

        PreviousNode = CurrentNode;
        CurrentNode.OnExit();
        CurrentNode = node;
        node.OnEnter();
    }

    public void Update() => CurrentNode?.OnUpdate();

    private IStateNode Find(Type type) =>
        _nodes.TryGetValue(type, out var node) ? node : throw new InvalidOperationException("the machine has no state " + type.Name);
}
