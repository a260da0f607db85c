namespace Orvek.Engine.Content;

/// <summary>The web play mode; on the desktop it behaves exactly like the host mode.</summary>
public sealed class WebParameters : HostParameters
{
    internal override ContentPlayMode PlayMode => ContentPlayMode.Web;
}
