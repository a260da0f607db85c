namespace Orvek.Client.Host;

/// <summary>Stand-in while no update screen is installed: nothing is shown.</summary>
public sealed class NoUpdateScreen : IUpdateScreen
{
    public static readonly NoUpdateScreen Instance = new();

    public void CreateView()
    {
    }

    public void HidUI()
    {
    }

    public void CloseMusic()
    {
    }

    public void RemoveView()
    {
    }
}
