namespace Orvek.Engine.Content;

/// <summary>Content from the resource server, with built-in files answered locally.</summary>
public class HostParameters : InitializeParameters
{
    public IBuiltinQueryServices? BuiltinQueryServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }

    internal override ContentPlayMode PlayMode => ContentPlayMode.Host;
}
