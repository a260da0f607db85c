using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>Records the raises of some events on the shared event centre while it is alive.</summary>
internal sealed class EventRecorder : IDisposable
{
    private readonly string[] names;

    public EventRecorder(params string[] names)
    {
        this.names = names;
        foreach (var name in names)
        {
            EventCenter.Instance.bind(name, this, (_, args) => Raised.Add((name, args)));
        }
    }

    public List<(string Name, object?[]? Args)> Raised { get; } = new();

    public int Count(string name) => Raised.Count(r => r.Name == name);

    public void Dispose()
    {
        foreach (var name in names)
        {
            EventCenter.Instance.unbind(name, this);
        }
    }
}
