namespace Orvek.Engine.Content;

/// <summary>Built-in content only; nothing is requested from a server.</summary>
public sealed class OfflineParameters : InitializeParameters
{
    internal override ContentPlayMode PlayMode => ContentPlayMode.Offline;
}
